/*
 * Checks how routines wait, resume, nest, stop and fail. Each test gets a new host with a fixed
 * frame of 0.1 s, so waits end at predictable frames. Starting a routine runs it at once up to its
 * first yield; after that it moves on only when the host steps. The routines append to lists of
 * marks, and the order of those marks is what most tests compare.
 */
using System.Collections;
using Vokar.Engine;

namespace Vokar.Engine.Tests.Routines;

internal sealed class Runner : Component
{
    /// <summary>
    /// Filled by the routines in the order they run.
    /// </summary>
    public readonly List<string> marks = new();
}

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly Runner runner;

    public RoutineTests()
    {
        host.runtime.scenes.Register("S", _ => { });
        host.runtime.scenes.LoadNow("S");
        runner = host.runtime.CreateObject("Runner").AddComponent<Runner>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Unscaled time, so a mark shows real seconds whatever the time scale is.
    /// </summary>
    private float RealNow => host.runtime.time.unscaledTimeSinceStart;

    private IEnumerator Seconds(float s, string mark)
    {
        runner.marks.Add("begin");
        yield return new WaitForSeconds(s);
        runner.marks.Add($"{mark}@{RealNow:0.0}");
    }

    /// <summary>
    /// Each frame adds 0.1 * timeScale of game time. At scale 0.5 a wait of 0.5 s needs 0.5 / 0.05
    /// = 10 frames, which is 1.0 real second; at scale 2 a wait of 1 s needs 5 frames, which is
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, "done@0.5")] // real seconds at which the wait ends
    [InlineData(0.5f, 0.5f, "done@1.0")]
    [InlineData(2f, 1f, "done@0.5")]
    public void WaitForSecondsCountsScaledGameTime(float timeScale, float wait, string expected)
    {
        host.runtime.time.timeScale = timeScale;
        runner.StartRoutine(Seconds(wait, "done"));
        Assert.Equal(new[] { "begin" }, runner.marks); // runs at once up to its first wait
        host.RunUntil(() => runner.marks.Count == 2, 50);
        Assert.Equal(expected, runner.marks[1]);
    }

    [Fact]
    public void ZeroTimeScaleFreezesScaledWaitsButNotRealtimeOnes()
    {
        host.runtime.time.timeScale = 0f;
        runner.StartRoutine(Seconds(0.2f, "scaled"));
        runner.StartRoutine(Realtime());
        // Five frames are 0.5 real seconds, well past the 0.2 s wait, while game time stands still
        // and holds the scaled routine back.
        host.Step(5);
        Assert.Equal(new[] { "begin", "begin", "real" }, runner.marks);

        IEnumerator Realtime()
        {
            runner.marks.Add("begin");
            yield return new WaitForSecondsRealtime(0.2f);
            runner.marks.Add("real");
        }
    }

    [Fact]
    public void NullWaitsOneFrameAndEndOfFrameResumesAfterLateWork()
    {
        var order = new List<string>();
        var late = runner.gameObject.AddComponent<LateProbe>();
        // Must be set before the first step, because LateUpdate writes to the list without
        // checking it.
        late.order = order;
        runner.StartRoutine(Body());
        host.Step();
        // "start" comes from StartRoutine itself. The first frame adds "late" and "end-of-frame";
        // the null wait then lasts until the second frame, which adds "next-frame" and "late".
        host.Step();
        // Routines resume after Update and before LateUpdate; end-of-frame waits after LateUpdate.
        Assert.Equal(new[] { "start", "late", "end-of-frame", "next-frame", "late" }, order);

        IEnumerator Body()
        {
            order.Add("start");
            yield return WaitForEndOfFrame.Instance;
            order.Add("end-of-frame");
            yield return null;
            order.Add("next-frame");
        }
    }

    [Fact]
    public void WaitUntilAndNestedRoutinesAndHandles()
    {
        var flag = false;
        // Inner has to be started first, since Outer reads its handle as soon as it runs.
        var inner = runner.StartRoutine(Inner());
        runner.StartRoutine(Outer());
        host.Step(2);
        Assert.Equal(new[] { "inner-start", "outer-waits" }, runner.marks);
        flag = true;
        host.RunUntil(() => runner.marks.Contains("outer-after-handle"), 20);
        Assert.Equal(new[] { "inner-start", "outer-waits", "inner-end", "nested", "outer-after-handle" }, runner.marks);

        IEnumerator Inner()
        {
            runner.marks.Add("inner-start");
            yield return new WaitUntil(() => flag);
            runner.marks.Add("inner-end");
        }

        IEnumerator Outer()
        {
            runner.marks.Add("outer-waits");
            // Yielding a handle waits for a routine that is already running, whereas yielding an
            // enumerator, as on the next line, runs it to its end as part of this one.
            yield return inner;
            yield return Nested();
            runner.marks.Add("outer-after-handle");
        }

        IEnumerator Nested()
        {
            runner.marks.Add("nested");
            yield break;
        }
    }

    public enum StopKind { Handle, All, Deactivate, Destroy }

    [Theory]
    [InlineData(StopKind.Handle)]
    [InlineData(StopKind.All)]
    [InlineData(StopKind.Deactivate)]
    [InlineData(StopKind.Destroy)]
    public void RoutinesStopByHandleAllDeactivationOrDestructionButNotByDisablingTheComponent(StopKind kind)
    {
        var ticks = 0;
        var routine = runner.StartRoutine(Forever());
        host.Step(2);
        runner.enabled = false; // disabling the component alone keeps its routines
        host.Step(2);
        // Two ticks before disabling and two after: the disabled component still had its routine
        // resumed in each frame.
        Assert.Equal(4, ticks);
        switch (kind)
        {
            case StopKind.Handle: runner.StopRoutine(routine); break;
            case StopKind.All: runner.StopAllRoutines(); break;
            case StopKind.Deactivate: runner.gameObject.SetActive(false); break;
            case StopKind.Destroy: Component.Destroy(runner.gameObject); break;
        }
        host.Step(3);
        Assert.False(routine.isRunning);
        // Three more frames would bring an unstopped routine to 7. The range leaves room for a
        // single extra tick, should a stop take hold only during the next frame.
        Assert.InRange(ticks, 4, 5);
        if (kind == StopKind.Deactivate)
        {
            runner.gameObject.SetActive(true);
            host.Step(2);
            Assert.InRange(ticks, 4, 5); // reactivation does not restart stopped routines
        }

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void AFailingRoutineIsLoggedWithItsObjectAndOthersGoOn()
    {
        var ok = 0;
        runner.StartRoutine(Bad());
        runner.StartRoutine(Good());
        host.Step(3);
        // Bad was started first and throws in the first frame, yet Good ticks in all three, so one
        // failure must not cut short the pass over the other routines.
        Assert.Equal(3, ok);
        // The first Runner is the name of the game object, the second the component type.
        Assert.True(host.log.Contains("Runner: routine of Runner failed", LogLevel.Error));

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        IEnumerator Good()
        {
            while (true)
            {
                yield return null;
                ok++;
            }
        }
    }

    /// <summary>
    /// Marks the moment of LateUpdate in the same list the routine writes to, so the two can be put
    /// in order.
    /// </summary>
    private sealed class LateProbe : Component
    {
        public List<string> order = null!;
        protected internal override void LateUpdate() => order.Add("late");
    }
}
