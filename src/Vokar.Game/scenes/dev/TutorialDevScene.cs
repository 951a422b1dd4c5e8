/*
 * Assembles a sample game screen and runs the tutorial over it without the real gameplay
 * controller. Build creates the services, header, board, generator and tutorial, then hands them
 * to a Driver. The Driver's Start sets up the generator, requests choices for one letter and gives
 * the tutorial its last targets. When the generator reports success, the handler fills the board
 * from the same lists that were passed to the generator, resets the timer and opens the tutorial.
 * Nothing is shown on the board until that event arrives.
 */
using System.Numerics;
using Orvandel.Localization;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>
/// Development screen "Dev Tutorial": a sample single-player screen (letter, timer, hearts, a board generated
/// from the shipped content, power-ups) with the first-game tutorial over it, in the language chosen with
/// --language. VOKAR_DEV_STEP = N opens it at step N. Not shown to players.
/// </summary>
public static class TutorialDevScene
{
    public const string SceneName = "Dev Tutorial";

    public static void Build(Scene scene)
    {
        var runtime = scene.runtime;
        var log = runtime.log;
        GameFonts.Register(runtime);
        UIBuilder.CreateEventSystem(scene);
        var texts = LocalizedTextDataSet.Load(SharedContent.TextsPath);
        var localization = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
        localization.defaultLocalizedTextDataSet = texts;
        var language = runtime.prefs.HasKey(LocalizationManager.PreferenceKey) ? runtime.prefs.GetString(LocalizationManager.PreferenceKey) : "en";
        var rtl = LocalizationManager.IsRightToLeft(language);
        // Shared by the board and the tutorial, so both look up their words in the same data set
        // through the same manager.
        string? Text(string key) => texts.GetLocalizedText(key, true, localization);
        var shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
        shared.localizedTexts = texts;
        shared.alertIconNoConnection = SharedContent.LoadSprite(SharedContent.NoConnectionIconPath, "no-connection");
        var cache = scene.CreateObject("ImageCacheManager").AddComponent<ImageCacheManager>();
        cache.cacheInDevice = false;

        var root = scene.CreateObject("Gameplay");
        root.transform.Stretch();
        root.AddComponent<Image>().color = BoardArt.Night;
        var uI = new GameObject("UI", root);
        uI.transform.Stretch();

        var alphabet = RoundPiecesScene.LoadAlphabet(rtl ? "AR" : "EN", log);
        // Takes the second letter, or the first when the alphabet has only one. The alphabet must
        // hold at least one letter, as the label below indexes it straight away.
        var letterIndex = Math.Min(1, alphabet.letters.Length - 1);
        var letter = UIBuilder.CreateLabel(uI, "Letter", alphabet.letters[letterIndex].ToString(), 150f, BoardArt.Lime);
        letter.bold = true;
        UIBuilder.Place(letter.gameObject, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(300, 220));
        // The header reads in order, so it is mirrored in Arabic: the timer leads, the hearts follow.
        var lead = rtl ? 1f : 0f;
        // Offsets are multiplied by this sign so that they point into the screen from whichever
        // edge is the anchor. The timer sits at +150 from the left edge in English and at -150
        // from the right edge in Arabic; the hearts use the opposite edge and the opposite sign.
        var inward = rtl ? -1f : 1f;
        var timerHolder = new GameObject("Timer Holder", uI);
        UIBuilder.Place(timerHolder, new Vector2(lead, 1), new Vector2(inward * 150, -150), new Vector2(230, 230));
        var timer = TimerBuilder.Build(timerHolder, 230f);
        var hearts = new GameObject("Hearts", uI);
        UIBuilder.Place(hearts, new Vector2(1 - lead, 1), new Vector2(-inward * 200, -150), new Vector2(340, 130));
        for (var k = 0; k < 3; k++)
        {
            var heart = UIBuilder.CreateLabel(hearts, "Heart" + k, "\u2665", 96f, BoardArt.Wrong);
            heart.transform.anchorMin = heart.transform.anchorMax = new Vector2(0.5f, 0.5f);
            // Centres the row on the middle heart: k = 0, 1, 2 gives x = -105, 0, 105.
            UIBuilder.Place(heart.gameObject, new Vector2(0.5f, 0.5f), new Vector2((k - 1) * 105f, 0), new Vector2(110, 130));
        }
        // The header's lowest edge is the timer's, 150 + 230 / 2 = 265 below the top, so 300 keeps
        // the board clear of it.
        var board = BoardBuilder.Build(uI, BoardArt.Load(), rtl, Text, null, top: 300f);

        var generator = root.AddComponent<ChoicesGenerator>();
        generator.loadingManager = LoadingOverlayBuilder.Build(root);
        generator.alertManager = AlertPanelBuilder.Build(root);
        var fakes = TutorialBuilder.FakeTileTargets(board.taps.categoryScrolls[0]);
        // Above the screen's own UI and outside it, as the gameplay screen places it.
        var tutorial = TutorialBuilder.BuildSinglePlayer(root, new TutorialBuilder.SinglePlayerTargets(letter.transform,
            board.root.Find("Tabs")?.transform, hearts.transform, board.root.Find("PowerUps")?.transform, timer.transform), rtl, Text);

        // The fields are filled after the component is added, so code that needs them belongs in
        // Start or later; OnEnable only subscribes.
        var driver = root.AddComponent<Driver>();
        driver.generator = generator;
        driver.taps = board.taps;
        driver.textPowerUps = board.textPowerUps;
        driver.timer = timer;
        driver.tutorial = tutorial;
        driver.fakes = fakes;
        driver.alphabet = alphabet;
        driver.letterIndex = letterIndex;
        driver.reference = BoardDevScene.LoadContent(alphabet, log);
        // An unset or non-numeric value gives 0, which leaves the tutorial on its opening step; a
        // negative number does the same, as the skipping loop then never runs.
        driver.startStep = int.TryParse(Environment.GetEnvironmentVariable("VOKAR_DEV_STEP"), out var step) ? step : 0;
    }

    private sealed class Driver : Component
    {
        public ChoicesGenerator? generator;
        public TapsManagerVokar? taps;
        public Text[] textPowerUps = Array.Empty<Text>();
        public Timer? timer;
        public TutorialManager? tutorial;
        public RectTransform[] fakes = Array.Empty<RectTransform>();
        public Alphabet alphabet = new();
        public int letterIndex;
        public AlphabetReference? reference;
        public int startStep;

        /// <summary>
        /// One list per category. The generator receives these lists in Start and the success
        /// handler reads them back, so the array and its lists must stay the same objects in
        /// between.
        /// </summary>
        private readonly List<LetterChoice>[] choices = Enumerable.Range(0, 5).Select(_ => new List<LetterChoice>()).ToArray();

        /// <summary>
        /// The event is static and outlives this scene. Without the matching removal in OnDisable
        /// it would keep the Driver referenced and call it for later generations too.
        /// </summary>
        protected override void OnEnable() => ChoicesGenerator.OnChoicesGenerationSucceeded += ChoicesGenerator_OnChoicesGenerationSucceeded;

        protected override void OnDisable() => ChoicesGenerator.OnChoicesGenerationSucceeded -= ChoicesGenerator_OnChoicesGenerationSucceeded;

        protected override void Start()
        {
            // If any of these is missing, nothing is generated, so the success event is not
            // triggered from here and the tutorial stays closed.
            if (generator == null || reference == null || tutorial == null) return;
            // These settings have to be in place before Generate is called below.
            generator.loadingType = Enums.LoadingType.Parallel;
            generator.loadingPeriod = 4;
            generator.correctChoicesPerCategory = 3;
            generator.choicesPerCategory = 15;
            generator.choicesPerLetter = 3;
            generator.Generate(letterIndex, alphabet, reference, choices);
            // As the gameplay controller does after a pick: one fake picture for the first two steps, then the cache.
            if (fakes.Length > 0)
            {
                // Picked once and used for both steps, so the two point at the same tile.
                var fake = fakes[GameRandom.Shared.Next(0, fakes.Length)];
                tutorial.AddTarget(0, fake);
                tutorial.AddTarget(1, fake);
            }
            tutorial.Cache();
        }

        private void ChoicesGenerator_OnChoicesGenerationSucceeded()
        {
            if (taps == null || tutorial == null) return;
            // Shuffled in place before the board gets the lists, so the tiles do not follow the
            // order in which the generator left them.
            foreach (var list in choices) list.Shuffle2();
            taps.Show(choices, alphabet.letters[letterIndex]);
            timer?.ResetTime(90);
            string[] counts = { "3", "1", "2" };
            // Stops at the shorter of the two arrays: missing labels do no harm, and a fourth
            // label would keep its text.
            for (var k = 0; k < textPowerUps.Length && k < counts.Length; k++) textPowerUps[k].text = counts[k];
            tutorial.Show();
            // Show must come first, because the loop runs only while the tutorial is showing. A
            // start step of 3 calls Next three times; a number past the end stops as soon as the
            // tutorial closes.
            for (var k = 0; k < startStep && tutorial.isShowing; k++) tutorial.Next();
        }
    }
}
