namespace Vokar.LoadTest;

/// <summary>Relay times in 10-microsecond buckets up to one second (thread-safe counts).</summary>
public sealed class Histogram
{
    public const int BucketMicros = 10;
    private readonly long[] buckets = new long[100_001];

    public void Add(double micros)
    {
        var i = (int)Math.Clamp(micros / BucketMicros, 0, buckets.Length - 1);
        Interlocked.Increment(ref buckets[i]);
    }

    public long count => buckets.Sum();

    /// <summary>The non-empty buckets as "index:count" pairs (one line between processes).</summary>
    public string Save() => string.Join(',', buckets.Select((c, i) => (c, i)).Where(p => p.c > 0).Select(p => $"{p.i}:{p.c}"));

    public void Load(string text)
    {
        foreach (var pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            buckets[int.Parse(parts[0])] += long.Parse(parts[1]);
        }
    }

    /// <summary>The relay time below which this share of the samples lie, in milliseconds.</summary>
    public double Percentile(double share)
    {
        var total = count;
        if (total == 0) return double.NaN;
        var wanted = (long)Math.Ceiling(total * share);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= wanted) return (i + 1) * BucketMicros / 1000.0;
        }
        return double.PositiveInfinity;
    }
}
