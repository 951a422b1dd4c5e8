namespace Vokar.Engine.Networking;

/// <summary>The outcome of one download, handed to game code on the main thread.</summary>
public sealed class DownloadResult
{
    internal DownloadResult(string url, DownloadStatus status, int responseCode, string? error, byte[]? bytes, Texture2D? texture)
    {
        this.url = url;
        this.status = status;
        this.responseCode = responseCode;
        this.error = error;
        this.bytes = bytes;
        this.texture = texture;
    }

    /// <summary>The address that was asked for.</summary>
    public string url { get; }

    /// <summary>How the download ended.</summary>
    public DownloadStatus status { get; }

    /// <summary>The HTTP status code (200 for a file read), or 0 when nothing answered.</summary>
    public int responseCode { get; }

    /// <summary>A readable error text (for example "HTTP/1.1 404 Not Found"), or null on success.</summary>
    public string? error { get; }

    /// <summary>The body (also kept for HTTP errors), or null when none arrived.</summary>
    public byte[]? bytes { get; }

    /// <summary>The decoded picture of a texture download, or null.</summary>
    public Texture2D? texture { get; }

    /// <summary>True when the download delivered what was asked for.</summary>
    public bool success => status == DownloadStatus.Success;

    /// <summary>True when nothing usable answered (connection, time-out, file, refused address).</summary>
    public bool isNetworkError => status == DownloadStatus.NetworkError;

    /// <summary>True when the server answered with a status of 400 or more.</summary>
    public bool isHttpError => status == DownloadStatus.HttpError;

    public override string ToString() => success ? $"{url}: {responseCode}" : $"{url}: {status} ({error})";
}
