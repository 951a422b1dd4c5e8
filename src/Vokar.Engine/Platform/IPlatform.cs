namespace Vokar.Engine;

/// <summary>The desktop around the game: links, screen sleep, quitting.</summary>
public interface IPlatform
{
    /// <summary>Opens an http or https address with the desktop's opener; false (logged) for anything else.</summary>
    bool OpenUrl(string url);

    /// <summary>Whether the screen may sleep while the game runs (no-op where the desktop has no such setting).</summary>
    bool screenSleepAllowed { get; set; }

    /// <summary>Called once when the runtime quits.</summary>
    void OnQuit();
}

/// <summary>Checks done before anything is handed to the desktop.</summary>
public static class LinkPolicy
{
    /// <summary>True only for an absolute http or https address with a host.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
