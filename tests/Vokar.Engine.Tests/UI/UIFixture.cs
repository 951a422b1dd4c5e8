using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

/// <summary>A headless runtime with one loaded scene holding an event system; objects are built by the test.</summary>
internal sealed class UIFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly Scene scene;
    public readonly EventSystem eventSystem;

    public UIFixture(Action<Scene>? build = null)
    {
        EventSystem? es = null;
        host.runtime.scenes.Register("UI", s =>
        {
            es = UIBuilder.CreateEventSystem(s);
            build?.Invoke(s);
        });
        scene = host.runtime.scenes.LoadNow("UI")!;
        eventSystem = es!;
    }

    public Runtime runtime => host.runtime;
    public InputState input => host.runtime.input;

    /// <summary>A root object placed at a canvas rectangle given by its lower-left corner and size.</summary>
    public GameObject Box(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent) : scene.CreateObject(name);
        var t = go.transform;
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.sizeDelta = new Vector2(w, h);
        t.anchoredPosition = parent != null ? new Vector2(x, y) - Origin(parent) : new Vector2(x, y);
        return go;
    }

    private static Vector2 Origin(GameObject parent)
    {
        var b = parent.transform.worldBounds;
        return new Vector2(b.xMin, b.yMin);
    }

    public T Add<T>(GameObject go) where T : Component, new() => go.AddComponent<T>();

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Holds the pointer down at a point for a frame.</summary>
    public void Press(Vector2 p)
    {
        input.pointerPosition = p;
        input.pointerDown = true;
        input.pointerHeld = true;
        Step();
    }

    public void MoveHeld(Vector2 p)
    {
        input.pointerPosition = p;
        Step();
    }

    public void Release()
    {
        input.pointerHeld = false;
        input.pointerUp = true;
        Step();
    }

    public void Dispose() => host.Dispose();
}
