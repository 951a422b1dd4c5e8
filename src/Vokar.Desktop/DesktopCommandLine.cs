/*
 * Turns the argument array into one DesktopOptions record and hands it to the caller's run
 * function, whose result becomes the exit code. Text goes through three stages: the library's own
 * parsing, the Parse helpers that convert strings to typed values, and Validate for ranges and
 * combinations. The helpers and Validate share one error list and do not throw on bad text, so a
 * user sees the problems of those two stages together. The run function is called only when that
 * list is empty.
 */
using System.CommandLine;
using System.Globalization;
using Vokar.Engine;
using Vokar.Engine.Raylib;

namespace Vokar.Desktop;

/// <summary>The command line: options, their validation, and the exit code for bad ones.</summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Returned both when the library rejects the arguments and when the collected error list is
    /// not empty, so a calling script sees one code for either kind of mistake.
    /// </summary>
    public const int BadOptions = 2;

    /// <summary>Parses the arguments and runs the program with them; help, version and bad options are answered here.</summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run)
    {
        var profile = new Option<string>("--profile") { Description = "Profile name: a separate data folder (letters, digits, '-', '_', '.').", DefaultValueFactory = _ => "default" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Root data folder (default: $XDG_DATA_HOME/vokar or ~/.local/share/vokar)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, stepping a fixed 1/60 s per frame (with --frames N, or until the game quits)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --frames frames (default 30), then quit." };
        // Nullable, so that a missing option (null, no limit asked for) stays distinct from an
        // explicit 0, which Validate rejects.
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        var uncapped = new Option<bool>("--uncapped") { Description = "No frame-rate cap (for measuring)." };
        var scene = new Option<string?>("--scene") { Description = "First scene to load (development)." };
        var gallery = new Option<bool>("--gallery") { Description = "Open the widget gallery instead of the game." };
        var logLevel = new Option<string>("--log-level") { Description = "debug, info, warning or error.", DefaultValueFactory = _ => "info" };
        var stats = new Option<bool>("--stats") { Description = "Print median and 99th percentile frame times at exit." };
        var windowSize = new Option<string?>("--window-size") { Description = "Window size in pixels, WIDTHxHEIGHT (default 540x960)." };
        var cover = new Option<string?>("--cover") { Description = "Cover the picture with this #RRGGBB colour through the transition shader (development)." };
        var audioProbe = new Option<bool>("--audio-probe") { Description = "Stream silence through the audio device and report how much was played.", Hidden = true };
        // An array option gathers one entry per use: --click 1,2 --click 3,4 gives two strings,
        // which ParseClicks turns into clicks in the same order.
        var click = new Option<string[]>("--click") { Description = "Click the real pointer at canvas point X,Y (after frame 10, or X,Y@FRAME; a trailing ! releases it at once); repeatable.", Hidden = true };
        var type = new Option<string[]>("--type") { Description = "Type with the real keyboard: lower-case letters, digits, spaces, {Backspace}, {Left}... (at frame 10, or TEXT@FRAME); repeatable.", Hidden = true };
        var settings = new Option<string?>("--settings") { Description = "Game settings file (default: settings.json in the data folder)." };
        var language = new Option<string?>("--language") { Description = "Start in this language, en or ar (stored as the player's choice)." };
        var benchLaunch = new Option<bool>("--bench-launch") { Description = "Print the time from launch to an interactive main menu, then quit." };
        var tour = new Option<string?>("--tour") { Description = "Walk the game through a tour script, saving screenshots, then quit (see tools/screens)." };
        var tourOut = new Option<string?>("--tour-out") { Description = "Folder for the tour's screenshots (default: the profile's screenshots folder)." };
        var server = new Option<string?>("--server") { Description = "Play online through the game server at this address, e.g. http://127.0.0.1:5080 (default: the settings' serverUrl; none = embedded)." };
        var fullResolution = new Option<bool>("--full-resolution") { Description = "Draw the screen at the canvas's full 1080x1920 whatever the window's size (sharper on a scaled-down window, slower)." };
        var benchFloor = new Option<bool>("--bench-floor") { Description = "Draw a bare board of pictures straight through Raylib (the floor the game's board frame is measured against), then quit.", Hidden = true };
        var coverCutoff = new Option<float>("--cover-cutoff") { Description = "How far the --cover is drawn, 0..1; below 1 it grows left to right.", DefaultValueFactory = _ => 1f };

        // An option has to be listed here as well as declared above; one left out would be
        // reported as unrecognised when a user passes it.
        var root = new RootCommand("Vokar: a word-and-picture game.")
        {
            profile, dataDir, headless, screenshot, frames, uncapped, scene, gallery, logLevel, stats, windowSize, cover, coverCutoff, audioProbe, click, type, settings, language, benchLaunch, tour, tourOut, server, fullResolution, benchFloor,
        };
        // The action below returns nothing, so it passes its result out through this captured
        // variable. It stays 0 when help or version is answered and the action does not run.
        var exitCode = 0;
        root.SetAction(result =>
        {
            // Collects messages from the helpers during the initializer, then from WithWindowSize
            // and Validate. A helper that fails adds its message and yields a harmless fallback,
            // so the later checks can still run.
            var errors = new List<string>();
            var options = new DesktopOptions
            {
                profile = result.GetValue(profile) ?? "default",
                dataDir = result.GetValue(dataDir),
                headless = result.GetValue(headless),
                screenshot = result.GetValue(screenshot),
                frames = result.GetValue(frames),
                uncapped = result.GetValue(uncapped),
                scene = result.GetValue(scene),
                gallery = result.GetValue(gallery),
                logLevel = ParseLevel(result.GetValue(logLevel), errors),
                stats = result.GetValue(stats),
                cover = ParseCover(result.GetValue(cover), errors),
                coverCutoff = result.GetValue(coverCutoff),
                audioProbe = result.GetValue(audioProbe),
                clicks = ParseClicks(result.GetValue(click), errors),
                typing = ParseTyping(result.GetValue(type), errors),
                settingsPath = result.GetValue(settings),
                language = result.GetValue(language)?.Trim().ToLowerInvariant(),
                benchLaunch = result.GetValue(benchLaunch),
                tourPath = result.GetValue(tour),
                tourOutput = result.GetValue(tourOut),
                server = result.GetValue(server),
                fullResolution = result.GetValue(fullResolution),
                benchFloor = result.GetValue(benchFloor),
            };
            // The record is init-only, so the size arrives as a changed copy that must be assigned
            // back. Without --window-size the record's 540 by 960 remains.
            options = WithWindowSize(options, result.GetValue(windowSize), errors);
            Validate(options, errors);
            if (errors.Count > 0)
            {
                // Errors go to standard error, which keeps standard output free for what a run
                // prints.
                foreach (var e in errors) Console.Error.WriteLine(e);
                Console.Error.WriteLine("Use --help to see the options.");
                exitCode = BadOptions;
                return;
            }
            exitCode = run(options);
        });

        // Parsing is kept apart from invoking so that syntax errors, such as an unknown option or
        // --frames abc, return here with BadOptions before the action can start.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Use --help to see the options.");
            return BadOptions;
        }
        var invoked = parsed.Invoke();
        // A non-zero code from the library itself wins, as when the action fails with an exception
        // it handles; otherwise the code set inside the action is the answer.
        return invoked != 0 ? invoked : exitCode;
    }

    /// <summary>Checks the combinations and ranges that parsing alone does not.</summary>
    public static void Validate(DesktopOptions o, List<string> errors)
    {
        // Each check adds its own message and none stops the method, so one call can report
        // several mistakes. The record itself is not changed.
        if (!DataPaths.IsValidProfileName(o.profile))
            errors.Add($"Not a valid profile name: '{o.profile}' (letters, digits, '-', '_' and '.' only, at most 64).");
        // A null does not match the pattern, so leaving --frames out passes; 0 and negative
        // numbers fail.
        if (o.frames is < 1) errors.Add("--frames must be 1 or more.");
        if (o.headless && o.screenshot != null) errors.Add("--screenshot needs a window; it cannot be used with --headless.");
        // The order matters: Path.GetFullPath throws on an empty string, so that case is taken
        // first. The full path is needed for a bare name: shot.png has no folder part of its own,
        // but once expanded its folder is the current directory.
        if (o.screenshot is { Length: 0 }) errors.Add("--screenshot needs a file name.");
        else if (o.screenshot != null && Directory.Exists(o.screenshot)) errors.Add($"--screenshot wants a file name, and '{o.screenshot}' is a folder.");
        else if (o.screenshot != null && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(o.screenshot))))
            errors.Add($"--screenshot: the folder of '{o.screenshot}' does not exist.");
        if (o.dataDir is { } dataDir && string.IsNullOrWhiteSpace(dataDir)) errors.Add("--data-dir needs a folder name.");
        if (o.headless && (o.clicks.Count > 0 || o.typing.Count > 0)) errors.Add("--click and --type need a window; they cannot be used with --headless.");
        if (o.gallery && o.scene != null) errors.Add("--gallery and --scene cannot be used together.");
        // Compares exact lower-case codes, which works because Run has already trimmed and
        // lower-cased the value: " AR " arrives as "ar".
        if (o.language is not null and not "en" and not "ar") errors.Add($"--language wants en or ar, not '{o.language}'.");
        if (o.settingsPath is { Length: 0 }) errors.Add("--settings needs a file name.");
        if (o.settingsPath != null && !File.Exists(o.settingsPath)) errors.Add($"No settings file at '{o.settingsPath}'.");
        if (o.benchLaunch && (o.scene != null || o.gallery)) errors.Add("--bench-launch starts the game itself; it cannot be used with --scene or --gallery.");
        if (o.tourPath != null && !File.Exists(o.tourPath)) errors.Add($"No tour script at '{o.tourPath}'.");
        if (o.tourPath != null && (o.frames != null || o.screenshot != null)) errors.Add("--tour ends the run itself; it cannot be used with --frames or --screenshot.");
        // Being an absolute URI is not enough: localhost:5080 parses as one with the scheme
        // "localhost", so the scheme is compared too.
        if (o.server != null && !IsServerAddress(o.server)) errors.Add($"--server wants an http:// or https:// address, not '{o.server}'.");
        // NaN needs its own test because it compares false with both bounds and would slip through
        // the range pattern.
        if (o.coverCutoff is < 0f or > 1f || float.IsNaN(o.coverCutoff)) errors.Add("--cover-cutoff must lie between 0 and 1.");
    }

    /// <summary>Whether the text is an absolute http or https address (the game server's).</summary>
    public static bool IsServerAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Ignores case and surrounding spaces, and takes "warn" as a short form. An unknown word
    /// records an error and returns Info only to fill the record, since the error stops the run.
    /// </summary>
    private static LogLevel ParseLevel(string? text, List<string> errors)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "debug": return LogLevel.Debug;
            case null or "" or "info": return LogLevel.Info;
            case "warning" or "warn": return LogLevel.Warning;
            case "error": return LogLevel.Error;
            default:
                errors.Add($"Unknown --log-level '{text}': use debug, info, warning or error.");
                return LogLevel.Info;
        }
    }

    private static Color? ParseCover(string? text, List<string> errors)
    {
        if (text == null) return null;
        // Null is returned both for no cover and for an unreadable colour; only the added error
        // tells the two apart.
        if (Color.TryParseHex(text, out var c)) return c;
        errors.Add($"--cover wants a colour like #FF00FF, not '{text}'.");
        return null;
    }

    private static IReadOnlyList<ScriptedClick> ParseClicks(string[]? texts, List<string> errors)
    {
        var clicks = new List<ScriptedClick>();
        foreach (var text in texts ?? [])
        {
            // A trailing "!" asks for a quick click: released at once, shorter than a frame.
            var quick = text.EndsWith('!');
            var at = (quick ? text[..^1] : text).Split('@');
            var xy = at[0].Split(',');
            var frame = 10;
            // The length tests come first because they guard the indexing after them. Without an @
            // part the frame parse is skipped and 10 stands. Invariant culture keeps the dot as
            // decimal separator on every system, and NumberStyles.None refuses signs and spaces in
            // the frame.
            if (xy.Length == 2 && at.Length <= 2 &&
                float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) &&
                (at.Length == 1 || int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out frame)) && frame >= 1)
            {
                clicks.Add(new ScriptedClick(frame, new System.Numerics.Vector2(x, y), quick));
            }
            else errors.Add($"--click wants X,Y or X,Y@FRAME in canvas units (a trailing ! for a quick click), not '{text}'.");
        }
        return clicks;
    }

    private static IReadOnlyList<ScriptedKeys> ParseTyping(string[]? texts, List<string> errors)
    {
        var typing = new List<ScriptedKeys>();
        foreach (var text in texts ?? [])
        {
            // Splits at the last @, so "a@b@20" means the text "a@b" at frame 20, while "a@b"
            // alone is rejected because "b" is not a frame number.
            var at = text.LastIndexOf('@');
            var frame = 10;
            var keys = at >= 0 ? text[..at] : text;
            if (at >= 0 && (!int.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1))
            {
                errors.Add($"--type wants TEXT or TEXT@FRAME, not '{text}'.");
                continue;
            }
            // The conversion serves here only as a check, with its reason going into the message;
            // the entry keeps the text itself, not the converted keys.
            if (ScriptedKeys.ToKeysyms(keys, out var why) == null) errors.Add($"--type '{text}': {why}.");
            else typing.Add(new ScriptedKeys(frame, keys));
        }
        return typing;
    }

    private static DesktopOptions WithWindowSize(DesktopOptions o, string? text, List<string> errors)
    {
        if (text == null) return o;
        // Lower-casing first lets 800X600 work like 800x600. Both halves must be plain digits from
        // 64 to 16384, so 32x600, 800x and 800x600x2 all reach the error below and leave the
        // options unchanged.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return o with { windowWidth = w, windowHeight = h };
        }
        errors.Add($"--window-size wants WIDTHxHEIGHT between 64 and 16384, not '{text}'.");
        return o;
    }
}
