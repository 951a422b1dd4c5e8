namespace Vokar.Engine;

/// <summary>Where a profile keeps its data: the XDG data folder, one sub-folder per profile.</summary>
public static class DataPaths
{
    /// <summary>Profile names become folder names, so only letters, digits, '-', '_' and '.' are accepted.</summary>
    public static bool IsValidProfileName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name != "." && name != ".." &&
        name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>The root data folder: the given one, else $XDG_DATA_HOME/vokar, else ~/.local/share/vokar.</summary>
    public static string Root(string? dataDir = null, Func<string, string?>? env = null)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vokar");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "vokar");
    }

    /// <summary>The persistent data folder of a profile (created on demand by whoever writes there).</summary>
    public static string Profile(string root, string profile)
    {
        if (!IsValidProfileName(profile)) throw new ArgumentException($"Not a valid profile name: '{profile}'.", nameof(profile));
        return Path.Combine(root, "profiles", profile);
    }
}
