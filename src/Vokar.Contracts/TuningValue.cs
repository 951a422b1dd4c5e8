using System.Globalization;

namespace Vokar.Contracts;

/// <summary>
/// One tuning value of the remote configuration: its key, the built-in default, and the range the game can
/// play with. Whole numbers and switches (a switch is 0 or 1). A value marked <see cref="absolute"/> is taken
/// as its absolute value before the range is checked, so a negative price reads as the same price.
/// </summary>
public sealed record TuningValue(string key, long defaultValue, long min, long max, bool absolute = false, bool isSwitch = false)
{
    /// <summary>
    /// The value the game uses for a raw remote text: the number (absolute when so marked) when it is a whole
    /// number inside the range, else the default with the reason in <paramref name="problem"/>. A missing
    /// value (null) is the default without a problem.
    /// </summary>
    public long Resolve(string? raw, out string? problem)
    {
        problem = null;
        if (raw == null) return defaultValue;
        var text = raw.Trim();
        if (isSwitch)
        {
            if (IsOneOf(text, "true", "1", "yes", "on")) return 1;
            if (IsOneOf(text, "false", "0", "no", "off")) return 0;
            problem = $"'{Shorten(text)}' is not a switch";
            return defaultValue;
        }
        if (!TryWhole(text, out var value))
        {
            problem = $"'{Shorten(text)}' is not a whole number";
            return defaultValue;
        }
        if (absolute)
        {
            if (value == long.MinValue)
            {
                problem = $"{value} is outside {min}..{max}";
                return defaultValue;
            }
            value = Math.Abs(value);
        }
        if (value < min || value > max)
        {
            problem = $"{raw.Trim()} is outside {min}..{max}";
            return defaultValue;
        }
        return value;
    }

    /// <summary>The default as the remote-configuration service registers it (a 32-bit integer or a boolean).</summary>
    public object BoxedDefault => isSwitch ? defaultValue != 0 : (object)(int)defaultValue;

    private static bool TryWhole(string text, out long value)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        // "30.0" from a tool that writes every number as a float is still thirty.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) &&
            d == Math.Floor(d) && Math.Abs(d) < 9e18)
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    private static bool IsOneOf(string text, params string[] words) =>
        words.Any(w => string.Equals(text, w, StringComparison.OrdinalIgnoreCase));

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
