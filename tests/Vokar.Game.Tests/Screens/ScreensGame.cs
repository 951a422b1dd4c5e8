using Orvandel.Localization;
using Orvandel.SoundManagment;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Screens;

/// <summary>
/// The whole game wired headless as the desktop program wires it (shipped fonts, texts, sounds, content
/// and the embedded services over a temporary profile), with analytics recorded and stand-in scenes for
/// the screens the menu leads to.
/// </summary>
public sealed class ScreensGame : IDisposable
{
    public ScreensGame(GameSettings? settings = null, string? dataPath = null)
    {
        host = new HeadlessHost(dataPath);
        GameAssets.Root = Support.Repo.Path("src", "Vokar.Game", "assets");
        hub = VokarGame.Install(host.runtime, settings ?? new GameSettings());
        hub.analytics = analytics;
    }

    public HeadlessHost host { get; }
    public ServiceHub hub { get; }
    public RecordingAnalytics analytics { get; } = new();
    public Runtime runtime => host.runtime;

    /// <summary>Names of the scenes loaded so far, in order.</summary>
    public List<string> loads { get; } = new();

    /// <summary>Registers an empty scene under a name (a screen another part of the game builds).</summary>
    public void Stub(string name) => runtime.scenes.Register(name, scene =>
    {
        loads.Add(name);
        UIBuilder.CreateEventSystem(scene);
    });

    /// <summary>Loads a screen now and runs its first frames.</summary>
    public void Open(string scene, int frames = 3)
    {
        runtime.scenes.LoadNow(scene);
        host.Step(frames);
    }

    public T Find<T>() where T : Component => runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    /// <summary>A live object of the current screen by its path from the screen's root (e.g. "Menu Main/UI/Modes/Solo/Play").</summary>
    public GameObject Object(string path)
    {
        var parts = path.Split('/', 2);
        var root = runtime.scenes.activeScene!.rootObjects.First(o => o.name == parts[0]);
        return parts.Length == 1 ? root : root.Find(parts[1]) ?? throw new InvalidOperationException($"No object {path}.");
    }

    public string activeScene => runtime.scenes.activeScene?.name ?? "";

    public void Dispose()
    {
        foreach (var go in runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        hub.Dispose();
        host.Dispose();
    }
}
