namespace Vokar.Engine.Tests;

/// <summary>Managed bytes the test's thread allocates while running some steady-state work.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least of a few runs of <paramref name="work"/>: an allocation the work makes every time shows in
    /// each run, while a one-off of the runtime's own (a method being recompiled at a higher tier while the
    /// loop runs) lands in one run only and is not the code's doing.
    /// </summary>
    public static long Least(Action work, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
