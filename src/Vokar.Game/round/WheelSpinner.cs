using System.Collections;
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The letter wheel: turns half a section per step, fast at first and slower towards the end, settles on a
/// whole section and, after a short pause, announces the section under the pointer. The wheel's rest angle
/// 0 puts section 0 under the pointer; section s is under it when the wheel has turned s sections
/// counter-clockwise.
/// </summary>
public class WheelSpinner : Component
{
    public delegate void SpinnerWinner(int section);

    /// <summary>Raised with the winning section index when a spin has come to rest and the pause is over.</summary>
    public static event SpinnerWinner? OnSpinnerWinner { add => onSpinnerWinner.Add(value); remove => onSpinnerWinner.Remove(value); }
    private static readonly RuntimeEvent<SpinnerWinner> onSpinnerWinner = new();

    public float coolPeriod = 0.5f;
    public bool isSpinning;

    /// <summary>The turning part (its own transform when not set).</summary>
    public RectTransform? wheel;

    /// <summary>The drawn sections, letters and pegs; told which section won.</summary>
    public WheelFace? face;

    /// <summary>The flap at the top that the pegs knock as they pass (optional).</summary>
    public RectTransform? pointer;

    /// <summary>Plays a tick as each peg passes the pointer (optional).</summary>
    public SFXHandler? sFXHandler;

    private RectTransform turning => wheel ?? transform;

    /// <summary>How long a spin runs before a tap may skip to its end.</summary>
    public const float SkippableAfter = 1f;

    private bool skipping;
    private double startedAt;

    /// <summary>Whether a running spin may be skipped now (it has run <see cref="SkippableAfter"/> seconds).</summary>
    public bool canSkip => isSpinning && !skipping && runtime.time.timeSinceStart - startedAt >= SkippableAfter;

    /// <summary>Turns the rest of a running spin at once; the same section wins. False before it may be skipped.</summary>
    public bool Skip()
    {
        if (!canSkip) return false;
        skipping = true;
        return true;
    }

    /// <summary>Starts a spin of a random number of half-section steps in [minSpins, maxSpins); false while one runs.</summary>
    public bool Spin(int sections, int minSpins, int maxSpins)
    {
        if (isSpinning) return false;
        if (sections <= 0 || sections > 360)
        {
            runtime.log.Error($"WheelSpinner -> cannot spin a wheel of {sections} sections");
            return false;
        }
        if (!gameObject.activeInHierarchy) return false;
        StartRoutine(Spinning(sections, minSpins, Math.Max(minSpins, maxSpins)));
        return true;
    }

    /// <summary>The wheel's rotation about the screen's normal, in degrees rounded to a whole number.</summary>
    public int ReadAngle() => (int)MathF.Round(turning.localEulerAngles.Z, MidpointRounding.AwayFromZero);

    private IEnumerator Spinning(int sections, int minSpins, int maxSpins)
    {
        isSpinning = true;
        skipping = false;
        startedAt = runtime.time.timeSinceStart;
        var a = 360 / sections;
        var half = a / 2f;
        var n = GameRandom.Shared.Next(minSpins, maxSpins);
        var w = 0.0002f * time.deltaTime;
        for (var i = 0; i < n; i++)
        {
            if (skipping)
            {
                // The steps left, all at once: the wheel lands where the full spin would have.
                Rotate(half * (n - i));
                break;
            }
            Rotate(half);
            if (ReadAngle() % a != 0) Tick();
            if (i > RoundTenths(n, 2)) w = 0.5f * time.deltaTime;
            if (i > RoundTenths(n, 5)) w = 1f * time.deltaTime;
            if (i > RoundTenths(n, 7)) w = 1.5f * time.deltaTime;
            if (i > RoundTenths(n, 8)) w = 2f * time.deltaTime;
            if (i > RoundTenths(n, 9)) w = 2.5f * time.deltaTime;
            yield return new WaitForSeconds(w);
        }
        if (ReadAngle() % a != 0) Rotate(half);
        var angle = Mod(ReadAngle(), 360);
        // Keep the stored angle small (and exact) so spin after spin never drifts.
        var e = turning.localEulerAngles;
        turning.localEulerAngles = new Vector3(e.X, e.Y, angle);
        var winner = Winner(angle, a, sections);
        face?.Highlight(winner);
        yield return new WaitForSeconds(coolPeriod);
        onSpinnerWinner.handlers?.Invoke(winner);
        isSpinning = false;
    }

    /// <summary>The section whose start angle is the rest angle; a wheel left between sections counts the nearest.</summary>
    internal static int Winner(int angle, int sectionAngle, int sections)
    {
        for (var s = 0; s < sections; s++)
        {
            if (s * sectionAngle == angle) return s;
        }
        return Mod((int)MathF.Round(angle / (float)sectionAngle), sections);
    }

    /// <summary>round(n × tenths / 10) with halves to the even number, in exact integer arithmetic.</summary>
    internal static int RoundTenths(int n, int tenths)
    {
        var product = n * tenths;
        var q = product / 10;
        var r = product % 10;
        if (r > 5 || (r == 5 && q % 2 != 0)) q++;
        return q;
    }

    private void Rotate(float degrees)
    {
        var e = turning.localEulerAngles;
        turning.localEulerAngles = new Vector3(e.X, e.Y, e.Z + degrees);
    }

    private void Tick()
    {
        sFXHandler?.Play("wheel_tick");
        if (pointer == null) return;
        pointer.KillTweens();
        pointer.localEulerAngles = Vector3.Zero;
        pointer.TweenPunchRotation(new Vector3(0f, 0f, -16f), 0.12f, 2, 0.5f);
    }

    private static int Mod(int value, int m) => ((value % m) + m) % m;
}
