using System.Globalization;

namespace Vokar.Engine.Raylib;

/// <summary>Frame durations gathered by the host, summarised as median and 99th percentile.</summary>
public sealed class FrameStats
{
    private readonly List<double> frames = new(4096);
    private readonly List<double> engine = new(4096);
    private readonly List<double> draw = new(4096);
    private readonly List<double> allocated = new(4096);
    private readonly List<double> triangles = new(4096);
    private readonly List<double> batches = new(4096);
    private readonly List<double> covered = new(4096);
    private readonly List<bool> screenChanges = new(4096);

    /// <summary>Frames recorded.</summary>
    public int count => frames.Count;

    /// <summary>
    /// Records one frame: the whole loop iteration, the engine's step plus draw-list build, the GPU submission
    /// and present, the bytes the main thread allocated during the frame, and the area drawn in whole canvases
    /// (2 = every pixel of the canvas blended twice over).
    /// </summary>
    public void Add(double frameMs, double engineMs, double drawMs, long allocatedBytes = 0, int triangleCount = 0, int commandCount = 0,
        double canvasesCovered = 0, bool screenChange = false)
    {
        covered.Add(canvasesCovered);
        screenChanges.Add(screenChange);
        triangles.Add(triangleCount);
        batches.Add(commandCount);
        frames.Add(frameMs);
        engine.Add(engineMs);
        draw.Add(drawMs);
        allocated.Add(allocatedBytes);
    }

    /// <summary>The value below which the given fraction of samples lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> samples, double fraction)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>A few lines with median and p99 of each measure, skipping the first frames (start-up uploads).</summary>
    public string Summary(int warmupFrames = 10)
    {
        var skip = frames.Count > warmupFrames * 2 ? warmupFrames : 0;
        string Line(string name, List<double> list)
        {
            var s = list.Skip(skip).ToList();
            return string.Format(CultureInfo.InvariantCulture, "{0,-7} median {1,7:F3} ms  p99 {2,7:F3} ms", name,
                Percentile(s, 0.5), Percentile(s, 0.99));
        }
        var bytes = allocated.Skip(skip).DefaultIfEmpty(0).ToList();
        return $"frames  {frames.Count - skip} (after {skip} warm-up)\n" +
               Line("frame", frames) + "\n" + Line("engine", engine) + "\n" + Line("draw", draw) + "\n" +
               string.Format(CultureInfo.InvariantCulture, "alloc   median {0,7:F0} B    mean {1,7:F0} B per frame",
                   Percentile(bytes, 0.5), bytes.Average()) + "\n" +
               string.Format(CultureInfo.InvariantCulture, "tris    median {0,7:F0}      max  {1,7:F0}   per frame",
                   Percentile(triangles.Skip(skip).ToList(), 0.5), triangles.Skip(skip).DefaultIfEmpty(0).Max()) + "\n" +
               string.Format(CultureInfo.InvariantCulture, "cmds    median {0,7:F0}      max  {1,7:F0}   per frame (texture or clip changes)",
                   Percentile(batches.Skip(skip).ToList(), 0.5), batches.Skip(skip).DefaultIfEmpty(0).Max()) + "\n" +
               string.Format(CultureInfo.InvariantCulture, "cover   median {0,7:F2}      max  {1,7:F2}   canvases of blended pixels per frame",
                   Percentile(covered.Skip(skip).ToList(), 0.5), covered.Skip(skip).DefaultIfEmpty(0).Max()) + "\n" +
               SteadyLine(skip);
    }

    // The frames a player should never notice: every one but those in which a scene was loaded and the one after.
    private string SteadyLine(int skip)
    {
        var steady = Enumerable.Range(skip, frames.Count - skip).Where(i => !screenChanges[i] && (i == 0 || !screenChanges[i - 1])).ToList();
        if (steady.Count == 0) return "steady  no frame outside screen changes";
        return string.Format(CultureInfo.InvariantCulture,
            "steady  {0} frames outside screen changes: frame p99 {1:F3} ms, max {2:F3} ms, {3} over 50 ms; engine p99 {4:F3} ms; alloc mean {5:F0} B per frame",
            steady.Count, Percentile(steady.Select(i => frames[i]).ToList(), 0.99), steady.Max(i => frames[i]),
            steady.Count(i => frames[i] > 50), Percentile(steady.Select(i => engine[i]).ToList(), 0.99), steady.Average(i => allocated[i]));
    }

    /// <summary>One line a frame (frame, engine and draw ms, bytes, triangles, commands, canvases, screen change), for a closer look at slow frames.</summary>
    public void WriteCsv(TextWriter writer)
    {
        writer.WriteLine("frame,frame_ms,engine_ms,draw_ms,alloc_bytes,triangles,commands,canvases,screen_change");
        for (var i = 0; i < frames.Count; i++)
        {
            writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0},{1:F3},{2:F3},{3:F3},{4:F0},{5:F0},{6:F0},{7:F2},{8}",
                i, frames[i], engine[i], draw[i], allocated[i], triangles[i], batches[i], covered[i], screenChanges[i] ? 1 : 0));
        }
    }
}
