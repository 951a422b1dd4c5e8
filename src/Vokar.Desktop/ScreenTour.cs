using System.Globalization;
using System.Numerics;
using Vokar.Engine;

namespace Vokar.Desktop;

/// <summary>
/// Walks the running game through a script and saves screenshots on the way, pressing buttons with the
/// real pointer (so the same input path a player uses is exercised). One step per line; '#' starts a comment:
/// <code>
/// scene Menu Main        wait until a scene of that name is loaded
/// until Play             wait until an active object named "Play" (or a path ending "Card/Play") exists
/// click Play             wait for it, then click the centre of its rectangle
/// click-if Collect       click it if it is up now, else go on (what only some runs show)
/// tap 540,960            click a canvas point
/// keys {Tab}{Tab}{Enter}  type with the real keyboard (named keys in braces, digits, letters)
/// tab Play               press Tab with the real keyboard until the control named "Play" has the focus
/// wait 1.5               wait real seconds
/// load Settings          load a scene by name, replacing the current ones
/// shot menu              save OUTDIR/menu.png once the frame is drawn (skipped, logged, without a window)
/// mark game-1            log "Tour: mark game-1" (a checkpoint another program can watch for)
/// note code Code/Text    wait until that label shows digits, then save them to OUTDIR/code.txt
/// keys-from code         wait until OUTDIR/code.txt exists (another window's note), then type what it holds
/// </code>
/// Two windows sharing one OUTDIR pass a shown game code this way, as two players would read it out.
/// Without a window (headless) clicks press the pointer through the engine's input instead.
/// A step that waits gives up after <see cref="StepTimeout"/> seconds: the tour saves "failed-N.png",
/// logs the step and quits with a failure.
/// </summary>
public sealed class ScreenTour : IRuntimeSystem
{
    /// <summary>Longest a step waits for its scene or object, in real seconds.</summary>
    public const float StepTimeout = 30f;

    private readonly Runtime runtime;
    private readonly IReadOnlyList<string> steps;
    private readonly string outputFolder;
    private int next;
    private float stepStarted = -1f;

    // Timed on the wall clock: a headless run races through game time, and a slow disk or decode must not
    // count as a hang there.
    private readonly System.Diagnostics.Stopwatch stepWatch = new();
    private float waitUntil = -1f;
    private int parsedStep = -1;
    private string verb = "";
    private string argument = "";
    // The names from a root down to the object being looked at, reused from search to search.
    private readonly List<string> pathNames = new();
    private bool busy;
    private bool finished;

    public ScreenTour(Runtime runtime, IReadOnlyList<string> steps, string outputFolder)
    {
        this.runtime = runtime;
        this.steps = steps;
        this.outputFolder = outputFolder;
    }

    /// <summary>Clicks the real pointer at a canvas point (set by the window host); null without a window.</summary>
    public Action<Vector2>? click { get; set; }

    /// <summary>Whether screenshots are skipped (a headless run has nothing to capture).</summary>
    public bool skipShots { get; set; }
    /// <summary>Types keys in the window (the "keys" step).</summary>
    public Action<string>? type { get; set; }

    /// <summary>False once a step failed.</summary>
    public bool succeeded { get; private set; } = true;

    /// <summary>Screenshots saved so far.</summary>
    public int shots { get; private set; }

    /// <summary>Reads a tour file: its non-empty lines without comments. Null (logged) when it cannot be read.</summary>
    public static IReadOnlyList<string>? Read(string path, Logger log)
    {
        try
        {
            return File.ReadAllLines(path)
                .Select(l => (l.IndexOf('#') is var hash and >= 0 ? l[..hash] : l).Trim())
                .Where(l => l.Length > 0)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Tour: {path} could not be read ({e.Message}).");
            return null;
        }
    }

    public void Tick(FrameTime time)
    {
        if (finished || busy) return;
        var now = time.realtimeSinceStartup;
        if (next >= steps.Count)
        {
            finished = true;
            runtime.log.Info($"Tour: done, {shots} screenshots in {outputFolder}.");
            runtime.Quit();
            return;
        }
        if (stepStarted < 0f)
        {
            stepStarted = now;
            stepWatch.Restart();
        }
        var line = steps[next];
        // Split once per step: a step that waits is looked at every frame, and the tour's own garbage would
        // count against the game's figures under --stats.
        if (parsedStep != next)
        {
            var space = line.IndexOf(' ');
            verb = space < 0 ? line : line[..space];
            argument = space < 0 ? "" : line[(space + 1)..].Trim();
            parsedStep = next;
        }
        switch (verb)
        {
            case "wait":
                if (!float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                {
                    Fail($"'{line}' wants a number of seconds");
                    return;
                }
                if (waitUntil < 0f) waitUntil = now + seconds;
                if (now >= waitUntil) Advance();
                return;
            case "scene":
                if (SceneLoaded(argument)) Advance();
                else TimeOut(now, line);
                return;
            case "until":
            case "click":
                var target = FindActive(argument);
                if (target == null)
                {
                    TimeOut(now, line);
                    return;
                }
                if (verb == "click" && !Click(target.transform.worldBounds.center, line)) return;
                Advance();
                return;
            case "click-if":
                // For what only some runs show (a reward after a won game): clicked when it is up now, else passed.
                var shown = FindActive(argument);
                if (shown != null && !Click(shown.transform.worldBounds.center, line)) return;
                Advance();
                return;
            case "tap":
                if (!TryPoint(argument, out var point))
                {
                    Fail($"'{line}' wants a canvas point X,Y");
                    return;
                }
                if (Click(point, line)) Advance();
                return;
            case "keys":
                if (type == null)
                {
                    Fail($"'{line}' needs a window to type in");
                    return;
                }
                type(argument);
                Advance();
                return;
            case "tab":
                if (type == null)
                {
                    Fail($"'{line}' needs a window to type in");
                    return;
                }
                if (Vokar.Engine.UI.KeyboardNavigation.For(runtime).focused?.name == argument)
                {
                    Advance();
                    return;
                }
                // One Tab, then a moment for it to travel through the window before looking again.
                if (waitUntil < 0f || now >= waitUntil)
                {
                    type("{Tab}");
                    waitUntil = now + 0.15f;
                }
                TimeOut(now, line);
                return;
            case "load":
                if (!runtime.scenes.IsRegistered(argument))
                {
                    Fail($"no scene named '{argument}'");
                    return;
                }
                runtime.scenes.Load(argument);
                Advance();
                return;
            case "shot":
                if (skipShots)
                {
                    runtime.log.Debug($"Tour: no window, screenshot {argument} skipped.");
                    Advance();
                    return;
                }
                Shot(argument, Advance);
                return;
            case "note":
                Note(now, line);
                return;
            case "keys-from":
                if (type == null)
                {
                    Fail($"'{line}' needs a window to type in");
                    return;
                }
                var notePath = NotePath(argument);
                if (notePath == null)
                {
                    Fail($"'{line}' wants a plain note name");
                    return;
                }
                if (!File.Exists(notePath))
                {
                    TimeOut(now, line);
                    return;
                }
                type(File.ReadAllText(notePath).Trim());
                Advance();
                return;
            case "mark":
                runtime.log.Info($"Tour: mark {argument}");
                Advance();
                return;
            default:
                Fail($"unknown step '{line}'");
                return;
        }
    }

    public void OnDestroyed(object target) { }

    private void Note(float now, string line)
    {
        var space = argument.IndexOf(' ');
        var notePath = space > 0 ? NotePath(argument[..space]) : null;
        if (notePath == null)
        {
            Fail($"'{line}' wants a note name and a label");
            return;
        }
        var label = FindActive(argument[(space + 1)..].Trim());
        var shown = label?.GetComponent<Vokar.Engine.UI.Text>()?.text ?? "";
        // A label may say "generating..." first: a code is what it shows once it is digits alone.
        if (shown.Length == 0 || !shown.All(char.IsAsciiDigit))
        {
            TimeOut(now, line);
            return;
        }
        var temporary = notePath + ".tmp";
        File.WriteAllText(temporary, shown);
        File.Move(temporary, notePath, overwrite: true);
        runtime.log.Info($"Tour: noted {shown} as {Path.GetFileName(notePath)}");
        Advance();
    }

    // A note lives in the tour's output folder under a plain name; anything else is refused.
    private string? NotePath(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') ? Path.Combine(outputFolder, name + ".txt") : null;

    private bool Click(Vector2 canvasPoint, string line)
    {
        if (click == null)
        {
            Fail($"'{line}' needs a window to click in");
            return false;
        }
        click(canvasPoint);
        // Timed in the log, so what a tap made heard can be matched to it (tools/audio-capture.sh).
        runtime.log.Debug($"Tour: pressed for '{line}'");
        return true;
    }

    private void Advance()
    {
        next++;
        stepStarted = -1f;
        waitUntil = -1f;
    }

    private void TimeOut(float now, string line)
    {
        if (stepWatch.Elapsed.TotalSeconds > StepTimeout) Fail($"'{line}' still waiting after {StepTimeout:F0} s");
    }

    private void Fail(string why)
    {
        succeeded = false;
        runtime.log.Error($"Tour: step {next + 1} failed: {why}.");
        Shot($"failed-{next + 1}", () =>
        {
            finished = true;
            runtime.Quit();
        });
    }

    private void Shot(string name, Action then)
    {
        var capture = runtime.GetSystem<IScreenCapture>();
        if (capture == null)
        {
            succeeded = false;
            runtime.log.Error("Tour: no window to take a screenshot of.");
            finished = true;
            runtime.Quit();
            return;
        }
        busy = true;
        capture.CaptureScreenshot(Path.Combine(outputFolder, name + ".png"), saved =>
        {
            busy = false;
            if (saved != null) shots++;
            else succeeded = false;
            then();
        });
    }

    private bool SceneLoaded(string name)
    {
        var scenes = runtime.scenes.loadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].name == name) return true;
        }
        return false;
    }

    // The first active object whose name, or whose path from its root, ends with the given text.
    private GameObject? FindActive(string nameOrPath)
    {
        var scenes = runtime.scenes.loadedScenes;
        for (var s = scenes.Count - 1; s >= 0; s--)
        {
            if (VisitRoots(scenes[s].rootObjects, nameOrPath) is { } hit) return hit;
        }
        return runtime.scenes.persistentScene is { } kept ? VisitRoots(kept.rootObjects, nameOrPath) : null;
    }

    private GameObject? VisitRoots(IReadOnlyList<GameObject> roots, string wanted)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            pathNames.Clear();
            if (Visit(roots[i], wanted) is { } hit) return hit;
        }
        return null;
    }

    private GameObject? Visit(GameObject go, string wanted)
    {
        if (!go.activeSelf || go.destroyed) return null;
        pathNames.Add(go.name);
        if (go.name == wanted || PathEndsWith(pathNames, wanted)) return go;
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Visit(children[i].gameObject, wanted) is { } hit) return hit;
        }
        pathNames.RemoveAt(pathNames.Count - 1);
        return null;
    }

    // Whether the names joined with "/" end with "/" + wanted, compared without joining them.
    private static bool PathEndsWith(IReadOnlyList<string> names, string wanted)
    {
        var w = wanted.Length - 1;
        var segment = names.Count - 1;
        if (segment < 0) return false;
        var pos = names[segment].Length - 1;
        while (true)
        {
            char c;
            if (pos >= 0) c = names[segment][pos--];
            else
            {
                // The start of the joined path: no '/' before the wanted text.
                if (segment == 0) return false;
                segment--;
                pos = names[segment].Length - 1;
                c = '/';
            }
            if (w < 0) return c == '/';
            if (c != wanted[w--]) return false;
        }
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var parts = text.Split(',');
        if (parts.Length != 2) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return false;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
        point = new Vector2(x, y);
        return true;
    }
}
