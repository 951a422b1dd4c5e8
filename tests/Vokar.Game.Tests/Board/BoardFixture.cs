/*
 * Builds a small board scene around ChoicesGenerator and lets a test decide which letters have
 * items and whether their pictures load. The constructor loads the scene, runs one frame, sets the
 * generator's options and fills every letter; SetItems, BreakPictures and RepairPictures then
 * change the content between runs. Generate starts a run and steps frames until a static success
 * or failure event raises one of the two counters. Pictures are decided by memoryCache, which is
 * keyed by address, so an item's url and its cache entry must change together.
 */
using Orvandel.Localization;
using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;
using Vokar.Services.Analytics;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Vokar.Game.Tests.Board;

/// <summary>Records analytics events as "name parameter=value" lines.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> events = new();
    public void LogEvent(string name, string parameter, string value) => events.Add($"{name} {parameter}={value}");
    public void LogEvent(string name, string parameter, long value) => events.Add($"{name} {parameter}={value}");
    /// <summary>
    /// The number is replaced by "~", so expected lines do not depend on a fractional value that
    /// may differ from run to run.
    /// </summary>
    public void LogEvent(string name, string parameter, double value) => events.Add($"{name} {parameter}=~");
}

/// <summary>
/// A headless board screen: shared data, a memory-only picture cache holding every content picture, the
/// alert panel, the loading overlay and the generator, over an alphabet whose content the test shapes.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public readonly GameFixture game;
    public readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// Must be set before the scene loads, as Build hands it to the shared data.
    /// </summary>
    public Alphabet alphabet;
    public AlphabetReference reference;
    public ChoicesGenerator generator = null!;
    public AlertManager alerts = null!;
    public LoadingManager loading = null!;
    public ImageCacheManager cache = null!;
    public SharedData shared = null!;
    /// <summary>
    /// Raised by the generator's events and not reset between runs, so compare against an earlier
    /// value when a test generates more than once.
    /// </summary>
    public int succeeded;
    public int failed;
    public readonly Sprite picture;

    public BoardFixture(string letters = "ABCDEFGH", int itemsPerCategory = 4)
    {
        // The order matters: analytics, alphabet and picture are ready before LoadNow calls Build,
        // and Build creates the cache and generator that the rest of the constructor fills.
        game = new GameFixture();
        game.hub.analytics = analytics;
        alphabet = new Alphabet { name = "EN", path = "alphabets/en", letters = letters.ToCharArray() };
        reference = new AlphabetReference("EN", "alphabets/en", null);
        picture = Sprite.Create(new Texture2D(4, 4));
        game.host.runtime.scenes.Register("Board", Build);
        game.host.runtime.scenes.LoadNow("Board");
        game.host.Step();
        // Set after the first frame, when the generator has read the (here empty) remote values.
        generator.loadingType = Enums.LoadingType.Sequential;
        generator.loadingPeriod = 4;
        generator.correctChoicesPerCategory = 3;
        generator.choicesPerCategory = 15;
        generator.choicesPerLetter = 3;
        generator.useRandomizer = false;
        // Runs after loading because SetItems writes to the cache, which Build creates.
        foreach (var letter in letters) SetItems(letter, itemsPerCategory);
        ChoicesGenerator.OnChoicesGenerationSucceeded += () => succeeded++;
        ChoicesGenerator.OnChoicesGenerationFailed += () => failed++;
    }

    public HeadlessHost host => game.host;

    public static string Url(char letter, int category, int item) => $"pictures/{letter}_{category}_{item}.png";

    /// <summary>Gives a letter <paramref name="count"/> items in every category, or in one category only.</summary>
    public void SetItems(char letter, int count, Enums.Category? only = null)
    {
        // The record is made on first use and reused later, so a call for one category leaves the
        // letter's other four as they were.
        if (!reference.letterRecords.TryGetValue(letter.ToString(), out var record))
        {
            record = new LetterRecord { letter = letter.ToString() };
            reference.letterRecords[record.letter] = record;
        }
        for (var c = 0; c < 5; c++)
        {
            if (only != null && (int)only != c) continue;
            // The indexes make every key and address unique: letter A, category 0, item 1 gives
            // key A01, title A-word-0-1 and url pictures/A_0_1.png. A count of zero gives an empty
            // array, not null.
            var items = Enumerable.Range(0, count)
                .Select(i => new CategoryRecord { uniqueKey = $"{letter}{c}{i}", title = $"{letter}-word-{c}-{i}", url = Url(letter, c, i) })
                .ToArray();
            switch ((Enums.Category)c)
            {
                case Enums.Category.Name: record.names = items; break;
                case Enums.Category.Plant: record.plants = items; break;
                case Enums.Category.Animal: record.animals = items; break;
                case Enums.Category.Place: record.places = items; break;
                default: record.things = items; break;
            }
            // Entries are only added: going from 4 items to 2 leaves the pictures of the dropped
            // two in the cache, though no record points to them.
            foreach (var item in items) cache.memoryCache[item.url] = picture;
        }
    }

    /// <summary>Makes a letter's pictures unloadable: addresses that leave the content folder, not in the cache.</summary>
    private static readonly int closedPort = Vokar.Tests.Shared.TinyHttpServer.ClosedPort();

    public void BreakPictures(char letter)
    {
        var record = reference.letterRecords[letter.ToString()];
        foreach (var items in new[] { record.names, record.plants, record.animals, record.places, record.things })
        {
            foreach (var item in items)
            {
                // The entry is removed under the old address before the address changes, because
                // afterwards its key could no longer be read from the item.
                cache.memoryCache.Remove(item.url);
                // Nothing listens there: a network failure, which a retry may mend.
                item.url = $"http://127.0.0.1:{closedPort}/{item.uniqueKey}.png";
            }
        }
    }

    /// <summary>Puts a broken letter's pictures into the cache, so a retry finds them.</summary>
    public void RepairPictures(char letter)
    {
        // The broken addresses stay as they are and become the cache keys, so a retry succeeds
        // from the cache without the network. The letter must already have a record.
        var record = reference.letterRecords[letter.ToString()];
        foreach (var items in new[] { record.names, record.plants, record.animals, record.places, record.things })
        {
            foreach (var item in items) cache.memoryCache[item.url] = picture;
        }
    }

    /// <summary>
    /// Five separate lists, one for each category; the lambda creates a new one every time, so no
    /// two categories share a list.
    /// </summary>
    public List<LetterChoice>[] NewBoard() => Enumerable.Range(0, 5).Select(_ => new List<LetterChoice>()).ToArray();

    /// <summary>Runs one generation to its event.</summary>
    public List<LetterChoice>[] Generate(int letterIndex = 0, int maxFrames = 4000)
    {
        var board = NewBoard();
        // Read before Generate is called, so an event raised within that very call is counted too.
        // Failure ends the wait just as success does, so a test looks at succeeded or failed to
        // learn which it was.
        var before = succeeded + failed;
        generator.Generate(letterIndex, alphabet, reference, board);
        host.RunUntil(() => succeeded + failed > before, maxFrames, "a generation event");
        return board;
    }

    /// <summary>
    /// Runs inside LoadNow. The managers are created before the generator, which receives
    /// references to the alert panel and the overlay at the end.
    /// </summary>
    private void Build(Scene scene)
    {
        var sharedObject = scene.CreateObject("SharedData");
        shared = sharedObject.AddComponent<SharedData>();
        shared.alphabets = new[] { alphabet };
        var cacheObject = scene.CreateObject("ImageCacheManager");
        cache = cacheObject.AddComponent<ImageCacheManager>();
        // Keeps pictures in memory alone, so nothing saved on disk by one test can supply a
        // picture to another.
        cache.cacheInDevice = false;
        var texts = LocalizedTextDataSet.Load(Repo.Path("src", "Vokar.Game", "assets", "texts", "texts.json"));
        shared.localizedTexts = texts;
        scene.CreateObject("Localization").AddComponent<LocalizationManager>().defaultLocalizedTextDataSet = texts;

        var alertObject = scene.CreateObject("Alert");
        // The manager sits on the parent and the panel is its child, so hiding the panel leaves
        // the object that carries the manager active.
        var alertPanel = new GameObject("Panel", alertObject);
        alertObject.AddComponent<Image>();
        alerts = alertObject.AddComponent<AlertManager>();
        alerts.uI = alertPanel;
        alerts.textTitle = new GameObject("Title", alertPanel).AddComponent<Text>();
        // Called once uI is assigned, since the panel is what gets hidden; a test thus starts with
        // no alert up.
        alerts.Hide();

        var loadingObject = scene.CreateObject("Loading");
        var overlay = new GameObject("Overlay", loadingObject);
        loading = loadingObject.AddComponent<LoadingManager>();
        loading.uI = overlay;
        loading.panelProgress = new GameObject("Progress", overlay);
        loading.imagesProgressBar = new GameObject("Bar", loading.panelProgress).AddComponent<Image>();
        // Switches off the overlay child and leaves the object with LoadingManager active.
        overlay.SetActive(false);

        generator = scene.CreateObject("Generator").AddComponent<ChoicesGenerator>();
        generator.alertManager = alerts;
        generator.loadingManager = loading;
    }

    public void Dispose()
    {
        // The game fixture owns the host and with it the scene's objects, so nothing else is
        // released here.
        game.Dispose();
    }
}
