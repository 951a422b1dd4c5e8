namespace Quillmaren.Games.Vokar;

/// <summary>
/// Turns the picture links of the content records into addresses the downloader can fetch. Links in the
/// content are relative to a content base address (the pictures shipped with the game by default); links
/// that already name an http, https or file address are used as they are.
/// </summary>
public static class ContentAddress
{
    /// <summary>The folder of pictures shipped next to the game's binaries, as a file URL ending in a slash.</summary>
    public static string DefaultBaseUrl { get; } =
        new Uri(Path.Combine(AppContext.BaseDirectory, "assets", "pictures") + Path.DirectorySeparatorChar).AbsoluteUri;

    /// <summary>Whether a link names its own http, https or file address.</summary>
    public static bool IsAbsolute(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        || url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Resolves a link against a base address (empty = <see cref="DefaultBaseUrl"/>). A relative link must
    /// stay below the base: one that climbs out of it ("..", a leading slash) is refused with a reason.
    /// </summary>
    public static bool TryResolve(string? url, string? baseUrl, out string resolved, out string error)
    {
        resolved = "";
        error = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "The picture address is empty";
            return false;
        }
        if (IsAbsolute(url))
        {
            resolved = url;
            return true;
        }
        var baseText = string.IsNullOrWhiteSpace(baseUrl) ? DefaultBaseUrl : baseUrl.Trim();
        if (!baseText.EndsWith('/')) baseText += "/";
        if (!IsAbsolute(baseText) || !Uri.TryCreate(baseText, UriKind.Absolute, out var baseUri))
        {
            error = $"The content base address '{baseUrl}' is not an http, https or file address";
            return false;
        }
        if (ClimbsOut(url) || !Uri.TryCreate(baseUri, url, out var full)
            || !full.AbsoluteUri.StartsWith(baseUri.AbsoluteUri, StringComparison.Ordinal))
        {
            error = $"The picture address '{url}' leaves the content base";
            return false;
        }
        resolved = full.AbsoluteUri;
        return true;
    }

    // Checked on the decoded text as well, because file addresses are read through their unescaped path.
    private static bool ClimbsOut(string url)
    {
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(url);
        }
        catch (UriFormatException)
        {
            return true;
        }
        foreach (var text in new[] { url, decoded })
        {
            var path = text.Replace('\\', '/');
            if (path.StartsWith('/') || path.Contains(':')) return true;
            var query = path.IndexOfAny(new[] { '?', '#' });
            if (query >= 0) path = path[..query];
            foreach (var segment in path.Split('/'))
            {
                if (segment == "..") return true;
            }
        }
        return false;
    }
}
