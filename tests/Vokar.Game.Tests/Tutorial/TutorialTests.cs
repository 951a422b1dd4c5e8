using System.Numerics;
using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Round;
using Vokar.Services.Ads;

namespace Vokar.Game.Tests.Tutorial;

public sealed class TutorialTests : IDisposable
{
    private static readonly Color Masked = new(0, 0, 0, 1);
    private static readonly Color Open = new(1, 1, 1, 0);

    private readonly RoundStage stage;
    private GameObject screen = null!;
    private TutorialManager tutorial = null!;
    private RectTransform[] targets = null!;
    private int finished, skipped, posts;

    public TutorialTests()
    {
        stage = new RoundStage(scene =>
        {
            UIBuilder.CreateEventSystem(scene);
            var root = screen = scene.CreateObject("Screen");
            root.transform.Stretch();
            targets = new[] { Box(root, "A", 100, 1500, 200, 100), Box(root, "B", 600, 300, 300, 300), Box(root, "C", 0, 0, 50, 50) };
            var steps = new[]
            {
                new TutorialBuilder.StepSpec("tutorial_single_0", new RectTransform?[] { targets[0] }, point: true),
                new TutorialBuilder.StepSpec("tutorial_single_1", new RectTransform?[] { targets[1], targets[2] }),
                new TutorialBuilder.StepSpec("tutorial_single_6", Array.Empty<RectTransform?>(), upperBubble: true, nextKey: "tutorial_start"),
            };
            tutorial = TutorialBuilder.Build(root, steps, rightToLeft: false, key => key);
        });
        TutorialManager.OnTutorialFinished += () => finished++;
        TutorialManager.OnTutorialSkipped += () => skipped++;
        tutorial.postEvents.AddListener(() => posts++);
    }

    public void Dispose()
    {
        stage.Dispose();
    }

    private HeadlessHost host => stage.host;

    private static RectTransform Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
        go.transform.pivot = Vector2.Zero;
        go.transform.anchoredPosition = new Vector2(x, y);
        go.transform.sizeDelta = new Vector2(w, h);
        return go.transform;
    }

    // Canvas point (x, y), y up, on a mask picture of the full canvas, which stores its top row first.
    // The mask's alpha over a canvas point (x from the left, y from the bottom).
    private static float AlphaAt(Texture2D mask, int x, int y) =>
        mask.GetPixel(x / MaskManager.UnitsPerTexel, mask.height - 1 - y / MaskManager.UnitsPerTexel).a;

    public static TheoryData<string, Rect[], (int i, int j, bool open)[]> FillCases => new()
    {
        // Both border columns and rows of a rectangle are uncovered, the texels just outside are not.
        { "edges are inclusive", new[] { new Rect(2, 3, 4, 2) }, new[] { (2, 3, true), (6, 5, true), (6, 3, true), (1, 3, false), (7, 4, false), (4, 6, false), (4, 2, false) } },
        { "fractional edges", new[] { new Rect(1.5f, 0.5f, 2f, 2f) }, new[] { (1, 1, false), (2, 1, true), (3, 2, true), (4, 2, false), (2, 0, false), (2, 3, false) } },
        { "overlap is the union", new[] { new Rect(0, 0, 3, 3), new Rect(2, 2, 3, 3) }, new[] { (0, 0, true), (5, 5, true), (4, 1, false), (1, 4, false), (3, 3, true) } },
        { "clipped at the picture's edges", new[] { new Rect(-5, 8, 8, 10) }, new[] { (0, 9, true), (3, 8, true), (4, 9, false), (0, 7, false) } },
        { "no targets cover everything", Array.Empty<Rect>(), new[] { (0, 0, false), (9, 9, false) } },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void MaskTexelsAreOpenExactlyInsideSomeTarget(string _, Rect[] rects, (int i, int j, bool open)[] probes)
    {
        var texture = new Texture2D(10, 10);
        MaskManager.Fill(rects, Masked, Open, texture);
        foreach (var (i, j, open) in probes)
            Assert.True(texture.GetPixel(i, 9 - j) == (open ? Open : Masked), $"texel ({i}, {j}) should be {(open ? "open" : "covered")}");
    }

    [Fact]
    public void CacheComputesOneStepPictureEachSecondAndTheStepsReuseThem()
    {
        var mask = tutorial.maskManager!;
        Assert.Equal(1080, mask.canvasWidth);
        Assert.Equal(1920, mask.canvasHeight);
        tutorial.Cache();
        host.Step(RoundStage.Frames(1f) - 2);
        Assert.Equal(0, mask.cachedCount);
        // Filled on a worker: it lands a few frames after its second, with its pixels, so no frame fills it.
        host.WaitFor(() => mask.cachedCount == 1, TimeSpan.FromSeconds(10), "mask 1");
        Assert.All(mask.cachedMasks.Values, m => Assert.True(m.hasPixels));
        // No second picture while the first waits to be shown: a full-screen picture each is 8 MB.
        host.StepSeconds(3f);
        Assert.Equal(1, mask.cachedCount);
        tutorial.Show();
        var raw = mask.rawImage!;
        var first = raw.texture!;
        host.StepSeconds(1f);
        host.WaitFor(() => mask.cachedCount == 2, TimeSpan.FromSeconds(10), "mask 2, once the first shows");
        Assert.Same(mask.cachedMasks[tutorial.tutorialSteps!.steps[0].targets], first);
        Assert.Equal(1f, raw.color.a);
        var tex = raw.texture!;
        Assert.Equal(0f, AlphaAt(tex, 150, 1550));
        Assert.True(AlphaAt(tex, 150, 1400) > 0.5f);
        Assert.True(AlphaAt(tex, 700, 400) > 0.5f);
        tutorial.Next();
        Assert.Same(mask.cachedMasks[tutorial.tutorialSteps.steps[1].targets], raw.texture);
        Assert.Equal(0f, AlphaAt(raw.texture!, 700, 400));
        // The step left behind is not shown again: its picture goes, and the next step's is made.
        Assert.True(first.disposed);
        Assert.False(mask.cachedMasks.ContainsKey(tutorial.tutorialSteps.steps[0].targets));
        host.StepSeconds(1f);
        host.WaitFor(() => mask.cachedCount == 3, TimeSpan.FromSeconds(10), "mask 3");
        Assert.Equal(2, mask.cachedMasks.Count);
    }

    [Fact]
    public void TargetsAddedAtRunTimeAreUncoveredAndBadOnesAreOnlyLogged()
    {
        // Off the mask's 4-unit grid on every side: the hole still uncovers the whole target, edges included.
        var extra = Box(screen, "Extra", 801, 1703, 97, 95);
        tutorial.AddTarget(0, extra);
        tutorial.AddTarget(9, extra);
        tutorial.AddTarget(0, null);
        Assert.True(host.log.Contains("no step 9"));
        Assert.Equal(2, tutorial.tutorialSteps!.steps[0].targets.Count);
        tutorial.Cache();
        tutorial.Show();
        var tex = tutorial.maskManager!.rawImage!.texture!;
        foreach (var (x, y) in new[] { (850, 1750), (801, 1703), (897, 1797), (801, 1797), (897, 1703) })
            Assert.Equal(0f, AlphaAt(tex, x, y));
        Assert.Equal(0f, AlphaAt(tex, 150, 1550));
        // Covered again within a texel of the edges.
        foreach (var (x, y) in new[] { (850, 1650), (795, 1750), (904, 1750), (850, 1696), (850, 1804) })
            Assert.True(AlphaAt(tex, x, y) > 0.5f, $"({x}, {y}) should be covered");
    }

    [Fact]
    public void StepsShowTheirBubbleAndPointerAndTheLastNextFinishesOnce()
    {
        tutorial.Show();
        host.Step();
        var upper = tutorial.tutorialBubbles[0];
        var lower = tutorial.tutorialBubbles[1];
        // A sits high on the screen, so the lower bubble speaks and the pointer rings A's middle.
        Assert.True(lower.uI!.activeSelf);
        Assert.False(upper.uI!.activeSelf);
        Assert.Equal("tutorial_single_0", lower.textMessage!.text);
        var pointer = tutorial.tutorialPointer!.rectTransPointer!;
        Assert.True(pointer.gameObject.activeSelf);
        Assert.Equal(new Vector2(200, 1550), pointer.position);

        // The Next button of the shown bubble moves on; B is low, so the upper bubble speaks; no pointer.
        host.Click(lower.uI.Find("Next")!);
        Assert.False(lower.uI.activeSelf);
        Assert.True(upper.uI.activeSelf);
        Assert.False(pointer.gameObject.activeSelf);
        Assert.Equal(1, tutorial.currentStep);

        // A tap anywhere on the darkened layer moves on too; the last step cannot be skipped.
        host.ClickAt(new Vector2(540, 100));
        Assert.Equal(2, tutorial.currentStep);
        // This step asks for the upper bubble by name.
        var shown = tutorial.tutorialBubbles.Single(b => b.uI!.activeSelf).uI!;
        Assert.Same(upper.uI, shown);
        Assert.False(shown.Find("Skip")!.activeSelf);
        Assert.Equal("tutorial_start", shown.Find("Next/Text")!.GetComponent<Text>()!.text);
        Assert.Equal(0, finished);

        host.Click(shown.Find("Next")!);
        Assert.Equal((1, 0, 1), (finished, skipped, posts));
        Assert.False(tutorial.uI!.activeSelf);
        Assert.Null(tutorial.maskManager!.rawImage!.texture);
        Assert.False(tutorial.maskManager.rawImage.raycastTarget);

        // Late taps and calls change nothing; shown again, it does not replay but reports finished at once.
        host.ClickAt(new Vector2(540, 100));
        tutorial.Next();
        tutorial.Skip();
        Assert.Equal((1, 0, 1), (finished, skipped, posts));
        tutorial.Show();
        Assert.Equal((2, 0, 2), (finished, skipped, posts));
        Assert.False(tutorial.uI.activeSelf);
    }

    [Fact]
    public void SkipInTheMiddleHidesWithPostEventsAndReportsSkippedOnly()
    {
        tutorial.Cache();
        host.StepSeconds(1f);
        host.WaitFor(() => tutorial.maskManager!.cachedCount >= 1, TimeSpan.FromSeconds(10), "the first mask made");
        var masks = tutorial.maskManager!.cachedMasks.Values.ToList();
        Assert.NotEmpty(masks);
        tutorial.Show();
        host.Step();
        host.Click(tutorial.tutorialBubbles[1].uI!.Find("Skip")!);
        Assert.Equal((0, 1, 1), (finished, skipped, posts));
        // The full-canvas mask pictures are freed once the tutorial is over.
        Assert.Empty(tutorial.maskManager.cachedMasks);
        Assert.All(masks, m => Assert.True(m.disposed));
        Assert.False(tutorial.uI!.activeSelf);
        Assert.Equal(0f, tutorial.maskManager!.rawImage!.color.a);
        // The overlay no longer takes taps once skipped, and a later Next finishes nothing.
        host.ClickAt(new Vector2(540, 100));
        tutorial.Next();
        Assert.Equal(0, tutorial.currentStep);
        Assert.Equal((0, 1, 1), (finished, skipped, posts));
    }

    [Fact]
    public void TheBannerStaysHiddenWhileTheOverlayIsUpAndIsAskedBackAfter()
    {
        var view = new FakeBanner();
        var banner = screen.AddComponent<BannerAdManager>();
        host.Step();
        banner.banner = view;
        banner.ready = true;
        tutorial.Show();
        Assert.Equal(1, view.hides);
        // Something else shows it mid-tutorial: it goes again on the next frame.
        banner.ShowBanner();
        host.Step();
        Assert.Equal(2, view.hides);
        tutorial.Skip();
        Assert.Equal(2, view.shows);
        host.Step();
        Assert.Equal(2, view.hides);
    }

    private sealed class FakeBanner : IBannerView
    {
        public int shows, hides;
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public void Load(AdRequest request) { }
        public void Show() => shows++;
        public void Hide() => hides++;
        public void Destroy() { }
    }
}
