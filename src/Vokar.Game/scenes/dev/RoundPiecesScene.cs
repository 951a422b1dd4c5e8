using System.Numerics;
using System.Text.Json;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>
/// Development screens to look at the round's pieces without a game: the letter picker in each of its modes
/// with the turn timer and the bot's card below it, in English or Arabic ("Dev Round Wheel EN", "Dev Round
/// Options AR", ...). Not shown to players.
/// </summary>
public static class RoundPiecesScene
{
    public static readonly string[] Modes = { "Wheel", "Flipper", "Options", "BotOptions" };
    public static readonly string[] Languages = { "EN", "AR" };

    /// <summary>Registers one scene per mode and language.</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var mode in Modes)
        {
            foreach (var language in Languages)
            {
                runtime.scenes.Register($"Dev Round {mode} {language}", scene => Build(scene, mode, language));
            }
        }
    }

    public static void Build(Scene scene, string mode, string language)
    {
        var runtime = scene.runtime;
        EnsureFonts(runtime);
        UIBuilder.CreateEventSystem(scene);
        var localization = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
        localization.defaultLocal = language.ToLowerInvariant();
        localization.defaultLocalizedTextDataSet = LocalizedTextDataSet.Load(GameAssets.Resolve("texts", "texts.json"));
        scene.CreateObject("SharedData").AddComponent<SharedData>();
        SoundLibraryBuilder.Build(scene, GameAssets.Resolve("sounds"), runtime.log);

        var root = scene.CreateObject("Round Pieces");
        root.transform.Stretch();
        var rtl = LocalizationManager.IsRightToLeft(localization.defaultLocal);
        var picker = LetterPickerBuilder.Build(root, rtl);

        var hud = new GameObject("HUD", root);
        UIBuilder.Place(hud, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(1040, 300));
        var timerHolder = new GameObject("Timer Holder", hud);
        // The timer keeps its place in both directions; the bot's card is a row and mirrors.
        UIBuilder.Place(timerHolder, new Vector2(0f, 0.5f), new Vector2(150f, 0), new Vector2(280, 280));
        var timer = TimerBuilder.Build(timerHolder);
        var botHolder = new GameObject("Bot Holder", hud);
        UIBuilder.Place(botHolder, new Vector2(1f, 0.5f), new Vector2(-345f, 0), new Vector2(680, 170));
        var strip = BotStripBuilder.Build(botHolder, null, rtl);

        var demo = root.AddComponent<RoundPiecesDemo>();
        demo.mode = mode;
        demo.alphabet = LoadAlphabet(language, runtime.log);
        demo.picker = picker;
        demo.timer = timer;
        demo.strip = strip;
    }

    /// <summary>Registers the game's fonts (and the Arabic shaper) when nothing has yet.</summary>
    public static FontRegistry EnsureFonts(Runtime runtime)
    {
        var fonts = runtime.GetSystem<FontRegistry>();
        if (fonts != null) return fonts;
        fonts = runtime.AddSystem(new FontRegistry(runtime.log));
        fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans.ttf"));
        fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans-Bold.ttf"), isBold: true);
        fonts.shaper ??= new ArabicLabelShaper();
        return fonts;
    }

    /// <summary>The shipped alphabet of a language, or a short Latin one (logged) when the file cannot be read.</summary>
    public static Alphabet LoadAlphabet(string name, Logger log)
    {
        var path = GameAssets.Resolve("content", "alphabets.json");
        // The game's own reader of the file (it logs what it cannot use).
        var found = SharedContent.LoadAlphabets(path).FirstOrDefault(a => string.Equals(a.name, name, StringComparison.OrdinalIgnoreCase));
        if (found != null) return new Alphabet { name = name, path = found.path, letters = found.letters };
        log.Warning($"Round pieces: {path} has no alphabet {name}.");
        return new Alphabet { name = name, letters = "ABCDEFGHIJKLMNOP".ToCharArray() };
    }
}
