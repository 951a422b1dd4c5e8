/*
 * Checks when a scene change takes effect and what survives it, by stepping a headless runtime
 * frame by frame. The constructor registers three scenes, each of which builds one root named
 * after it, so the root names show which scenes are loaded and in what order. A test puts its
 * first scene in place at once with LoadNow, requests a change, and steps the host before looking
 * at the result.
 */
using Vokar.Engine;

namespace Vokar.Engine.Tests.Scenes;

internal sealed class Marker : Component
{
    /// <summary>
    /// Static, so tags outlive the scene and the test that added them; a test that reads the list
    /// clears it first.
    /// </summary>
    public static readonly List<string> destroyedTags = new();
    public string tag = "";
    protected internal override void OnDestroy() => destroyedTags.Add(tag);
}

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private SceneManager scenes => host.runtime.scenes;

    public SceneTests()
    {
        foreach (var name in new[] { "Menu", "Game", "Store" })
        {
            // Each pass of the foreach has its own name variable, so a builder that runs later
            // still uses the name it was registered with.
            scenes.Register(name, scene => scene.CreateObject(name + "Root").AddComponent<Marker>().tag = name);
        }
    }

    public void Dispose() => host.Dispose();

    private string[] RootNames() =>
        scenes.loadedScenes.SelectMany(s => s.rootObjects).Select(o => o.name).ToArray();

    [Fact]
    public void SingleLoadHappensAtTheEndOfTheFrameAndReplacesTheCurrentScene()
    {
        scenes.LoadNow("Menu");
        var op = scenes.Load("Game");
        Assert.Equal(new[] { "MenuRoot" }, RootNames());
        Assert.False(op.isDone);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(new[] { "GameRoot" }, RootNames());
        Assert.Equal("Game", scenes.activeScene!.name);
    }

    [Fact]
    public void AdditiveLoadStacksAndUnloadRemovesOnlyThatScene()
    {
        scenes.LoadNow("Game");
        scenes.LoadAdditive("Store");
        host.Step();
        Assert.Equal(new[] { "GameRoot", "StoreRoot" }, RootNames());
        Assert.Equal("Game", scenes.activeScene!.name);
        scenes.Unload("Store");
        host.Step();
        Assert.Equal(new[] { "GameRoot" }, RootNames());
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        scenes.LoadNow("Menu");
        var op = scenes.LoadAsync("Game");
        // Set before the first step; otherwise the load could finish and swap the scenes during
        // the frames below.
        op.allowSceneActivation = false;
        // Several frames show that the load really waits, rather than just being a frame late.
        host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal(new[] { "MenuRoot" }, RootNames());
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(new[] { "GameRoot" }, RootNames());
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveAndOthersAreDestroyed()
    {
        scenes.LoadNow("Menu");
        var manager = host.runtime.CreateObject("Manager");
        var child = new GameObject("Child", manager);
        Component.DontDestroyOnLoad(child); // marking a child keeps its root
        Marker.destroyedTags.Clear();
        scenes.Load("Game");
        host.Step();
        Assert.False(manager.destroyed);
        Assert.True(manager.activeInHierarchy);
        Assert.Equal(SceneManager.PersistentSceneName, manager.scene.name);
        Assert.Contains("Menu", Marker.destroyedTags);
        // Menu's marker is gone and the kept objects carry none, so a marker found here must
        // belong to GameRoot.
        Assert.NotNull(host.runtime.FindObjectOfType<Marker>());
    }

    [Fact]
    public void UnknownSceneNameIsLoggedAndTheCurrentSceneStays()
    {
        scenes.LoadNow("Menu");
        var op = scenes.Load("Nowhere");
        host.Step();
        Assert.True(op.failed);
        Assert.Equal(new[] { "MenuRoot" }, RootNames());
        Assert.True(host.log.Contains("Scene 'Nowhere' cannot be loaded", LogLevel.Error));
    }

    [Fact]
    public void ABuilderThatThrowsIsLoggedAndWhatItBuiltStillLoads()
    {
        scenes.Register("Broken", scene =>
        {
            // Created before the throw, so it shows that a failed builder does not undo its
            // earlier work.
            scene.CreateObject("Half");
            throw new InvalidOperationException("missing asset");
        });
        scenes.LoadNow("Broken");
        Assert.Equal(new[] { "Half" }, RootNames());
        Assert.True(host.log.Contains("its builder failed", LogLevel.Error));
    }
}
