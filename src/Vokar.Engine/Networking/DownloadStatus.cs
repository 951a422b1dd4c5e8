namespace Vokar.Engine.Networking;

/// <summary>How a download ended.</summary>
public enum DownloadStatus
{
    /// <summary>Still running.</summary>
    InProgress,

    /// <summary>The whole body arrived with a status below 400 (and, for pictures, decoded).</summary>
    Success,

    /// <summary>No answer: refused or broken connection, unknown host, time-out, missing file, refused address, abort.</summary>
    NetworkError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    HttpError,

    /// <summary>The body arrived but could not be used (a picture that does not decode, or is too large).</summary>
    DataProcessingError,

    /// <summary>The address may not be read (a local file outside the allowed folders); asking again cannot help.</summary>
    Refused,
}
