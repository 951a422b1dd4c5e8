/*
 * Times a headless host under two loads: stepping a settled busy scene, and swapping a large scene
 * in and out. Each benchmark has a global setup of its own that creates the host and registers the
 * scenes it needs; the cleanup is common to both. The scene builders put a Worker on every object,
 * and its Update and optional routine are the work of a frame.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Vokar.Engine;

namespace Vokar.Benchmarks;

/// <summary>The runtime's hot paths: one steady frame of a busy scene, and building a large scene.</summary>
[MemoryDiagnoser]
public class RuntimeBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(FrameOf2000ObjectsAnd500Routines))]
    public void SetupFrame()
    {
        host = new HeadlessHost();
        host.runtime.scenes.Register("Busy", BuildBusy);
        host.runtime.scenes.LoadNow("Busy");
        host.Step(10); // starts done, routines in their loops, lists at steady size
    }

    [GlobalSetup(Target = nameof(LoadSceneOf1000Objects))]
    public void SetupLoad()
    {
        host = new HeadlessHost();
        host.runtime.scenes.Register("Large", scene => BuildTree(scene, 1000));
        host.runtime.scenes.Register("Empty", _ => { });
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: 2,000 objects (each with an updating component), 500 of them running a routine.</summary>
    [Benchmark]
    public void FrameOf2000ObjectsAnd500Routines() => host.Step();

    /// <summary>Replaces the current scene with a 1,000-object scene (build, wake, start).</summary>
    [Benchmark]
    public void LoadSceneOf1000Objects()
    {
        host.runtime.scenes.Load("Large");
        host.Step();
        // Going back to the empty scene lets the next invocation build the large one anew, so the
        // figure covers both swaps.
        host.runtime.scenes.Load("Empty");
        host.Step();
    }

    private static void BuildBusy(Scene scene)
    {
        var n = 0;
        for (var p = 0; p < 20; p++)
        {
            var parent = scene.CreateObject("Group" + p);
            for (var c = 0; c < 100; c++, n++)
            {
                // The group object is its own first item, so 20 groups of 100 make 2,000 objects,
                // not 2,020; every fourth n gives 500 routines.
                var go = c == 0 ? parent : new GameObject("Item" + n, parent);
                var w = go.AddComponent<Worker>();
                w.runsRoutine = n % 4 == 0;
            }
        }
    }

    internal static void BuildTree(Scene scene, int count)
    {
        var made = 0;
        while (made < count)
        {
            var parent = scene.CreateObject("Row" + made);
            parent.AddComponent<Worker>();
            made++;
            // Parents count too: a count of 25 would give rows of 10, 10 and 5 objects.
            for (var c = 0; c < 9 && made < count; c++, made++)
            {
                var go = new GameObject("Cell" + made, parent);
                go.transform.anchoredPosition = new System.Numerics.Vector2(c * 10, 0);
                go.AddComponent<Worker>();
            }
        }
    }

    internal sealed class Worker : Component
    {
        private static readonly WaitForSeconds shortWait = new(0.05f);
        /// <summary>
        /// Read once, in Start, so it has to be set before that runs.
        /// </summary>
        public bool runsRoutine;
        public float accumulated;
        public int ticks;

        protected internal override void Start()
        {
            if (runsRoutine) StartRoutine(Ticking());
        }

        protected internal override void Update() => accumulated += time.deltaTime;

        private IEnumerator Ticking()
        {
            while (true)
            {
                yield return null;
                ticks++;
                // Ticks 8, 16 and so on add a timed wait to the usual next-frame one.
                if (ticks % 8 == 0) yield return shortWait;
            }
        }
    }
}
