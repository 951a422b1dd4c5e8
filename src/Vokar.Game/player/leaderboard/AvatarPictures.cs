using System.Collections;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.Networking;
using Vokar.Engine.UI;
using Vokar.Services;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Where the podium, the top-players panel and the profile get a player's avatar: the image cache first,
/// else an HTTP download made into a picture of the whole texture, pivot at its centre, then cached.
/// </summary>
public static class AvatarPictures
{
    /// <summary>Loads the avatar of an address on the owner's timeline and hands the picture, or null on any failure, to <paramref name="done"/>.</summary>
    public static IEnumerator Loading(Component owner, string url, Action<Sprite?> done)
    {
        if (string.IsNullOrEmpty(url))
        {
            done(null);
            yield break;
        }
        var cached = ImageCacheManager.Instance?.GetImage(url);
        if (cached != null)
        {
            done(cached);
            yield break;
        }
        var runtime = owner.gameObject.runtime;
        var settings = runtime.GetSystem<ServiceHub>()?.settings;
        if (!ContentAddress.TryResolve(url, settings?.contentBaseUrl, out var address, out var error))
        {
            runtime.log.Warning($"Avatar: {url} cannot be loaded ({error}).");
            done(null);
            yield break;
        }
        var downloads = DownloadService.For(runtime);
        if (settings is { downloadTimeoutSeconds: > 0 }) downloads.timeout = TimeSpan.FromSeconds(settings.downloadTimeoutSeconds);
        var request = downloads.GetTexture(address, owner);
        yield return request;
        var result = request.result;
        if (result == null || !result.success || result.texture == null)
        {
            runtime.log.Warning($"Avatar: {url} could not be downloaded ({result?.error ?? "no answer"}).");
            done(null);
            yield break;
        }
        var sprite = Sprite.Create(result.texture);
        ImageCacheManager.Instance?.CacheImage(url, sprite);
        done(sprite);
    }
}
