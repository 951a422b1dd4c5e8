/*
 * Assembles a playable-looking board without the game's start-up. Register ties each language to a
 * scene, and Build creates the managers, the board and the generator, then hands them to a
 * BoardDevDemo that starts the generation. RoundPiecesScene supplies the alphabet, and LoadContent
 * turns the matching JSON pack into the records the generator reads.
 */
using System.Numerics;
using System.Text.Json;
using Orvandel.Localization;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.UI;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>
/// Development screens of the board ("Dev Board EN", "Dev Board AR"): a real generation from the shipped
/// content and pictures behind the loading overlay, then the board with one tile of each mark — correct,
/// wrong, picked, hinted and eliminated — and the power-up bar. Not shown to players.
/// </summary>
public static class BoardDevScene
{
    /// <summary>
    /// Each value has several uses: EN names the scene, becomes the locale en, and is the file name
    /// in content/alphabets/EN.json. Its case therefore matters where file names are
    /// case-sensitive.
    /// </summary>
    public static readonly string[] Languages = { "EN", "AR" };

    /// <summary>Registers one scene per language.</summary>
    public static void Register(Runtime runtime)
    {
        // The loop variable is new on each pass, so each builder keeps its own language.
        foreach (var language in Languages) runtime.scenes.Register($"Dev Board {language}", scene => Build(scene, language));
    }

    public static void Build(Scene scene, string language)
    {
        var runtime = scene.runtime;
        // Unlike the bench's method of the same name, this one gives a new registry an Arabic
        // shaper.
        RoundPiecesScene.EnsureFonts(runtime);
        UIBuilder.CreateEventSystem(scene);
        var texts = LocalizedTextDataSet.Load(GameAssets.Resolve("texts", "texts.json"));
        var localization = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
        localization.defaultLocal = language.ToLowerInvariant();
        localization.defaultLocalizedTextDataSet = texts;
        var shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
        shared.localizedTexts = texts;
        shared.alertIconNoConnection = GameIcons.Load("no-connection", runtime.log);
        var cache = scene.CreateObject("ImageCacheManager").AddComponent<ImageCacheManager>();
        cache.cacheInDevice = false;
        // Direction comes from the locale just set, because the manager does not wake until the
        // scene does. For the same reason the board's texts are looked up in the data set
        // directly.
        var rtl = LocalizationManager.IsRightToLeft(localization.defaultLocal);

        var root = scene.CreateObject("Gameplay");
        root.transform.Stretch();
        root.AddComponent<Image>().color = BoardArt.Night;
        var uI = new GameObject("UI", root);
        uI.transform.Stretch();
        var alphabet = RoundPiecesScene.LoadAlphabet(language, runtime.log);
        // Index 1 is also the letter the demo generates for, so title and board agree; with the
        // fallback alphabet A to P that is B.
        var letter = alphabet.letters.Length > 1 ? alphabet.letters[1] : 'B';
        var title = UIBuilder.CreateLabel(uI, "Letter", letter.ToString(), 150f, BoardArt.Lime);
        title.bold = true;
        UIBuilder.Place(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(400, 220));
        var parts = BoardBuilder.Build(uI, BoardArt.Load(), rtl, key => texts.GetLocalizedText(key, true), null, top: 280f);

        var generator = root.AddComponent<ChoicesGenerator>();
        generator.loadingManager = LoadingOverlayBuilder.Build(root);
        generator.alertManager = AlertPanelBuilder.Build(root);
        // The demo reads these fields in its Start, which comes after this method has filled them.
        var demo = root.AddComponent<BoardDevDemo>();
        demo.generator = generator;
        demo.taps = parts.taps;
        demo.textPowerUps = parts.textPowerUps;
        demo.alphabet = alphabet;
        demo.reference = LoadContent(alphabet, runtime.log);
    }

    /// <summary>The shipped content pack of an alphabet as its live content, without a database.</summary>
    internal static AlphabetReference LoadContent(Alphabet alphabet, Logger log)
    {
        // Created before the file is read, so a missing or unusable pack yields a reference
        // without records, not null.
        var reference = new AlphabetReference(alphabet.name, alphabet.path, null);
        var path = GameAssets.Resolve("content", "alphabets", alphabet.name + ".json");
        try
        {
            if (EngineJson.Parse(File.ReadAllText(path), out var error, source: path, log: log) is not System.Text.Json.Nodes.JsonObject root)
            {
                // A null error here means the text parsed but its top level is not an object,
                // which is what the fallback wording says.
                log.Warning($"Board dev: {path}: {error ?? "not an object of letter records"}");
                return reference;
            }
            foreach (var (_, child) in root)
            {
                // Entries that do not convert, or that have no letter, are skipped without a log
                // line.
                if (EngineJson.TryFromJson<LetterRecord>(child?.ToJsonString(), out var record, out _) && !string.IsNullOrEmpty(record!.letter))
                {
                    // Keyed by the record's own letter, not by the property name in the file; a
                    // repeated letter takes the later record.
                    reference.letterRecords[record.letter] = record;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reading comes before any record is added, so a failure here leaves the reference
            // empty.
            log.Warning($"Board dev: {path}: {e.Message}");
        }
        return reference;
    }
}
