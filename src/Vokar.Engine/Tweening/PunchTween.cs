using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>
/// A punch: a decaying oscillation of a value about its rest value (the value when the punch starts).
/// The first swing goes towards rest + <c>punch</c>; <c>vibrato</c> full swings fit in the duration, each
/// smaller than the last; the swings past rest on the other side are scaled by <c>elasticity</c>
/// (0 = never past rest, 1 = as far as the other side). It ends exactly at the rest value.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        this.snapping = snapping;
        // The oscillation is the shape; the ease only bends time through it.
        ease = Ease.Linear;
    }

    public Vector3 punch { get; }
    public int vibrato { get; }
    public float elasticity { get; }
    public bool snapping { get; }

    /// <summary>The value the punch oscillates about and returns to.</summary>
    public Vector3 restValue { get; private set; }

    private protected override void Startup() => restValue = getter();

    private protected override void Evaluate(float eased, int cycles)
    {
        if (eased >= 1f || eased <= 0f)
        {
            setter(restValue);
            return;
        }
        var wave = MathF.Sin(2f * MathF.PI * vibrato * eased);
        if (wave < 0f) wave *= elasticity;
        var value = restValue + punch * (wave * (1f - eased));
        setter(snapping ? new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z)) : value);
    }
}
