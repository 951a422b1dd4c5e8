using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>
/// A shake: the value jumps between <c>vibrato</c> random offsets around its rest value, evenly spaced in
/// time with straight moves between them, and ends exactly at rest. Along each axis the offsets alternate
/// sides at full <c>strength</c> when <c>randomness</c> is 0; 90 draws each size between 0 and full
/// strength (still alternating); 180 draws every offset anywhere in ±strength. With fade-out the offsets
/// shrink linearly towards the end. Offsets are drawn from the manager's seedable generator at start.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3[] offsets = Array.Empty<Vector3>();

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato,
        float randomness, bool fadeOut, bool snapping)
    {
        this.getter = getter;
        this.setter = setter;
        this.strength = strength;
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        this.fadeOut = fadeOut;
        this.snapping = snapping;
        ease = Ease.Linear;
    }

    public Vector3 strength { get; }
    public int vibrato { get; }
    public float randomness { get; }
    public bool fadeOut { get; }
    public bool snapping { get; }

    /// <summary>The value the shake moves about and returns to.</summary>
    public Vector3 restValue { get; private set; }

    private protected override void Startup()
    {
        restValue = getter();
        var random = manager?.random ?? new Random();
        offsets = new Vector3[vibrato];
        var spread = randomness / 180f;
        Vector3 previous = default;
        for (var k = 0; k < vibrato; k++)
        {
            var envelope = fadeOut ? 1f - k / (float)vibrato : 1f;
            var sign = new Vector3(
                k == 0 ? RandomSign(random) : -Sign(previous.X),
                k == 0 ? RandomSign(random) : -Sign(previous.Y),
                k == 0 ? RandomSign(random) : -Sign(previous.Z));
            var size = new Vector3(
                1f - 2f * spread * random.NextSingle(),
                1f - 2f * spread * random.NextSingle(),
                1f - 2f * spread * random.NextSingle());
            previous = sign * size;
            offsets[k] = previous * strength * envelope;
        }
    }

    private protected override void Evaluate(float eased, int cycles)
    {
        if (eased >= 1f || eased <= 0f)
        {
            setter(restValue);
            return;
        }
        // Key 0 and key vibrato+1 are the rest value; keys 1..vibrato are the offsets.
        var position = eased * (vibrato + 1);
        var index = Math.Min((int)position, vibrato);
        var fraction = position - index;
        var from = index == 0 ? Vector3.Zero : offsets[index - 1];
        var to = index >= vibrato ? Vector3.Zero : offsets[index];
        var value = restValue + Vector3.Lerp(from, to, fraction);
        setter(snapping ? new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z)) : value);
    }

    private static float RandomSign(Random random) => random.Next(2) == 0 ? -1f : 1f;

    private static float Sign(float value) => value < 0f ? -1f : 1f;
}
