using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Round;
using Text = Vokar.Engine.UI.Text;

namespace Vokar.Game.Tests.Tutorial;

public sealed class TutorialTests : IDisposable
{
    private static readonly Color Masked = new(0, 0, 0, 1);
    private static readonly Color Open = new(1, 1, 1, 0);

    private readonly RoundStage stage;
    private TutorialManager tutorial = null!;
    private GameObject screen = null!;
    private RectTransform[] targets = null!;
    private int finished, skipped, posts;

    public TutorialTests()
    {
        TutorialManager.ResetSubscribers();
        stage = new RoundStage(scene =>
        {
            UIBuilder.CreateEventSystem(scene);
            var root = screen = scene.CreateObject("Screen");
            root.transform.Stretch();
            targets = new[] { Box(root, "A", 100, 1500, 200, 100), Box(root, "B", 600, 300, 300, 300), Box(root, "C", 0, 0, 50, 50) };
            var steps = new[]
            {
                new TutorialBuilder.StepSpec("tutorial_single_0", new RectTransform?[] { targets[0] }, upperBubble: false, point: true),
                new TutorialBuilder.StepSpec("tutorial_single_1", new RectTransform?[] { targets[1], targets[2] }, upperBubble: true, point: false),
                new TutorialBuilder.StepSpec("tutorial_single_6", Array.Empty<RectTransform?>(), upperBubble: true, point: false),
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
        TutorialManager.ResetSubscribers();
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

    public static TheoryData<string, Rect[], (int i, int j, bool open)[]> FillCases => new()
    {
        // Both border columns and rows of a rectangle are uncovered, the texels just outside are not.
        { "edges are inclusive", new[] { new Rect(2, 3, 4, 2) }, new[] { (2, 3, true), (6, 5, true), (6, 3, true), (1, 3, false), (7, 4, false), (4, 6, false), (4, 2, false) } },
        { "overlap is the union", new[] { new Rect(0, 0, 3, 3), new Rect(2, 2, 3, 3) }, new[] { (0, 0, true), (5, 5, true), (4, 1, false), (1, 4, false), (3, 3, true) } },
        { "no targets cover everything", Array.Empty<Rect>(), new[] { (0, 0, false), (9, 9, false) } },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void MaskTexelsAreOpenExactlyInsideSomeTarget(string _, Rect[] rects, (int i, int j, bool open)[] probes)
    {
        var texels = MaskManager.Fill(rects, 10, 10, Masked, Open);
        foreach (var (i, j, open) in probes)
            Assert.True(texels[i + j * 10] == (open ? Open : Masked), $"texel ({i}, {j}) should be {(open ? "open" : "covered")}");
    }

    [Fact]
    public void CacheComputesOneStepPictureEachSecondAndTheStepsReuseThem()
    {
        var mask = tutorial.maskManager!;
        Assert.Equal(1080, mask.canvasWidth);
        Assert.Equal(1920, mask.canvasHeight);
        tutorial.Cache();
        foreach (var expected in new[] { 1, 2, 3 })
        {
            host.Step(RoundStage.Frames(1f) - 2);
            Assert.Equal(expected - 1, mask.cachedCount);
            host.Step(2);
            Assert.Equal(expected, mask.cachedCount);
        }
        tutorial.Show();
        var raw = mask.rawImage!;
        Assert.Same(mask.cachedMasks[tutorial.tutorialSteps!.steps[0].targets], raw.texture);
        // The picture is stored top row first: canvas (150, 1550) is row 1920 - 1 - 1550 from the top.
        var tex = raw.texture!;
        Assert.Equal(0f, tex.GetPixel(150, 1920 - 1 - 1550).a);
        Assert.True(tex.GetPixel(150, 1920 - 1 - 1400).a > 0.5f);
        Assert.True(tex.GetPixel(700, 1920 - 1 - 400).a > 0.5f);
    }

    [Fact]
    public void AStepShownBeforeTheCacheGetsAPictureMadeOnTheSpot()
    {
        tutorial.Show();
        var tex = tutorial.maskManager!.rawImage!.texture;
        Assert.NotNull(tex);
        Assert.Equal(0f, tex!.GetPixel(150, 1920 - 1 - 1550).a);
        Assert.Equal(1f, tutorial.maskManager.rawImage.color.a);
    }

    [Fact]
    public void StepsShowTheirBubbleAndPointerAndTheLastNextFinishesOnce()
    {
        tutorial.Show();
        host.Step();
        var lower = tutorial.tutorialBubbles[1];
        var upper = tutorial.tutorialBubbles[0];
        Assert.True(lower.uI!.activeSelf);
        Assert.False(upper.uI!.activeSelf);
        Assert.Equal("tutorial_single_0", lower.textMessage!.text);
        var pointer = tutorial.tutorialPointer!.rectTransPointer!;
        Assert.True(pointer.gameObject.activeSelf);
        Assert.Equal(targets[0].position, pointer.position);

        // The Next button of the shown bubble moves on; the next step hides the pointer and uses the other bubble.
        host.Click(lower.uI.Find("Next")!);
        Assert.False(lower.uI.activeSelf);
        Assert.True(upper.uI.activeSelf);
        Assert.False(pointer.gameObject.activeSelf);
        Assert.Equal(1, tutorial.currentStep);

        // A tap anywhere on the darkened layer moves on too.
        host.ClickAt(new Vector2(540, 100));
        Assert.Equal(2, tutorial.currentStep);
        Assert.Equal(0, finished);
        tutorial.Next();
        Assert.Equal((1, 0, 1), (finished, skipped, posts));
        Assert.False(tutorial.uI!.activeSelf);
        Assert.Null(tutorial.maskManager!.rawImage!.texture);
        Assert.False(tutorial.maskManager.rawImage.raycastTarget);
    }

    [Fact]
    public void SkipInTheMiddleHidesWithPostEventsAndReportsSkippedOnly()
    {
        tutorial.Show();
        host.Step();
        host.Click(tutorial.uI!.Find("Skip")!);
        Assert.Equal((0, 1, 1), (finished, skipped, posts));
        Assert.False(tutorial.uI.activeSelf);
        Assert.Equal(0f, tutorial.maskManager!.rawImage!.color.a);
        // The overlay no longer takes taps once skipped.
        host.ClickAt(new Vector2(540, 100));
        Assert.Equal(0, tutorial.currentStep);
    }

    [Fact]
    public void TargetsAddedAtRunTimeAreUncoveredAndABadStepIsOnlyLogged()
    {
        var extra = Box(screen, "Extra", 800, 1700, 100, 100);
        tutorial.AddTarget(0, extra);
        tutorial.AddTarget(9, extra);
        Assert.True(host.log.Contains("no step 9"));
        tutorial.Show();
        var tex = tutorial.maskManager!.rawImage!.texture!;
        Assert.Equal(0f, tex.GetPixel(850, 1920 - 1 - 1750).a);
    }
}
