using Orvandel.Utilities;
using System.Collections;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.Networking;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Services;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Fetches the picture of one choice, from the image cache when it has it, else by downloading the
/// choice's picture address, and fills the choice's sprite. Owners poll <see cref="GetState"/>.
/// </summary>
public sealed class ImageDownloadHandler
{
    public enum State
    {
        Downloading = 0,
        Failed = 1,
        Succeeded = 2,
    }

    public State state;

    /// <summary>The choice whose sprite is filled; its record's url is the address.</summary>
    public LetterChoice choice;

    /// <summary>The component on whose timeline the download runs; it stops if that is destroyed.</summary>
    public Component monoParser;

    /// <summary>Start again at once after a failure.</summary>
    public bool autoRetry;

    /// <summary>The error text of the last failure.</summary>
    public string lastError = "";

    /// <summary>
    /// True when the last failure was the picture itself (not a picture, cut short, too large, an address
    /// that may not be read): downloading it again cannot help, unlike a network failure.
    /// </summary>
    public bool badPicture;

    /// <summary>Longest side a choice picture is kept at: well above a tile's size on the largest window.</summary>
    public const int MaxPictureSide = 512;

    /// <summary>Largest choice picture accepted, in pixels (what one decode may take for a moment).</summary>
    public const long MaxPicturePixels = 4096L * 4096;

    /// <summary>Stores the choice, owner and retry choice and starts downloading at once.</summary>
    public ImageDownloadHandler(LetterChoice choice, Component monoParser, bool autoRetry)
    {
        this.choice = choice;
        this.monoParser = monoParser;
        this.autoRetry = autoRetry;
        Download();
    }

    /// <summary>Starts (or restarts) fetching the picture.</summary>
    public void Download()
    {
        state = State.Downloading;
        badPicture = false;
        if (monoParser == null || monoParser.destroyed)
        {
            Fail("The component running the download is gone", retry: false);
            return;
        }
        monoParser.StartRoutine(Downloading());
    }

    public State GetState() => state;

    public string GetLastError() => lastError;

    private IEnumerator Downloading()
    {
        var url = choice?.categoryRecord?.url ?? "";
        var runtime = monoParser.gameObject.runtime;
        var shownSide = ShownSide(runtime);
        Sprite? cached = null;
        if (ImageCacheManager.Instance is { } cache)
        {
            var lookup = cache.GetImageAsync(url, shownSide);
            if (!lookup.isDone) yield return lookup;
            cached = lookup.Finish();
        }
        if (cached != null)
        {
            choice!.sprite = cached;
            state = State.Succeeded;
            yield break;
        }

        var settings = runtime.GetSystem<ServiceHub>()?.settings;
        if (!ContentAddress.TryResolve(url, settings?.contentBaseUrl, out var address, out var error))
        {
            badPicture = true;
            Fail(error, retry: false);
            yield break;
        }
        var downloads = DownloadService.For(runtime);
        if (settings != null && settings.downloadTimeoutSeconds > 0)
        {
            downloads.timeout = TimeSpan.FromSeconds(settings.downloadTimeoutSeconds);
        }
        // Decoded straight to the tile's size: the full picture is never held in managed memory on the way.
        var request = downloads.GetTexture(address, monoParser, maxSide: shownSide, maxPixels: MaxPicturePixels);
        yield return request;

        var result = request.result!;
        if (!result.success || result.texture == null)
        {
            badPicture = result.status is DownloadStatus.DataProcessingError or DownloadStatus.Refused;
            Fail(result.error ?? result.status.ToString(), retry: !badPicture);
            yield break;
        }
        var decoded = result.texture;
        var bytes = result.bytes;
        // The device file keeps the picture at up to MaxPictureSide (a larger window reads it back), decoded
        // from the downloaded bytes when the file is written: the queue waits with the bytes, not a board's
        // worth of decoded pictures. Once uploaded, the tile's pixels go too: the bytes make them again. The
        // header is read again on the pool, as a board's pictures arrive together.
        var reading = Task.Run(() => bytes != null ? ImageCodec.DecodeOnFirstUse(bytes, decoded.name, maxSide: MaxPictureSide).texture : null);
        while (!reading.IsCompleted) yield return null;
        var whole = reading.IsCompletedSuccessfully ? reading.Result : null;
        var sprite = Sprite.Create(whole != null ? ImageCodec.Remakeable(decoded, bytes!, shownSide) : decoded);
        ImageCacheManager.Instance?.CacheImage(url, sprite, whole != null ? Sprite.Create(whole) : sprite, whole != null ? bytes : null);
        choice!.sprite = sprite;
        state = State.Succeeded;
    }

    /// <summary>
    /// The longest side a choice picture is kept at in memory: a tile's picture at the pixels it lands on (the
    /// render target's scale), so a small window does not hold full-size pictures it can only draw smaller.
    /// </summary>
    public static int ShownSide(Runtime runtime)
    {
        var scale = runtime.GetSystem<FontRegistry>()?.rasterScale ?? 1f;
        return Math.Clamp((int)MathF.Ceiling(ChoiceTileBuilder.PictureSide * scale), 1, MaxPictureSide);
    }

    private void Fail(string error, bool retry)
    {
        lastError = error;
        state = State.Failed;
        // An address that can never resolve would otherwise be retried every frame with no hope.
        if (retry && autoRetry) Download();
    }
}
