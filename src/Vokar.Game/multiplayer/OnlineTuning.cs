using System.Globalization;
using Vokar.Services;
using Vokar.Services.RemoteConfig;

namespace Quillmaren.Games.Vokar;

/// <summary>The online screens' tuning values: the remote value when the service has one, else the game's built-in default.</summary>
public static class OnlineTuning
{
    /// <summary>The absolute value of a remote integer.</summary>
    public static int Int(string key) => FinishExit.RemoteInt(key);

    public static bool Bool(string key)
    {
        var value = ServiceHub.Current?.remoteConfig?.GetValue(key);
        if (value is { source: not ValueSource.Static } v) return v.BooleanValue;
        foreach (var (name, fallback) in RemoteDataManager.Defaults)
        {
            if (name == key) return Convert.ToBoolean(fallback, CultureInfo.InvariantCulture);
        }
        return false;
    }
}
