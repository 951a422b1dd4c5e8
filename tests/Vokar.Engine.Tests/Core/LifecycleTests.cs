/*
 * Checks the order in which the runtime calls components as scenes load, frames pass, and objects
 * are switched, destroyed or quit. Each test registers or creates objects carrying a Recorder,
 * moves a HeadlessHost on by whole frames and compares the journal with the exact sequence
 * expected. The recorders made through Add write into one list, so the order between objects is
 * visible as well as the order within one. Callbacks on a Recorder let a test act from inside
 * Awake or Update.
 */
using Vokar.Engine;

namespace Vokar.Engine.Tests.Core;

/// <summary>Writes every lifecycle call into a shared journal as "object.Step".</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Add replaces this with the test's own list; a Recorder made without Add keeps a private one.
    /// </summary>
    public List<string> journal = new();
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onUpdate;
    public int updates;

    private void Note(string step) => journal.Add($"{name}.{step}");

    protected internal override void Awake()
    {
        Note("Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start()
    {
        Note("Start");
    }

    protected internal override void Update()
    {
        updates++;
        // Only the first Update is journaled, so tests can step many frames and still compare
        // short lists; the counter goes on.
        if (updates == 1) Note("Update");
        // Called after the count goes up, so a callback sees updates == 1 in its first frame, and
        // an exception it throws leaves the runtime to handle it.
        onUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so host and journal start fresh.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The journal is set before the component is attached, because Awake can run inside
    /// AddComponent and already writes to it.
    /// </summary>
    private Recorder Add(GameObject go) => go.AddComponent(new Recorder { journal = journal });

    [Fact]
    public void SceneLoadWakesEveryObjectBeforeAnyStartAndBuilderFieldsAreSetBeforeAwake()
    {
        var seenInAwake = new List<string>();
        host.runtime.scenes.Register("S", scene =>
        {
            var a = scene.CreateObject("A");
            var ra = Add(a);
            // Set after Add has returned and before B exists: this works only because Awake waits
            // until the whole builder has run.
            ra.onAwake = r => seenInAwake.Add(r.gameObject.Find("B")?.name ?? "missing");
            var b = new GameObject("B", a);
            Add(b);
            var hidden = new GameObject("Hidden", a);
            Add(hidden);
            hidden.SetActive(false);
        });
        host.runtime.scenes.LoadNow("S");
        // Hidden has no entries at all: it was inactive by the time the builder ended, so not even
        // its Awake ran.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, journal);
        Assert.Equal(new[] { "B" }, seenInAwake);
        host.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update" }, journal);
    }

    [Fact]
    public void ObjectCreatedDuringAFrameWakesAtOnceAndStartsNextFrame()
    {
        host.runtime.scenes.Register("S", scene => { });
        host.runtime.scenes.LoadNow("S");
        var spawner = Add(host.runtime.CreateObject("Spawner"));
        Recorder? child = null;
        spawner.onUpdate = r =>
        {
            // Without this guard each later frame would spawn another Child.
            if (r.updates != 1) return;
            child = Add(host.runtime.CreateObject("Child"));
            journal.Add("after-add");
        };
        host.Step(); // Spawner starts, and its first update adds Child
        Assert.Contains("Child.Awake", journal);
        // OnEnable stands directly before the marker, which shows that waking finished inside
        // AddComponent and not later in the frame.
        Assert.Equal(journal.IndexOf("Child.OnEnable") + 1, journal.IndexOf("after-add"));
        Assert.DoesNotContain("Child.Start", journal);
        host.Step();
        Assert.True(journal.IndexOf("Child.Start") < journal.IndexOf("Child.Update"));
        // Two frames have run, but Child missed the update of the one it was created in.
        Assert.Equal(1, child!.updates);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesThemWithoutSecondAwakeOrStart()
    {
        host.runtime.scenes.Register("S", scene =>
        {
            var parent = scene.CreateObject("P");
            Add(parent);
            Add(new GameObject("C", parent));
        });
        var scene = host.runtime.scenes.LoadNow("S")!;
        host.Step();
        journal.Clear();
        var p = scene.rootObjects[0];
        p.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, journal);
        Assert.False(p.transform.GetChild(0).gameObject.activeInHierarchy);
        // Switching off the parent changes only the child's effective state; its own flag stays
        // true, which is what lets it come back with the parent.
        Assert.True(p.transform.GetChild(0).gameObject.activeSelf);
        var c = p.transform.GetChild(0).gameObject.GetComponent<Recorder>()!;
        var updatesBefore = c.updates;
        host.Step(3);
        Assert.Equal(updatesBefore, c.updates);
        journal.Clear();
        p.SetActive(true);
        host.Step();
        // Awake or Start running again would show up here as extra entries. Updates do run, but
        // are past the first and so not journaled; the counter below proves them.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, journal);
        Assert.True(c.updates > updatesBefore);
    }

    [Fact]
    public void ComponentsOfAnObjectBuiltInactiveWakeOnlyWhenItIsFirstActivated()
    {
        host.runtime.scenes.Register("S", scene =>
        {
            var panel = scene.CreateObject("Panel");
            Add(panel);
            panel.SetActive(false);
        });
        var scene = host.runtime.scenes.LoadNow("S")!;
        host.Step(2);
        Assert.Empty(journal);
        scene.rootObjects[0].SetActive(true);
        Assert.Equal(new[] { "Panel.Awake", "Panel.OnEnable" }, journal);
        host.Step();
        // Index 2 follows the Awake and OnEnable entries; Start waited for the next frame.
        Assert.Equal("Panel.Start", journal[2]);
    }

    [Fact]
    public void DisabledComponentGetsAwakeButNoStartOrUpdateUntilEnabled()
    {
        host.runtime.scenes.Register("S", scene =>
        {
            var r = Add(scene.CreateObject("A"));
            // Cleared while the scene is still being built, so the component is already disabled
            // when Awake comes.
            r.enabled = false;
        });
        var scene = host.runtime.scenes.LoadNow("S")!;
        host.Step(2);
        Assert.Equal(new[] { "A.Awake" }, journal);
        scene.rootObjects[0].GetComponent<Recorder>()!.enabled = true;
        host.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update" }, journal);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameDisablingThenDestroyingChildrenToo()
    {
        host.runtime.scenes.Register("S", scene =>
        {
            var p = scene.CreateObject("P");
            Add(p);
            Add(new GameObject("C", p));
        });
        var scene = host.runtime.scenes.LoadNow("S")!;
        host.Step();
        var p = scene.rootObjects[0];
        journal.Clear();
        Component.Destroy(p);
        // Destroy only marks the object for later: no callback has run yet, and the object still
        // counts as alive until the frame is stepped.
        Assert.Empty(journal);
        Assert.False(p.destroyed);
        host.Step();
        // Disabling goes from parent to child, destroying from child to parent, so P is still
        // undestroyed when C gets its OnDestroy.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy" }, journal.Where(j => !j.EndsWith("Update")));
        Assert.True(p.destroyed);
        Assert.Empty(scene.rootObjects);
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedWithTheObjectNameAndOthersStillRun()
    {
        host.runtime.scenes.Register("S", scene => { });
        host.runtime.scenes.LoadNow("S");
        var bad = Add(host.runtime.CreateObject("Broken"));
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = Add(host.runtime.CreateObject("Fine"));
        host.Step(3);
        // Three frames give three updates, the first included, since Fine was created before the
        // first Step and starts within it.
        Assert.Equal(3, good.updates);
        Assert.True(host.log.Contains("Broken: Recorder.Update failed", LogLevel.Error));
        Assert.True(host.log.Contains("boom"));
    }

    [Fact]
    public void PauseAndQuitReachEveryAwakeComponentAndQuitSavesPreferences()
    {
        host.runtime.scenes.Register("S", scene => Add(scene.CreateObject("A")));
        host.runtime.scenes.LoadNow("S");
        host.Step();
        host.runtime.SetPaused(true);
        // A repeated pause must not reach components again: the list below holds a single
        // Pause(True).
        host.runtime.SetPaused(true);
        host.runtime.SetPaused(false);
        host.runtime.prefs.SetInt("k", 5);
        host.Quit();
        Assert.Equal(new[] { "A.Pause(True)", "A.Pause(False)", "A.Quit" }, journal.Where(j => j.Contains("Pause") || j.Contains("Quit")));
        Assert.True(host.runtime.quitRequested);
        // No save is requested by the test, so the value can be in the file only because quitting
        // wrote it.
        Assert.Contains("\"k\": 5", File.ReadAllText(host.runtime.prefs.path!));
    }

    [Fact]
    public void FindObjectOfTypeSkipsInactiveUnlessAsked()
    {
        host.runtime.scenes.Register("S", scene =>
        {
            var hidden = scene.CreateObject("Hidden");
            // Added without the shared journal, as only the lookup matters here.
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
        });
        host.runtime.scenes.LoadNow("S");
        Assert.Null(host.runtime.FindObjectOfType<Recorder>());
        Assert.NotNull(host.runtime.FindObjectOfType<Recorder>(includeInactive: true));
    }
}
