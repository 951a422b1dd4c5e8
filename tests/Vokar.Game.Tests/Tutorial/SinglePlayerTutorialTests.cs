/*
 * Plays the single-player tutorial from its first step to its last on a headless stage and checks
 * what the player sees and can tap. The constructor lays out boxes for the screen's elements, six
 * real tile buttons and three fake pictures, then builds the tutorial over them. The test adds one
 * fake picture as a target of the first two steps, waits for the first mask, shows the tutorial
 * and walks a table of expected message keys and targets. Tap counters on the tiles reveal any
 * click that gets through the overlay.
 */
using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Round;

namespace Vokar.Game.Tests.Tutorial;

/// <summary>The first-game tutorial over a stand-in single-player screen, driven as the gameplay controller drives it.</summary>
public sealed class SinglePlayerTutorialTests : IDisposable
{
    private readonly RoundStage stage;
    private TutorialManager tutorial = null!;
    private TutorialBuilder.SinglePlayerTargets screen = null!;
    private RectTransform[] fakes = null!;
    private readonly int[] tileTaps = new int[6];
    private Button[] tiles = null!;
    private int finished;

    public SinglePlayerTutorialTests()
    {
        stage = new RoundStage(scene =>
        {
            UIBuilder.CreateEventSystem(scene);
            var root = scene.CreateObject("Gameplay");
            root.transform.Stretch();
            var ui = new GameObject("UI", root);
            ui.transform.Stretch();
            screen = new TutorialBuilder.SinglePlayerTargets(
                letter: Box(ui, "Letter", 390, 1660, 300, 220), tabs: Box(ui, "Tabs", 20, 1490, 1040, 128), hearts: Box(ui, "Hearts", 700, 1700, 340, 130),
                powerUps: Box(ui, "PowerUps", 20, 10, 1040, 200), timer: Box(ui, "Timer", 35, 1655, 230, 230));
            // Two rows of real tiles, as the board lays them; the fake targets sit over the first row.
            tiles = new Button[6];
            for (var k = 0; k < 6; k++)
            {
                // A for loop has one variable shared by all its lambdas. Without this copy each
                // handler would use k after the loop, 6, which is outside tileTaps.
                var key = k;
                tiles[k] = UIBuilder.CreateButton(ui, "Tile" + k, "", Color.White);
                // The remainder picks the column and the quotient the row: tile 4 is column 1, row
                // 1, at (390, 830).
                Place(tiles[k].transform, 60 + k % 3 * 330, 1160 - k / 3 * 330, 300, 300);
                tiles[k].onClick.AddListener(() => tileTaps[key]++);
            }
            // Same places and sizes as tiles 0 to 2, but under the root and created after the UI
            // object.
            fakes = Enumerable.Range(0, 3).Select(k => Box(root, "Fake" + k, 60 + k * 330, 1160, 300, 300)).ToArray();
            // The text lookup returns the key itself, so the test can compare a label directly
            // with its key.
            tutorial = TutorialBuilder.BuildSinglePlayer(root, screen, rightToLeft: false, key => key);
        });
        TutorialManager.OnTutorialFinished += () => finished++;
    }

    public void Dispose()
    {
        stage.Dispose();
    }

    private HeadlessHost host => stage.host;

    private static RectTransform Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        Place(go.transform, x, y, w, h);
        return go.transform;
    }

    private static void Place(RectTransform t, float x, float y, float w, float h)
    {
        // With anchors and pivot at zero, x and y are the distance from the parent's lower left
        // corner to the box's, and sizeDelta is its full size.
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.anchoredPosition = new Vector2(x, y);
        t.sizeDelta = new Vector2(w, h);
    }

    /// <summary>
    /// Single throws unless exactly one bubble is active, so this also checks that two never show
    /// together.
    /// </summary>
    private GameObject ShownBubble() => tutorial.tutorialBubbles.Single(b => b.uI!.activeSelf).uI!;

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: spans 0 to 10 and 10 to
    /// 20 give 10 &gt; 10, which is false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        MathF.Min(a.x + a.width, b.x + b.width) > MathF.Max(a.x, b.x) && MathF.Min(a.y + a.height, b.y + b.height) > MathF.Max(a.y, b.y);

    [Fact]
    public void EveryStepKeepsItsElementsInViewAndTheTapStepOnlyAnswersThePicture()
    {
        var fake = fakes[1];
        // Added before Cache, so the first picture can include it. Step 0 already has the letter
        // box, so the fake comes second there; in step 1 it is the only target.
        tutorial.AddTarget(0, fake);
        tutorial.AddTarget(1, fake);
        tutorial.Cache();
        // The first step's picture is made ahead; the others follow one step ahead of the one shown, or are
        // made on the spot when a step comes sooner.
        host.StepSeconds(1f);
        host.WaitFor(() => tutorial.maskManager!.cachedCount == 1, TimeSpan.FromSeconds(10), "the first mask");
        tutorial.Show();
        host.Step();

        var expected = new[]
        {
            ("tutorial_single_0", new[] { screen.letter!, fake }), ("tutorial_single_1", new[] { fake }), ("tutorial_single_2", new[] { screen.tabs! }),
            ("tutorial_single_3", new[] { screen.hearts! }), ("tutorial_single_4", new[] { screen.powerUps! }), ("tutorial_single_5", new[] { screen.timer! }),
            ("tutorial_single_6", Array.Empty<RectTransform>()),
        };
        for (var s = 0; s < expected.Length; s++)
        {
            var (key, shown) = expected[s];
            Assert.Equal(s, tutorial.currentStep);
            var bubble = ShownBubble();
            Assert.Equal(key, bubble.GetComponent<TutorialBubble>()!.textMessage!.text);
            // Compares the elements in order, so the target added at run time must come after the
            // built-in one.
            Assert.Equal(shown, tutorial.tutorialSteps!.steps[s].targets);
            foreach (var target in shown)
                Assert.False(Overlaps(bubble.transform.worldBounds, target.worldBounds), $"step {s}: the bubble covers {target.gameObject.name}");
            // Each step's picture leaves its elements uncovered.
            var mask = tutorial.maskManager!.rawImage!.texture!;
            foreach (var target in shown)
            {
                var c = target.worldBounds.center;
                // World y grows upwards while the picture stores its top row first, hence the
                // flip. At 4 units to a texel, a centre at y 1310 is row 327 from the bottom, read
                // at height - 1 - 327.
                Assert.Equal(0f, mask.GetPixel((int)c.X / MaskManager.UnitsPerTexel, mask.height - 1 - (int)c.Y / MaskManager.UnitsPerTexel).a);
            }

            if (s == 1)
            {
                // Taps on the darkened screen neither move on nor reach the tiles below it.
                host.Click(tiles[4].gameObject);
                host.Click(tiles[0].gameObject);
                Assert.Equal(1, tutorial.currentStep);
                // The picture the pointer shows moves on, and the real tile under it is not pressed.
                Assert.Equal(fake.worldBounds.center, tutorial.tutorialPointer!.rectTransPointer!.position);
                host.Click(fake.gameObject);
                Assert.Equal(new int[6], tileTaps);
                // The tap on the picture has already moved the tutorial on, so the Next button is
                // left alone; the next pass checks that step 2 is current.
                continue;
            }
            var last = s == expected.Length - 1;
            Assert.Equal(!last, bubble.Find("Skip")!.activeSelf);
            Assert.Equal(last ? "tutorial_start" : "tutorial_next", bubble.Find("Next/Text")!.GetComponent<Text>()!.text);
            host.Click(bubble.Find("Next")!);
        }
        Assert.Equal(1, finished);
        Assert.False(tutorial.isShowing);
        Assert.Equal(new int[6], tileTaps);
        // Once it is gone, the tiles take taps again.
        host.Click(tiles[4].gameObject);
        // Tile 4 was also clicked during step 1, so a count of exactly 1 shows that the earlier
        // tap was neither delivered nor kept for later.
        Assert.Equal(1, tileTaps[4]);
    }
}
