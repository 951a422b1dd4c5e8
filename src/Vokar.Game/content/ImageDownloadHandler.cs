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
        var request = downloads.GetTexture(address, monoParser, maxSide: MaxPictureSide, maxPixels: MaxPicturePixels);
        yield return request;

        var result = request.result!;
        if (!result.success || result.texture == null)
        {
            badPicture = result.status is DownloadStatus.DataProcessingError or DownloadStatus.Refused;
            Fail(result.error ?? result.status.ToString(), retry: !badPicture);
            yield break;
        }
        var full = Sprite.Create(result.texture);
        var bytes = result.bytes;
        // On the pool, as a board's pictures arrive together: the bytes' header is read again for the full
        // picture the device file waits with, and a picture larger than its tile is shrunk. Once uploaded, the
        // shrunk pixels go: the downloaded bytes can make them again.
        var preparing = Task.Run(() =>
        {
            var whole = Whole(full, bytes);
            var shown = full;
            if (Math.Max(full.texture.width, full.texture.height) > shownSide)
            {
                var shrunk = ImageCacheManager.Shrunk(full, shownSide);
                shown = whole != null ? Sprite.Create(ImageCodec.Remakeable(shrunk.texture, bytes!, shownSide)) : shrunk;
            }
            return (shown, whole);
        });
        while (!preparing.IsCompleted) yield return null;
        var (sprite, whole) = preparing.IsCompletedSuccessfully ? preparing.Result : (full, null);
        ImageCacheManager.Instance?.CacheImage(url, sprite, ReferenceEquals(sprite, full) || whole == null ? full : whole);
        choice!.sprite = sprite;
        state = State.Succeeded;
    }

    /// <summary>
    /// The full picture over the downloaded bytes, decoded again when first read: so the device file's queue
    /// waits with the bytes rather than a board's worth of full pictures (some 20 MB) held decoded until the last
    /// is written. Null for a picture the download shrank (larger than <see cref="MaxPictureSide"/>): the bytes
    /// do not give its pixels.
    /// </summary>
    private static Sprite? Whole(Sprite full, byte[]? bytes)
    {
        if (bytes == null) return null;
        var lazy = ImageCodec.DecodeOnFirstUse(bytes, full.texture.name);
        if (lazy.texture is not { } texture || texture.width != full.texture.width || texture.height != full.texture.height) return null;
        return Sprite.Create(texture);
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
