/*
 * Lays out the tutorial texts from the game's own text file with its own fonts and checks that
 * they fit their bubbles, in English and in Arabic. The constructor loads a scene with the
 * localization manager, an event system and an empty stretched screen. The test switches the
 * language, builds both tutorials over boxes on that screen and plays them one after the other,
 * measuring the message and both button captions at each step.
 */
using System.Numerics;
using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Tutorial;

/// <summary>Every shipped tutorial message and caption fits its bubble in both languages, at a readable size.</summary>
public sealed class TutorialTextFitTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FontRegistry fonts;
    private LocalizedTextDataSet texts = null!;
    private LocalizationManager manager = null!;
    private GameObject screen = null!;

    public TutorialTextFitTests()
    {
        fonts = FontSetup.AddGameFonts(host.runtime);
        host.runtime.scenes.Register("Screen", scene =>
        {
            texts = LocalizedTextDataSet.Load(Repo.Path("src", "Vokar.Game", "assets", "texts", "texts.json"));
            // The data set is given to the manager before it is attached, so the component never
            // sits on the object without its texts.
            manager = scene.CreateObject("Localization").AddComponent(new LocalizationManager { defaultLocalizedTextDataSet = texts });
            UIBuilder.CreateEventSystem(scene);
            screen = scene.CreateObject("Screen");
            screen.transform.Stretch();
        });
        host.runtime.scenes.LoadNow("Screen");
        host.Step();
    }

    public void Dispose()
    {
        // An object turns up once for each of its components, hence Distinct, and ToArray fixes
        // the list before anything is destroyed. The step after it runs while the fonts and host
        // still exist.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        fonts.Dispose();
        host.Dispose();
    }

    private RectTransform Box(string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, screen);
        go.transform.anchorMin = go.transform.anchorMax = go.transform.pivot = Vector2.Zero;
        go.transform.anchoredPosition = new Vector2(x, y);
        go.transform.sizeDelta = new Vector2(w, h);
        return go.transform;
    }

    // Arabic lines are wrapped on the shaped text in reading order and drawn in visual order, which can come out
    // a little wider than the wrap measured; the boxes keep at least 40 units of card around them, so a line
    // may reach 20 into that margin and still read clear of the card's edge.
    private const float ShapingSlack = 20f;

    /// <summary>
    /// Checks size and font together: text that shrinks to fit its box could pass the size check
    /// and still be too small to read. Layout is forced first so both figures belong to the current
    /// text.
    /// </summary>
    private static void AssertFits(Text label, float minFontSize, string what)
    {
        label.ForceLayout();
        var box = label.transform.rect;
        var size = label.layout.size;
        Assert.True(size.X <= box.width + ShapingSlack && size.Y <= box.height + 1,
            $"{what}: needs {size} in {box.width}x{box.height} at {label.resolvedFontSize}: {label.text}");
        Assert.True(label.resolvedFontSize >= minFontSize, $"{what}: shrank to {label.resolvedFontSize}: {label.text}");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void EveryStepReadsInsideItsBubble(string local)
    {
        // The language is set before the tutorials are built, because the reading direction is
        // handed to the builder once, at that point.
        manager.Switch(local);
        string? Text(string key) => texts.GetLocalizedText(key, true, manager);
        var letter = Box("Letter", 390, 1660, 300, 220);
        var timer = Box("Timer", 35, 1655, 230, 230);
        var tutorials = new[]
        {
            TutorialBuilder.BuildSinglePlayer(screen, new TutorialBuilder.SinglePlayerTargets(letter, Box("Tabs", 20, 1490, 1040, 128),
                Box("Hearts", 700, 1700, 340, 130), Box("PowerUps", 20, 10, 1040, 200), timer), local == "ar", Text),
            TutorialBuilder.BuildMultiplayer(screen, new TutorialBuilder.MultiplayerTargets(letter, Box("Stop", 700, 1700, 340, 130), timer),
                local == "ar", Text),
        };
        host.Step();
        foreach (var tutorial in tutorials)
        {
            tutorial.Show();
            // Next closes the tutorial after its last step, which ends the loop. The step index is
            // used only while the tutorial is showing.
            while (tutorial.isShowing)
            {
                var step = tutorial.tutorialSteps!.steps[tutorial.currentStep];
                var bubble = tutorial.tutorialBubbles.Single(b => b.uI!.activeSelf);
                // The expected text comes from the same lookup the builder was given, so a bubble
                // still holding another step's message fails here.
                Assert.Equal(Text(step.messageKey), bubble.textMessage!.text);
                Assert.Equal(local == "ar", bubble.textMessage.isRightToLeftText);
                AssertFits(bubble.textMessage, 36f, step.messageKey);
                AssertFits(bubble.uI!.Find("Next/Text")!.GetComponent<Text>()!, 36f, "Next");
                // Skip is measured on the last step too, where the single-player tutorial hides
                // it. Its caption may shrink to 32, the other two only to 36.
                AssertFits(bubble.uI.Find("Skip/Text")!.GetComponent<Text>()!, 32f, "Skip");
                tutorial.Next();
            }
        }
    }
}
