using System.Collections;
using System.Globalization;
using Vokar.Engine;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Counts a number up on a label in steps of 0.05 seconds: a step of ceil(value / (duration / 0.05)), the
/// prefix and 0 first, then each step, ending on the value itself.
/// </summary>
public static class CountUp
{
    public const float StepSeconds = 0.05f;

    private static readonly WaitForSeconds stepWait = new(StepSeconds);

    /// <summary>The amount added at each step (the whole value at once when there is no time to count).</summary>
    public static long Step(long value, float duration)
    {
        if (value <= 0) return Math.Max(value, 0);
        // Rounded so that durations that are whole multiples of the step do not gain a step from float error.
        var steps = Math.Round(duration / (double)StepSeconds, 4);
        if (steps <= 0) return value;
        return Math.Max(1, (long)Math.Ceiling(value / steps));
    }

    /// <summary>The routine that counts <paramref name="label"/> up to <paramref name="value"/> with a prefix; digits grouped ("N0") unless <paramref name="plain"/>.</summary>
    public static IEnumerator Counting(Text? label, long value, float duration, string prefix = "", bool plain = false)
    {
        // Nothing to count, or no time to count it in: the value at once.
        if (value <= 0 || duration <= 0f)
        {
            Show(label, prefix, value, plain);
            yield break;
        }
        var step = Step(value, duration);
        long current = 0;
        Show(label, prefix, 0, plain);
        while (current < value)
        {
            yield return stepWait;
            current += step;
            if (current >= value)
            {
                Show(label, prefix, value, plain);
                yield break;
            }
            Show(label, prefix, current, plain);
        }
    }

    /// <summary>A number as the finish screens show it: grouped thousands ("N0"), or plain digits.</summary>
    public static string Format(long value, bool plain = false) =>
        value.ToString(plain ? "D" : "N0", CultureInfo.InvariantCulture);

    private static void Show(Text? label, string prefix, long value, bool plain)
    {
        if (label != null) label.text = prefix + Format(value, plain);
    }
}
