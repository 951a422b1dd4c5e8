using Vokar.Contracts;
using Vokar.Engine;

namespace Vokar.Services.RemoteConfig;

/// <summary>
/// The one way the game reads a tuning value: the activated remote value when it is a whole number in the
/// value's range, else the default of the tuning table (with a warning naming the key). No service at
/// all gives the defaults too.
/// </summary>
public static class TuningReader
{
    /// <summary>The value in range, as a 64-bit number.</summary>
    public static long Read(this IRemoteConfigService? config, TuningValue value)
    {
        var raw = config?.GetValue(value.key) is { source: not ValueSource.Static } v ? v.raw : null;
        var result = value.Resolve(raw, out var problem);
        if (problem != null) Log.Warning($"Remote configuration: {value.key} {problem}; the default {value.defaultValue} is used.");
        return result;
    }

    /// <summary>The value in range as a 32-bit number (every range of the table fits in one).</summary>
    public static int ReadInt(this IRemoteConfigService? config, TuningValue value) => (int)Math.Clamp(config.Read(value), int.MinValue, int.MaxValue);

    /// <summary>A switch of the table.</summary>
    public static bool ReadSwitch(this IRemoteConfigService? config, TuningValue value) => config.Read(value) != 0;

    /// <summary>The table's defaults as the service registers them, in table order.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Defaults() =>
        Tuning.All.Select(t => new KeyValuePair<string, object>(t.key, t.BoxedDefault)).ToArray();
}
