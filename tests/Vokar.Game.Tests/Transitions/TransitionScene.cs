using Orvandel.Transitions;
using Orvandel.TweenExtra;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Transitions;

/// <summary>
/// A headless scene with an input dispatcher and a camera object holding the transition manager; time moves in
/// steps of 1/64 s so every half and quarter second falls exactly on a frame.
/// </summary>
public sealed class TransitionScene : IDisposable
{
    public const float Frame = 1f / 64f;


    public HeadlessHost host { get; } = new(frameTime: Frame);
    public Runtime runtime => host.runtime;
    public TransitionManager manager => TransitionManager.Instance!;
    public EventSystem eventSystem { get; private set; } = null!;
    public Material authored { get; } = MakeMaterial();
    public Texture2D pattern => authored.GetTexture(TransitionManager.TextureProperty)!;

    /// <summary>Loads a scene with the dispatcher, the camera and whatever <paramref name="build"/> adds; steps one frame.</summary>
    public void Load(Action<Scene>? build = null, string name = "Screen")
    {
        runtime.scenes.Register(name, scene =>
        {
            eventSystem = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
            var camera = scene.CreateObject("Camera").AddComponent<TransitionManager>();
            camera.materialTransition = authored;
            camera.eventSystem = eventSystem;
            build?.Invoke(scene);
        });
        runtime.scenes.LoadNow(name);
        host.Step();
    }

    /// <summary>Steps until the game clock reaches <paramref name="seconds"/> since the clock was at <paramref name="from"/>.</summary>
    public void StepTo(double from, double seconds)
    {
        while (runtime.time.gameTimePrecise - from < seconds - 1e-9) host.Step();
    }

    public double now => runtime.time.gameTimePrecise;

    private static Material MakeMaterial()
    {
        var m = new Material("Transition");
        m.SetColor(TransitionManager.ColorProperty, Color.Black);
        m.SetFloat(TransitionManager.CutoffProperty, 0.5f);
        m.SetTexture(TransitionManager.TextureProperty, new Texture2D(2, 2) { name = "authored" });
        return m;
    }

    public void Dispose()
    {
        foreach (var go in runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.Dispose();
    }
}
