using System.Globalization;
using System.Text;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Orvandel.Utilities;

/// <summary>Small helpers the screens share: delayed calls, highlight flashes, time stamps, durations, short numbers, flag emoji.</summary>
public static class Utils
{
    private const string TimeStampStringFormat = "{0,4:0000}-{1,2:00}-{2,2:00}-{3,2:00}-{4,2:00}-{5,2:00}-{6,3:000}";
    private const string TimeStampLongFormat = "{0,4:0000}{1,2:00}{2,2:00}{3,2:00}{4,2:00}{5,2:00}{6,3:000}";

    /// <summary>Offset from an upper-case Latin letter to its regional indicator symbol.</summary>
    public const int RegionalIndicatorOffset = 127397;

    private static Runtime CurrentRuntime => Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled game time; calls that
    /// fall due in the same frame run in the order they were scheduled.
    /// </summary>
    public static Tween DelayedCall(float delay, Action action) => CurrentRuntime.Tweens().DelayedCall(delay, action);

    /// <summary>
    /// Fades the image's drawn opacity out over half of <paramref name="duration"/>, then sets its colour to
    /// <paramref name="to"/> and fades the opacity back in over the other half.
    /// </summary>
    public static void Highlight(Image image, Color to, float duration)
    {
        var half = duration * 0.5f;
        var tweens = CurrentRuntime.Tweens();
        FadeOpacity(tweens, image, 0f, half);
        DelayedCall(half, () =>
        {
            if (image.destroyed) return;
            image.color = to;
            FadeOpacity(tweens, image, 1f, half);
        });
    }

    /// <summary>
    /// Flashes an image <paramref name="flashes"/> times, one flash per <paramref name="flashDuration"/>, ending on
    /// the normal colour (or the highlight when <paramref name="restoreNormal"/> is false); returns the total time.
    /// </summary>
    public static float FlashHighlight(Image image, Color colorNormal, Color colorHighlight, int flashes, float flashDuration, bool restoreNormal)
    {
        var d = flashDuration;
        for (var i = 0; i < flashes; i++)
        {
            DelayedCall(i * d, () => Highlight(image, colorHighlight, d));
            DelayedCall((i + 1) * d, () => Highlight(image, colorNormal, d));
        }
        var closing = restoreNormal ? colorNormal : colorHighlight;
        DelayedCall(Math.Max(0, flashes) * d, () => Highlight(image, closing, d));
        return d * (Math.Max(0, flashes) + 1);
    }

    /// <summary>The current UTC time as "yyyy-MM-dd-HH-mm-ss-fff".</summary>
    public static string GetTimeStampAsString() => GetTimeStampAsString(DateTime.UtcNow);

    /// <summary>A time as "yyyy-MM-dd-HH-mm-ss-fff".</summary>
    public static string GetTimeStampAsString(DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, TimeStampStringFormat, time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second, time.Millisecond);

    /// <summary>The current UTC time as the 17-digit number yyyyMMddHHmmssfff.</summary>
    public static long GetTimeStampAsLong() => GetTimeStampAsLong(DateTime.UtcNow);

    /// <summary>A time as the 17-digit number yyyyMMddHHmmssfff.</summary>
    public static long GetTimeStampAsLong(DateTime time) =>
        long.Parse(string.Format(CultureInfo.InvariantCulture, TimeStampLongFormat, time.Year, time.Month, time.Day, time.Hour, time.Minute,
            time.Second, time.Millisecond), CultureInfo.InvariantCulture);

    /// <summary>"mm:ss" of a number of seconds (rounded to the millisecond; whole hours are dropped).</summary>
    public static string GetMMSSTimeFromSeconds(float seconds)
    {
        var span = Span(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0,2:00}:{1,2:00}", span.Minutes, span.Seconds);
    }

    /// <summary>"hh:mm:ss" of a number of seconds (rounded to the millisecond; whole days are dropped).</summary>
    public static string GetHHMMSSTimeFromSeconds(float seconds)
    {
        var span = Span(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0,2:00}:{1,2:00}:{2,2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>A count in a short form: 12.3K, 9,999K, 10M, 123B (see the ranges in the code).</summary>
    public static string MinifyLong(long value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (value >= 100_000_000_000) return (value / 1_000_000_000).ToString("#,0", culture) + "B";
        if (value >= 10_000_000_000) return (value / 1e9).ToString("0.#", culture) + "B";
        if (value >= 100_000_000) return (value / 1_000_000).ToString("#,0", culture) + "M";
        if (value >= 10_000_000) return (value / 1e6).ToString("0.#", culture) + "M";
        if (value >= 100_000) return (value / 1_000).ToString("#,0", culture) + "K";
        if (value >= 10_000) return (value / 1e3).ToString("0.#", culture) + "K";
        return value.ToString("#,0", culture);
    }

    /// <summary>The flag emoji of a two-letter country code (any case): each letter becomes its regional indicator symbol.</summary>
    public static string GetFlagEmoji(string country)
    {
        if (string.IsNullOrEmpty(country)) return "";
        var upper = country.ToUpperInvariant();
        var builder = new StringBuilder(upper.Length * 2);
        foreach (var c in upper) builder.Append(char.ConvertFromUtf32(c + RegionalIndicatorOffset));
        return builder.ToString();
    }

    /// <summary>One of an enumeration's declared values, chosen uniformly.</summary>
    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var random = Runtime.Current?.random ?? Random.Shared;
        return values[random.Next(values.Length)];
    }

    /// <summary>
    /// This installation's device id. On the desktop there is no system id to read: a random id is made once
    /// and kept in the profile's data folder, so it stays the same across restarts (never a hardware serial).
    /// </summary>
    public static string GetDeviceID() => DeviceIdentity.For(CurrentRuntime).id;

    /// <summary>Asks the engine to quit the app.</summary>
    public static void Quit() => Runtime.Current?.Quit();

    private static void FadeOpacity(TweenManager tweens, Image image, float to, float duration)
    {
        if (image.destroyed) return;
        tweens.To(() => image.canvasAlpha, a => image.canvasAlpha = a, to, duration, image);
    }

    private static TimeSpan Span(float seconds)
    {
        if (!float.IsFinite(seconds))
        {
            Log.Warning($"Utils -> Not a duration: {seconds}; shown as 0.");
            return TimeSpan.Zero;
        }
        var ms = Math.Round((double)seconds * 1000.0, MidpointRounding.AwayFromZero);
        ms = Math.Clamp(ms, TimeSpan.MinValue.TotalMilliseconds + 1, TimeSpan.MaxValue.TotalMilliseconds - 1);
        return TimeSpan.FromMilliseconds(ms);
    }
}
