using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Game.Tests.Round;

/// <summary>
/// A headless scene for the round's pieces on a clock of 1/64 s frames (every sum of frames is exact, so a
/// threshold is crossed on a known frame). Clears the class-wide events before and after each test.
/// </summary>
public sealed class RoundStage : IDisposable
{
    public const float Frame = 1f / 64f;

    public RoundStage(Action<Scene> build, int seed = 7)
    {
        host = new HeadlessHost(frameTime: Frame);
        host.runtime.random = new Random(seed);
        host.runtime.scenes.Register("Round", build);
        host.runtime.scenes.LoadNow("Round");
        host.Step();
    }

    public HeadlessHost host { get; }

    /// <summary>Frames for a number of seconds on this clock.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    public void Dispose()
    {
        // Destroying every object (kept ones too) lets each manager clear its class-wide instance.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.Dispose();
    }
}
