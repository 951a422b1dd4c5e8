/*
 * Tests small scene components and helpers: the object pool, device id, delayed enable actions,
 * raycast filter, platform switches, screenshot naming and coin effect. Most tests build a scene
 * through Load, which registers it, loads it and steps one frame, then drive the components by
 * hand and step the host to let time pass. Component fields are set inside the build callback so
 * that they are in place before that first frame.
 */
using System.Numerics;
using Orvandel.ScreenCapture;
using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Utilities;

public sealed class UtilityComponentTests : IDisposable
{
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(frameTime: Frame);

    public void Dispose()
    {
        // The platform is static and outlives a test, so it is put back here for whichever test
        // runs next.
        DevicePlatform.current = DevicePlatformKind.Desktop;
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.Dispose();
    }

    /// <summary>
    /// The build callback runs during LoadNow. The step that follows lets the new components start,
    /// so callers get them one frame old and have to count that frame in exact timings.
    /// </summary>
    private void Load(Action<Scene> build)
    {
        host.runtime.scenes.Register("S", build);
        host.runtime.scenes.LoadNow("S");
        host.Step();
    }

    private ObjectPooler Pool(int initial, bool willGrow)
    {
        ObjectPooler pooler = null!;
        Load(scene =>
        {
            pooler = scene.CreateObject("Pool").AddComponent<ObjectPooler>();
            // The template's position of (40, 40, 0) is deliberately not zero: copies must come
            // out at the local origin yet keep the 0.5 scale, which shows that the pool resets the
            // one and not the other.
            pooler.objectTemplate = new Prefab("Coin", go =>
            {
                go.transform.localScale = new Vector3(0.5f);
                go.transform.localPosition = new Vector3(40, 40, 0);
                go.AddComponent<Image>();
            });
            pooler.initialPoolAmpount = initial;
            pooler.willGrow = willGrow;
        });
        return pooler;
    }

    [Fact]
    public void PoolFillsAtStartAndHandsOutInactiveCopiesFirstFreeFirst()
    {
        var pooler = Pool(3, willGrow: false);
        Assert.Equal(3, pooler.pooledObjects.Count);
        Assert.All(pooler.pooledObjects, go =>
        {
            Assert.False(go.activeSelf);
            Assert.Same(pooler.transform, go.transform.parent);
            Assert.Equal(Vector3.Zero, go.transform.localPosition);
            Assert.Equal(new Vector3(0.5f), go.transform.localScale);
        });
        // PoolObject neither activates nor reserves what it returns. An object counts as free
        // while it is inactive, so asking twice gives the same one until the caller switches it
        // on.
        var first = pooler.PoolObject()!;
        Assert.Same(pooler.pooledObjects[0], first);
        Assert.False(first.activeSelf);
        Assert.Same(first, pooler.PoolObject());
        first.SetActive(true);
        Assert.Same(pooler.pooledObjects[1], pooler.PoolObject());
        // With the first object in use the second would be next; getting the first again shows
        // that UnpoolAll has made it free.
        pooler.UnpoolAll();
        Assert.Same(first, pooler.PoolObject());
    }

    [Fact]
    public void PoolAskedInTheFrameItIsSwitchedOnMakesItsInitialCopiesOnce()
    {
        // The board's pool sits under a panel that is switched on when the board shows, and is asked for tiles at
        // once, before its start has run.
        ObjectPooler pooler = null!;
        GameObject panel = null!;
        Load(scene =>
        {
            panel = scene.CreateObject("Panel");
            panel.SetActive(false);
            pooler = new GameObject("Pool", panel).AddComponent<ObjectPooler>();
            pooler.objectTemplate = new Prefab("Tile", go => go.AddComponent<Image>());
            pooler.initialPoolAmpount = 3;
            pooler.willGrow = true;
        });
        panel.SetActive(true);
        // No frame has passed since the panel was switched on, so this request has to fill the
        // pool itself. If it only grew an empty pool by one and start then added its three, the
        // count would be 4.
        var first = pooler.PoolObject()!;
        first.SetActive(true);
        // Gives the pool's own start its chance to run, which must not add a second set of copies.
        host.Step(2);

        Assert.Equal(3, pooler.pooledObjects.Count);
        Assert.Same(pooler.pooledObjects[0], first);
        Assert.Equal(3, pooler.transform.childCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullPoolGrowsOnlyWhenAllowed(bool willGrow)
    {
        var pooler = Pool(2, willGrow);
        // An active object counts as taken, so this uses up both copies and forces the next
        // request either to grow the pool or to fail.
        foreach (var go in pooler.pooledObjects) go.SetActive(true);
        // Without growth the answer is null and the count stays at 2. With growth one inactive
        // copy is appended, making 3, so callers of a fixed pool must be ready for null.
        var extra = pooler.PoolObject();
        if (!willGrow)
        {
            Assert.Null(extra);
            Assert.Equal(2, pooler.pooledObjects.Count);
            return;
        }
        Assert.NotNull(extra);
        Assert.False(extra!.activeSelf);
        Assert.Equal(3, pooler.pooledObjects.Count);
        Assert.Same(extra, pooler.pooledObjects[^1]);
    }

    [Fact]
    public void DeviceIdIsStableAcrossRestartsOfTheSameProfileAndDiffersBetweenProfiles()
    {
        // A fresh folder name keeps ids left by other runs out of the comparison.
        var folder = Path.Combine(Path.GetTempPath(), "vokar-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // The first host is disposed before the second opens the same folder, which makes the
            // pair act as a restart of one profile.
            using (var a = new HeadlessHost(folder)) first = DeviceIdentity.For(a.runtime).id;
            using (var b = new HeadlessHost(folder)) Assert.Equal(first, DeviceIdentity.For(b.runtime).id);
            Assert.Matches("^[0-9a-f]{32}$", first);
            host.Step();
            Assert.NotEqual(first, Utils.GetDeviceID());

            // Text that is no id must be replaced, not returned. The new id has to be written back
            // to the file as well, or the next start would find the damage again and make yet
            // another.
            File.WriteAllText(Path.Combine(folder, DeviceIdentity.FileName), "not an id");
            using var c = new HeadlessHost(folder);
            var replaced = DeviceIdentity.For(c.runtime).id;
            Assert.NotEqual(first, replaced);
            Assert.True(c.log.Contains("damaged"));
            Assert.Equal(replaced, File.ReadAllText(Path.Combine(folder, DeviceIdentity.FileName)));
        }
        finally
        {
            // The host declared with "using var" is disposed when the try block ends, before this
            // runs, so it no longer uses the folder being deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void EnableActionsFireOnceAfterTheDelayOfEachEnable()
    {
        OnEnableActions actions = null!;
        Load(scene =>
        {
            actions = scene.CreateObject("Actions").AddComponent<OnEnableActions>();
            actions.delay = 0.5f;
        });
        var fired = 0;
        actions.actions!.AddListener(() => fired++);
        // Load has already stepped one frame, so stopping two frames short of the delay leaves the
        // total one frame under 0.5 s.
        host.StepSeconds(0.5f - 2 * Frame);
        Assert.Equal(0, fired);
        host.StepSeconds(0.1f);
        Assert.Equal(1, fired);

        // The second enable is cut off after 0.25 s, before its delay is up, and must not fire
        // later. Only the third runs its full delay, giving 2 in total; a count of 3 would mean
        // that disabling did not cancel the wait.
        actions.gameObject.SetActive(false);
        actions.gameObject.SetActive(true);
        host.StepSeconds(0.25f);
        actions.gameObject.SetActive(false);
        actions.gameObject.SetActive(true);
        host.StepSeconds(1f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void RaycastFilterFollowsTheObjectsActivity()
    {
        IgnoreUiRaycastWhenInactive filter = null!;
        GameObject parent = null!;
        Load(scene =>
        {
            parent = scene.CreateObject("Parent");
            filter = new GameObject("Child", parent).AddComponent<IgnoreUiRaycastWhenInactive>();
        });
        // The point lies far outside the screen on purpose: the answer depends on the object being
        // active, not on the location.
        Assert.True(filter.IsRaycastLocationValid(new Vector2(-5000, 7)));
        // Only the parent is switched off. The child's own flag stays on, so the filter has to go
        // by the activity of the whole hierarchy.
        parent.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(Vector2.Zero));
    }

    /// <summary>
    /// On Android and iOS an active object made for the other platform is switched off, as in the
    /// rows where both start active. The Desktop rows expect each object to stay as it was
    /// authored.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatformKind.Desktop, true, false, true, false)]
    [InlineData(DevicePlatformKind.Android, true, false, true, false)]
    [InlineData(DevicePlatformKind.Android, true, true, true, false)]
    [InlineData(DevicePlatformKind.IOS, true, true, false, true)]
    [InlineData(DevicePlatformKind.Desktop, false, true, false, true)]
    public void PlatformActivation(DevicePlatformKind platform, bool authoredAndroid, bool authoredIOS, bool android, bool ios)
    {
        // Set before the scene loads, because the components decide when they wake and would
        // otherwise see the previous platform.
        DevicePlatform.current = platform;
        GameObject a = null!, i = null!;
        Load(scene =>
        {
            a = scene.CreateObject("Android only");
            a.AddComponent<ActiveOnAndroid>();
            i = scene.CreateObject("iOS only");
            i.AddComponent<ActiveOnIOS>();
            // Objects authored inactive never wake, as in the scenes; only the active ones decide.
            if (!authoredAndroid) a.SetActive(false);
            if (!authoredIOS) i.SetActive(false);
        });
        Assert.Equal(android, a.activeSelf);
        Assert.Equal(ios, i.activeSelf);
    }

    /// <summary>
    /// Records the requested names and calls back at once, before CaptureScreenshot returns, so a
    /// test can read the capturer's lastPath straight after Capture without stepping the host.
    /// </summary>
    private sealed class FakeCapture : IScreenCapture
    {
        public readonly List<string> asked = new();
        public string defaultFolder => "/shots";
        public void CaptureScreenshot(string path, Action<string?>? done = null)
        {
            asked.Add(path);
            done?.Invoke(Path.Combine(defaultFolder, path));
        }
    }

    [Fact]
    public void CapturerNamesShotsByProductDeviceAndTimeAndStaysAloneAcrossScenes()
    {
        ScreenCapturer capturer = null!;
        Load(scene =>
        {
            capturer = scene.CreateObject("Capturer").AddComponent<ScreenCapturer>();
            capturer.device = "Pixel 7/a";
        });
        // The space and the slash in the device name both become underscores, which keeps the name
        // a single path segment. The 41 milliseconds are padded to 041.
        Assert.Equal("Vokar_Pixel_7_a_2024-03-07-09-05-02-041.png", capturer.FileName(new DateTime(2024, 3, 7, 9, 5, 2, 41, DateTimeKind.Utc)));

        // With no capture system registered the call only logs. The same call reaches the fake
        // once that has been added, so the capturer looks the system up when it captures.
        capturer.Capture();
        Assert.True(host.log.Contains("No screen to capture"));
        var fake = host.runtime.AddSystem(new FakeCapture());
        capturer.Capture();
        // The pattern reads as a four-digit year, five two-digit groups from month to second, and
        // three digits of milliseconds.
        Assert.Matches(@"^Vokar_Pixel_7_a_\d{4}(-\d{2}){5}-\d{3}\.png$", Assert.Single(fake.asked));
        Assert.StartsWith("/shots/", capturer.lastPath);

        // The second scene brings a capturer of its own. The first must survive the load and
        // remain the Instance, and the newcomer must be gone after a step.
        host.runtime.scenes.Register("Again", scene => scene.CreateObject("Capturer").AddComponent<ScreenCapturer>());
        host.runtime.scenes.LoadNow("Again");
        host.Step();
        Assert.Same(capturer, ScreenCapturer.Instance);
        Assert.Single(host.runtime.FindObjectsOfType<ScreenCapturer>());
    }

    [Fact]
    public void CoinBurstsAroundItsStartAndArrivesAtTheEndAfterDelayPlusDuration()
    {
        CoinEffectManager coin = null!;
        Load(scene =>
        {
            var parent = scene.CreateObject("Coins");
            coin = new GameObject("Coin", parent).AddComponent<CoinEffectManager>();
            coin.target = coin.transform;
        });
        coin.SetPosition(new Vector2(100, 100));
        Assert.Equal(new Vector2(100, 100), coin.target!.position);
        var end = new Vector2(900, 1700);
        coin.Show(end, 1f, 0.25f);
        // The 1 s and 0.25 s passed to Show add up to 1.25 s. At 1.15 s the coin must still be
        // more than a unit away, which rules out an early arrival.
        host.StepSeconds(1.25f - 0.1f);
        Assert.True(Vector2.Distance(end, coin.target.position) > 1f);
        // The remaining 0.1 s gets one frame on top, since 0.1 s is not a whole number of frames.
        host.StepSeconds(0.1f + Frame);
        Assert.True(Vector2.Distance(end, coin.target.position) < 0.01f, $"at {coin.target.position}");
        // Whatever scaling and turning happens on the way, the coin has to end at its normal size
        // and upright.
        Assert.Equal(Vector3.One, coin.target.localScale);
        Assert.Equal(0f, coin.target.localEulerAngles.Z, 3);
    }
}
