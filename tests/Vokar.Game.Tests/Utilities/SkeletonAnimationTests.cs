/*
 * Plays a small hand-made skeleton through SkeletonAnimationManager and reads the result off the
 * bone transforms, the arm's image and the animation state. Load builds a scene with a body, an
 * arm beneath it, a UI or world renderer and the manager with its list of tracks, then steps one
 * frame so that the tracks get queued. Tests advance time in fixed frames from there, so that
 * first frame counts towards the times they expect.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Animation;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Utilities;

public sealed class SkeletonAnimationTests : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary, so a quarter of a second is exactly 16 frames and the summed time
    /// picks up no rounding error.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(frameTime: Frame);

    public void Dispose() => host.Dispose();

    // "idle" bobs the body up 10 units and back over 1 s; "wave" turns the arm to 90 degrees over 0.5 s and
    // also moves the body aside, so on a higher track it overrides the body's bob.
    private static readonly Sprite Open = Sprite.Create(new Texture2D(2, 2) { name = "open" });

    /// <summary>
    /// Timelines find their bones by object path below the skeleton, so "Body" and "Body/Arm" must
    /// match the names Load gives its objects. Only "wave" animates the arm, while both clips
    /// animate the body, which lets a test see one track override the other.
    /// </summary>
    private static SkeletonData Data() => new("mascot", new[]
    {
        new SkeletonAnimationClip("idle", 1f, new[]
        {
            new BoneTimeline("Body", new[] { BoneKey.Rest(0f), BoneKey.Rest(0.5f) with { position = new Vector2(0, 10) }, BoneKey.Rest(1f) }),
        }),
        new SkeletonAnimationClip("wave", 0.5f, new[]
        {
            new BoneTimeline("Body/Arm", new[] { BoneKey.Rest(0f), BoneKey.Rest(0.5f) with { rotation = 90f, sprite = Open } }),
            new BoneTimeline("Body", new[] { BoneKey.Rest(0f) with { position = new Vector2(30, 0) } }),
        }),
    });

    /// <summary>
    /// The builder callback fills the captured locals while LoadNow runs, so they are null until
    /// then. Data, isUI and tracks are all set inside it, before the step in which the manager
    /// queues its animations.
    /// </summary>
    private (SkeletonAnimationManager manager, RectTransform body, RectTransform arm) Load(bool isUI, params (string name, int track, bool loop)[] tracks)
    {
        SkeletonAnimationManager manager = null!;
        RectTransform body = null!, arm = null!;
        host.runtime.scenes.Register("S", scene =>
        {
            var go = scene.CreateObject("Mascot");
            body = new GameObject("Body", go).transform;
            body.anchoredPosition = new Vector2(100, 200);
            arm = new GameObject("Arm", body.gameObject).transform;
            arm.gameObject.AddComponent<Image>();
            SkeletonRenderer renderer = isUI ? go.AddComponent<SkeletonGraphic>() : go.AddComponent<SkeletonAnimation>();
            renderer.skeletonData = Data();
            manager = go.AddComponent<SkeletonAnimationManager>();
            manager.isUI = isUI;
            manager.skeletonTracks = tracks.Select(t => new SkeletonAnimationManager.SkeletonTracks { AnimationName = t.name, trackNumber = t.track, is_loop = t.loop }).ToArray();
        });
        host.runtime.scenes.LoadNow("S");
        host.Step();
        return (manager, body, arm);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TracksQueuedAtStartLoopAndHigherTracksOverrideTheBonesTheyAnimate(bool isUI)
    {
        var (manager, body, arm) = Load(isUI, ("idle", 0, true), ("wave", 1, false));
        Assert.NotNull(isUI ? manager.skeletonGra : manager.skeleton);
        host.StepSeconds(0.25f);
        // The offset of "wave", (30, 0), is added to the authored (100, 200). Had the idle track
        // still moved the body, Y would be near 205 at this point.
        Assert.Equal(new Vector2(130, 200), body.anchoredPosition);
        host.StepSeconds(0.5f);
        // After 0.75 s the 0.5 s "wave" is over, but as a track that does not loop it holds its
        // last key: 90 degrees and the Open sprite.
        Assert.Equal(90f, arm.localEulerAngles.Z, 3);
        Assert.Same(Open, arm.gameObject.GetComponent<Image>()!.sprite);

        var renderer = (SkeletonRenderer?)manager.skeletonGra ?? manager.skeleton!;
        renderer.AnimationState!.ClearTrack(1);
        // The idle loop keeps going: 2.25 s in, its third cycle is a quarter through.
        host.StepSeconds(1.5f - Frame);
        // Load's frame plus 0.25, 0.5 and 1.5 s less one frame makes 2.25 s. A quarter into the
        // cycle the body is halfway to its 10 unit peak, so Y is about 205, and with track 1
        // cleared X is back at 100.
        Assert.Equal(100f, body.anchoredPosition.X, 3);
        Assert.InRange(body.anchoredPosition.Y, 204.5f, 205.5f);
    }

    [Fact]
    public void AnimationQueuedAfterAnotherStartsWhenTheFirstHasPlayedThrough()
    {
        // Both animations share track 0, so "idle" waits behind the 0.5 s "wave" instead of
        // playing over it.
        var (manager, body, arm) = Load(false, ("wave", 0, false), ("idle", 0, true));
        var state = manager.skeleton!.AnimationState!;
        host.StepSeconds(0.25f);
        Assert.Equal("wave", state.GetCurrent(0)!.animation.name);
        host.StepSeconds(0.5f);
        Assert.Equal("idle", state.GetCurrent(0)!.animation.name);
        // 0.75 s less the 0.5 s of "wave" leaves 0.25 s of "idle"; the extra frame in the range
        // allows for the one stepped in Load.
        Assert.InRange(state.GetCurrent(0)!.trackTime, 0.25f, 0.25f + Frame);
    }

    [Fact]
    public void UnknownAnimationOrMissingRendererIsLoggedNotThrown()
    {
        // The object carries only a UI renderer. An unknown name must leave the state without
        // active tracks, and turning isUI off then sends playAnimation looking for a world
        // skeleton that is not there; both end in a log line.
        var (manager, _, _) = Load(true, ("dance", 0, true));
        Assert.True(host.log.Contains("no animation named 'dance'"));
        Assert.Empty(manager.skeletonGra!.AnimationState!.activeTracks);
        manager.isUI = false;
        manager.playAnimation();
        Assert.True(host.log.Contains("has no world skeleton"));
    }
}
