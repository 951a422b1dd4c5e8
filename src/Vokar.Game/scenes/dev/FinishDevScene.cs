/*
 * Shows end-of-game panels from made-up picks. Build prepares what the panels lean on, such as
 * texts, player data and sounds, and attaches a Driver carrying the chosen view. When the Driver
 * starts, it sets the coin balance, copies the sample board into a player sheet and a bot sheet,
 * and builds the panel for the view. The finish and results panels are then shown from a routine
 * one frame later, while the tiles are shown at once.
 */
using System.Collections;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>
/// A look at the end-of-game panels filled with sample games, without playing one. VOKAR_DEV_VIEW picks
/// the view: win (default), lose, draw, detailed, counting, results, best, empty, nocoins, rewards, tiles;
/// the language is the stored one (--language). Not shown to players.
/// </summary>
public static class FinishDevScene
{
    public const string SceneName = "Dev Finish";

    public static void Build(Scene scene)
    {
        var runtime = scene.runtime;
        // Shaping is turned on here because EnsureFonts leaves it alone, both for a new registry
        // and for one it finds.
        BoardBenchScene.EnsureFonts(runtime).UseArabicShaping();
        var texts = LocalizedTextDataSet.Load(GameAssets.Resolve("texts", "texts.json"));
        var localization = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
        localization.defaultLocalizedTextDataSet = texts;
        scene.CreateObject("SharedData").AddComponent<SharedData>().localizedTexts = texts;
        // The Driver reads PlayerDataManager.Instance without a null check, so this object has to
        // be in the scene.
        scene.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>();
        SoundLibraryBuilder.Build(scene, GameAssets.Resolve("sounds"), runtime.log);
        UIBuilder.CreateEventSystem(scene);
        var canvas = scene.CreateObject("Canvas");
        canvas.transform.Stretch();
        canvas.AddComponent<Image>().color = Art.Night;
        // The panels are laid out once the language is known (the localization manager wakes with the scene).
        canvas.AddComponent(new Driver { view = Environment.GetEnvironmentVariable("VOKAR_DEV_VIEW") ?? "win" });
        // Registered here for runs without the game's own screens; when RegisterScenes has run,
        // its guarded builder stays in place.
        if (!runtime.scenes.IsRegistered(Consts.Scene_Store)) runtime.scenes.Register(Consts.Scene_Store, StoreScene.Build);
    }

    /// <summary>A sample pick: a shipped picture and its word in the current language.</summary>
    public static LetterChoice Choice(string picture, string en, string ar)
    {
        // The title follows the language at the moment of the call, so choices are made once the
        // language is known. The picture name serves as the unique key and, with .png added, as
        // the url.
        var record = new RemoteDataManager.CategoryRecord { title = Art.RightToLeft ? ar : en, url = picture + ".png", uniqueKey = picture };
        // The letter is the title's first character: Fox gives F in a left-to-right language. An
        // empty title gives a space.
        return new LetterChoice { letter = record.title.Length > 0 ? record.title[0] : ' ', sprite = Art.Picture(picture), categoryRecord = record };
    }

    /// <summary>The sample board's correct picks per category.</summary>
    public static LetterChoice[][] SampleBoard() => new[]
    {
        new[] { Choice("mouse-face", "Sami", "سامي") },
        new[] { Choice("seedling", "Sprout", "شتلة"), Choice("herb", "Sage", "شيح") },
        new[] { Choice("fox-face", "Fox", "ثعلب"), Choice("lion-face", "Lion", "أسد"), Choice("zebra-face", "Zebra", "حمار وحشي") },
        new[] { Choice("house-building", "House", "بيت"), Choice("world-map", "Map", "خريطة") },
        new[] { Choice("crown", "Crown", "تاج"), Choice("balloon", "Balloon", "بالون"), Choice("coin", "Coin", "عملة") },
    };

    /// <summary>
    /// Does its work in Start rather than in Build, since both the sample words and the panel
    /// layout depend on the current language.
    /// </summary>
    private sealed class Driver : Component
    {
        public string view = "";

        protected override void Start()
        {
            var player = PlayerDataManager.Instance!;
            // Adding the difference brings a stored balance to a known figure: from 50 it adds 70
            // to reach 120, and from 200 it adds -80.
            player.AddCoins((view == "nocoins" ? 2 : 120) - player.GetCoins());
            var canvas = gameObject;
            var board = SampleBoard();
            var main = new PlayerSelectionSheet();
            var bot = new PlayerSelectionSheet();
            for (var i = 0; i < 5; i++)
            {
                // In the default view the bot gets a pick when k + i is even: for category 2 that
                // is Fox and Zebra but not Lion. The player then holds all 11 picks and the bot 7;
                // in the draw view both hold 11.
                for (var k = 0; k < board[i].Length; k++)
                {
                    if (view != "empty") main.AddSelectedChoice((Enums.Category)i, board[i][k]);
                    // The bot shares some picks and misses others, so both columns have something to show.
                    if (view == "draw" || (k + i) % 2 == 0 || view == "lose") bot.AddSelectedChoice((Enums.Category)i, board[i][k]);
                }
            }
            switch (view)
            {
                case "results":
                case "best":
                case "empty":
                case "nocoins":
                case "rewards":
                {
                    // Best score and bonus are written before the panel is built and shown. The
                    // best view stores a low 8, so the sample game has little to beat.
                    player.playerData.bestScore = view == "best" ? 8 : 60;
                    // The no-coins view goes straight to the alert: nothing to pay first.
                    runtime.prefs.SetInt(Consts.PLayerPrefs_WinBonus, view == "nocoins" ? 0 : 15);
                    var results = FinishScreensBuilder.BuildResults(canvas);
                    StartRoutine(Results(results, main));
                    break;
                }
                case "tiles":
                    Tiles(canvas, board);
                    break;
                // Takes win, lose, draw, detailed and counting, and also any unknown name, which
                // looks like win.
                default:
                {
                    var finish = FinishScreensBuilder.BuildFinish(canvas);
                    // The flags are set between building the panel and the routine's Show on the
                    // next frame.
                    if (view == "detailed") finish.simplified = false;
                    if (view == "counting") finish.flashing = true;
                    StartRoutine(Finish(finish, main, bot));
                    break;
                }
            }
        }

        private IEnumerator Finish(GameFinishSinglePlayerManager finish, PlayerSelectionSheet main, PlayerSelectionSheet bot)
        {
            // Gives the panel built in this frame one frame to start before it is shown.
            yield return null;
            finish.Show(main, bot, 187f);
        }

        private IEnumerator Results(ResultsManager results, PlayerSelectionSheet main)
        {
            yield return null;
            // Waits for the results to finish showing, so that Replay and Menu below act on a
            // completed panel. With 2 coins and no bonus, Replay brings up the no-coins alert.
            yield return results.Show(main, 96f, view is "empty" or "nocoins" ? 0 : 7);
            if (view == "nocoins") results.Replay();
            if (view == "rewards") results.Menu();
        }

        private static void Tiles(GameObject canvas, LetterChoice[][] board)
        {
            // Covers four cases: a valid pick of the player, an invalid one of the opponent, and
            // an empty slot for each.
            var picks = new (LetterChoice? choice, bool valid, int score, bool opponent)[]
            {
                (board[2][0], true, 25, false), (board[2][1], false, 0, true), (null, false, 0, false), (null, false, 0, true),
            };
            for (var i = 0; i < picks.Length; i++)
            {
                var (choice, valid, score, opponent) = picks[i];
                // Lays the tiles out two by two. The remainder gives x of -220 or 220, and the
                // whole-number division gives y of 300 or -260: tile 3 lands at 220, -260.
                var tile = FinishScreensBuilder.BuildChoiceStats(canvas, "Tile" + i,
                    new System.Numerics.Vector2((i % 2 - 0.5f) * 440f, 300f - i / 2 * 560f), 300f, true);
                tile.SetUp(choice, valid, score, opponent);
                tile.Show(true, true);
            }
        }
    }
}
