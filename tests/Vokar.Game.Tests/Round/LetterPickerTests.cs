/*
 * Drives the letter picker through its three ways of choosing a letter: the spinning wheel, the
 * flipping card and the pair of options. Each test calls Open to build the scene with a seeded
 * random source, starts one of these ways, and steps frames until OnLetterPick adds to the shared
 * picks list. What is reported is an index into the alphabet, not a character. The expected
 * timings rest on the stage's 1/64 s frames, which is why several tests check the frame just
 * before an event as well as the event itself.
 */
using System.Numerics;
using Orvandel.Localization;
using Orvandel.Transitions;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Round;

public sealed class LetterPickerTests : IDisposable
{
    /// <summary>
    /// The three titles the picker can show; the tests compare textTitle with these texts, so a
    /// change here must be made there too.
    /// </summary>
    private const string Texts = """
        {"localizedTexts":[
          {"key":"letter_picker_pick","locals":[{"key":"en","text":"Pick a letter"}]},
          {"key":"letter_picker_picked","locals":[{"key":"en","text":"Your opponent's pick"}]},
          {"key":"letter_picker_picking","locals":[{"key":"en","text":"Picking the letter..."}]}
        ]}
        """;

    /// <summary>
    /// Order matters, since picks are indexes into these letters: 3 is D, 4 is E and 10 is K.
    /// </summary>
    private static readonly Alphabet Latin = new() { name = "EN", letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ".ToCharArray() };

    /// <summary>
    /// Stays null until a test calls Open, because the seed and the transition manager differ by
    /// test; host may be used only after that.
    /// </summary>
    private RoundStage? stage;
    private LetterPickerManager picker = null!;
    private SharedData shared = null!;
    /// <summary>
    /// Filled by the OnLetterPick handler in the order of the reports, so its count also shows
    /// whether a pick was announced twice.
    /// </summary>
    private readonly List<int> picks = new();

    public void Dispose() => stage?.Dispose();

    private HeadlessHost host => stage!.host;

    /// <summary>
    /// Builds the scene and only then subscribes to the class-wide pick event. The shared data and
    /// the localized texts are created ahead of the picker. A second call within one test needs the
    /// previous stage disposed first, as the skip test does.
    /// </summary>
    private void Open(int seed = 7, bool transitionManager = false)
    {
        stage = new RoundStage(scene =>
        {
            var events = UIBuilder.CreateEventSystem(scene);
            if (transitionManager)
            {
                var transitions = scene.CreateObject("Transitions").AddComponent<TransitionManager>();
                transitions.eventSystem = events;
                transitions.materialTransition = new Material(TransitionManager.DefaultShader);
            }
            shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
            var localization = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
            localization.defaultLocalizedTextDataSet = LocalizedTextDataSet.Parse(Texts, "test");
            var root = scene.CreateObject("Screen");
            root.transform.Stretch();
            picker = LetterPickerBuilder.Build(root, rightToLeft: false);
            // The relay would build a sound library on first use; these tests listen for picks only.
            picker.sFXHandler = null;
            picker.spinner!.sFXHandler = null;
            picker.flipper!.sFXHandler = null;
        }, seed);
        LetterPickerManager.OnLetterPick += picks.Add;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheWheelReportsTheLetterWhoseSectionRestsUnderThePointerAfterSlowingDown(int seed)
    {
        Open(seed);
        picker.ShowSpinner(Latin);
        Assert.True(picker.uI!.activeSelf);
        Assert.True(picker.spinnerPanel!.activeSelf);
        Assert.False(picker.flipperPanel!.activeSelf || picker.optionsPanel!.activeSelf);
        Assert.Equal("Picking the letter...", picker.textTitle!.text);
        // Records how far the wheel turns in each frame, so that its speed can be judged after it
        // has stopped. The limit of 3000 frames keeps a wheel that never rests from hanging the
        // test; the single-pick check then fails instead.
        var face = picker.spinner!.face!;
        var turned = new List<float>();
        var last = face.transform.localEulerAngles.Z;
        for (var frame = 0; frame < 3000 && picker.spinner.isSpinning; frame++)
        {
            host.Step();
            var z = face.transform.localEulerAngles.Z;
            turned.Add(z - last);
            last = z;
        }
        Assert.Single(picks);
        var letter = picks[0];
        Assert.InRange(letter, 0, LetterPickerManager.WheelSections - 1);

        // The section under the pointer's tip, found on the drawn wheel.
        var pointer = picker.spinner.pointer!;
        // Takes the middle of the pointer's yMin edge into world space, then looks for the closest
        // label. This finds the winner from the drawn positions, independently of the spinner's
        // own reading of its angle.
        var tip = Vector2.Transform(new Vector2(0, pointer.rect.yMin), pointer.localToWorldMatrix);
        var nearest = Enumerable.Range(0, face.labels.Length).MinBy(s => Vector2.Distance(face.labels[s].transform.position, tip));
        Assert.Equal(letter, nearest);
        Assert.Equal(Latin.letters[letter].ToString(), face.labels[nearest].text);
        // A section is 30 degrees wide, so a remainder of 0 means the wheel did not rest halfway
        // between two sections.
        Assert.Equal(0, picker.spinner.ReadAngle() % 30);

        // Half a section a frame at first; at the end a step only every few frames.
        var moving = turned.Where(d => d != 0).ToList();
        // Counts frames with movement, each a step of 15 degrees at first. The tail below is the
        // last 40 frames up to the final movement; at least 20 of them must be still, which shows
        // the steps growing further apart.
        Assert.InRange(moving.Count, 150, 300);
        Assert.All(turned.Take(20), d => Assert.Equal(15f, d, 3));
        var tail = turned.Take(turned.FindLastIndex(d => d != 0) + 1).TakeLast(40).ToList();
        Assert.True(tail.Count(d => d == 0) >= 20, "the wheel should slow down before it stops");
    }

    [Fact]
    public void AWheelRestingAt360DegreesReportsSectionZeroAndASecondSpinIsRefused()
    {
        Open();
        var winners = new List<int>();
        WheelSpinner.OnSpinnerWinner += winners.Add;
        var spinner = picker.spinner!;
        // Shows the panel directly rather than through ShowSpinner, so that the test can set the
        // starting angle and the range of steps itself. 299.7 + 4 × 15 = 359.7, a full turn once
        // rounded, which must wrap to section 0 rather than give a thirteenth section.
        picker.uI!.SetActive(true);
        spinner.wheel!.localEulerAngles = new Vector3(0, 0, 299.7f);
        Assert.True(spinner.Spin(12, 4, 5)); // exactly four half-section steps: 359.7 reads 360
        Assert.False(spinner.Spin(12, 150, 300));
        host.RunUntil(() => winners.Count > 0, 200);
        Assert.Equal(new[] { 0 }, winners);
        // The spinner's winner has to travel on through the picker and come out as the picked
        // letter.
        Assert.Equal(new[] { 0 }, picks);
        Assert.False(spinner.isSpinning);
    }

    /// <summary>
    /// Multiplies steps by tenths / 10 and rounds: 165 × 0.7 = 115.5 gives 116 and 155 × 0.7 =
    /// 108.5 gives 108, both the even neighbour. Rounding halves up would give 109 for the second
    /// and 3 instead of 2 for 5 × 0.5.
    /// </summary>
    [Theory]
    [InlineData(165, 7, 116)]
    [InlineData(155, 7, 108)]
    [InlineData(5, 5, 2)]
    [InlineData(7, 5, 4)]
    [InlineData(299, 9, 269)]
    public void TheSpinsSlowDownPointsRoundHalvesToEven(int steps, int tenths, int expected) =>
        Assert.Equal(expected, WheelSpinner.RoundTenths(steps, tenths));

    [Fact]
    public void AFixedFlipOfZeroFlipsShowsTheLetterAtOnceAndReportsItAfterTheCoolPeriods()
    {
        Open();
        picker.ShowFlipper(Latin, 4, 0);
        Assert.True(picker.flipperPanel!.activeSelf);
        Assert.Equal("E", picker.flipper!.textLetter!.text);
        // 1.25 s is 80 frames: after 79 nothing is reported, and the 80th brings the pick.
        host.Step(RoundStage.Frames(1.25f) - 1);
        Assert.Empty(picks);
        host.Step();
        Assert.Equal(new[] { 4 }, picks);
        Assert.Equal(1f, picker.flipper.letterTrans!.localScale.X, 3);
    }

    /// <summary>
    /// With three letters, the target C and three flips, the card must show four letters, the
    /// starting one included, with C held back to the end: A B A C or B A B C.
    /// </summary>
    [Theory]
    [InlineData("ABC", 2, 3)]
    [InlineData("AB", 1, 4)]
    [InlineData("AB", 0, 2)]
    [InlineData("A", 0, 2)]
    public void AFixedFlipShowsOtherLettersOneAfterAnotherThenLandsOnTheGivenOne(string letters, int letter, int flips)
    {
        Open();
        var alphabet = new Alphabet { name = "EN", letters = letters.ToCharArray() };
        picker.ShowFlipper(alphabet, letter, flips);
        var shown = Watch();
        Assert.Equal(new[] { letter }, picks);
        Assert.Equal(flips, picker.flipper!.flipsMade);
        Assert.Equal(letters[letter], shown[^1]);
        // One or two letters cannot avoid repeats; such a flip must still end, on the given letter.
        if (letters.Length < 3) return;
        Assert.Equal(flips + 1, shown.Count);
        Assert.DoesNotContain(letters[letter], shown.Take(shown.Count - 1));
        AssertNoRepeats(shown);
    }

    /// <summary>
    /// With no letter given, the number of flips and the letters come from the seeded random
    /// source, so the test checks rules that hold for different seeds instead of fixed letters.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void AFreeFlipMakesTwoToFiveFlipsWithoutRepeatsAndReportsTheLastLetter(int seed)
    {
        Open(seed);
        picker.ShowFlipper(Latin);
        Assert.True(picker.flipper!.isFlipping);
        Assert.False(picker.flipper.Flip(Latin, 0, 9, 9)); // refused: changes nothing below
        var shown = Watch();
        Assert.Single(picks);
        Assert.InRange(picker.flipper!.flipsMade, picker.minFlips, picker.maxFlips);
        // One more than the flips, because the letter on the card before the first flip is counted
        // too.
        Assert.Equal(picker.flipper.flipsMade + 1, shown.Count);
        Assert.Equal(Latin.letters[picks[0]], shown[^1]);
        AssertNoRepeats(shown);
    }

    [Fact]
    public void TheBotsOptionIsShownLockedAndPickedAfterOneAndAHalfSeconds()
    {
        Open();
        var letters = new[] { 3, 10 };
        // The last argument is a position within the two options, not a letter: 1 selects the
        // second entry, so the reported pick is 10, or K.
        picker.Show(Latin, letters, 1);
        Assert.Equal("Your opponent's pick", picker.textTitle!.text);
        Assert.True(picker.optionsPanel!.activeSelf);
        Assert.Equal(new[] { "D", "K" }, picker.textOptions.Select(t => t.text));
        Assert.All(picker.options, b => Assert.False(b.interactable));
        Assert.Equal(shared.colorBase, Colour(0));
        Assert.Equal(shared.colorSelected, Colour(1));
        // 1.5 s is 96 frames; the bot's pick must not come on the 95th.
        host.Step(RoundStage.Frames(1.5f) - 1);
        Assert.Empty(picks);
        host.Step();
        Assert.Equal(new[] { 10 }, picks);
        Assert.True(picker.optionMarks[1].activeSelf);
        Assert.False(picker.optionMarks[0].activeSelf);
    }

    [Fact]
    public void ThePlayersTapPicksThatOptionOnceAndLocksBoth()
    {
        Open();
        // -1 means that no bot has chosen, which leaves both buttons open to the player. Waiting 3
        // s, twice the bot's delay, proves that nothing is picked without a tap.
        picker.Show(Latin, new[] { 5, 20 }, -1);
        Assert.Equal("Pick a letter", picker.textTitle!.text);
        Assert.All(picker.options, b => Assert.True(b.interactable));
        Assert.All(picker.options, (_, i) => Assert.Equal(shared.colorBase, Colour(i)));
        host.Step(RoundStage.Frames(3f));
        Assert.Empty(picks);
        host.Click(picker.options[0].gameObject);
        Assert.Equal(new[] { 5 }, picks);
        Assert.All(picker.options, b => Assert.False(b.interactable));
        Assert.Equal(shared.colorSelected, Colour(0));
        Assert.True(picker.optionMarks[0].activeSelf);
        // Taps on both options after the pick must add nothing, neither a different letter nor the
        // same one again.
        host.Click(picker.options[1].gameObject);
        host.Click(picker.options[0].gameObject);
        Assert.Equal(new[] { 5 }, picks);
    }

    // The wheel, and the flipper bound for a given letter: a tap in the first second does nothing; after it, the same letter comes at once.
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 3)]
    [InlineData(true, 11)]
    [InlineData(false, 11)]
    public void ATapSkipsTheAnimationOnceItHasRunASecondAndTheSameLetterWins(bool wheel, int seed)
    {
        // Plays one full animation on a fresh stage and returns its letter and duration. Both runs
        // use the same seed, so a skip that changed where the animation lands would show up as a
        // different letter. For the flipper the seed also serves as the target letter, 3 for D and
        // 11 for L.
        int Run(bool skip, out float seconds)
        {
            stage?.Dispose();
            picks.Clear();
            Open(seed);
            if (wheel) picker.ShowSpinner(Latin);
            else picker.ShowFlipper(Latin, seed, 8);
            var panel = wheel ? picker.spinnerPanel! : picker.flipperPanel!;
            var frames = 0;
            if (skip)
            {
                host.Step(RoundStage.Frames(0.5f));
                host.Click(panel);
                Assert.Empty(picks);
                Assert.False(picker.skipHint!.activeSelf);
                host.Step(RoundStage.Frames(0.6f));
                Assert.True(picker.skipHint.activeSelf, "the skip hint shows after a second");
                host.Click(panel);
                // RunUntil counts just its own frames, so the 32 + 38 = 70 stepped before it are
                // added here, and two more besides.
                frames = RoundStage.Frames(1.1f) + 2;
            }
            frames += host.RunUntil(() => picks.Count > 0, 3000, "the pick");
            seconds = frames * RoundStage.Frame;
            // Single also fails if the skipped animation reports a second time in the same frame.
            return picks.Single();
        }

        var full = Run(skip: false, out var fullSeconds);
        var skipped = Run(skip: true, out var skippedSeconds);
        Assert.Equal(full, skipped);
        Assert.True(skippedSeconds < fullSeconds - 1f, $"skipped after {skippedSeconds:0.00} s, full run {fullSeconds:0.00} s");
        Assert.InRange(skippedSeconds, 1.1f, 2.5f);
    }

    [Fact]
    public void HidingWithTransitionsWaitsHalfTheTransitionBeforeThePanelGoes()
    {
        Open(transitionManager: true);
        shared.useTransitions = true;
        shared.transitionDuration = 1f;
        picker.ShowFlipper(Latin, 0, 0);
        Assert.True(picker.uI!.activeSelf);
        // Half of the 1 s transition is 32 frames: after Hide the panel must survive 31 of them
        // and be gone two frames later.
        host.Step(RoundStage.Frames(0.5f));
        picker.Hide();
        host.Step(RoundStage.Frames(0.5f) - 1);
        Assert.True(picker.uI.activeSelf);
        host.Step(2);
        Assert.False(picker.uI.activeSelf);
    }

    private Color Colour(int option) => ((Image)picker.options[option].targetGraphic!).color;

    /// <summary>Steps until the pick and returns each letter the card showed, in order.</summary>
    private List<char> Watch()
    {
        // Reads the card before each step and stops at the pick. This catches the final letter
        // because the card shows it some frames before reporting it. If no pick comes within 2000
        // frames, the list is returned anyway and the caller's check of picks fails.
        var shown = new List<char>();
        var text = picker.flipper!.textLetter!;
        for (var frame = 0; frame < 2000 && picks.Count == 0; frame++)
        {
            // A letter shown twice in a row would merge here, so the count of shown letters also checks for repeats.
            if (text.text.Length == 1 && (shown.Count == 0 || shown[^1] != text.text[0])) shown.Add(text.text[0]);
            host.Step();
        }
        return shown;
    }

    private static void AssertNoRepeats(List<char> shown)
    {
        for (var i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
    }
}
