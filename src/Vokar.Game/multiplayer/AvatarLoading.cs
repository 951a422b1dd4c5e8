using System.Collections;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.Networking;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// A player's avatar by its address: from the picture cache when it is there, else downloaded (and not
/// cached). An empty address or a failed download gives no picture and reports nothing.
/// </summary>
public static class AvatarLoading
{
    /// <summary>Runs on <paramref name="owner"/>; <paramref name="done"/> gets the picture, or is not called when there is none.</summary>
    public static void Load(Component owner, string? url, Action<Sprite> done)
    {
        if (string.IsNullOrEmpty(url) || owner == null || owner.destroyed) return;
        owner.StartRoutine(Loading(owner, url, done));
    }

    /// <summary>The picture of a made-up opponent, or null.</summary>
    public static Sprite? Dummy(DummyPlayer? dummy) => dummy?.avatar is { } texture ? Sprite.Create(texture) : null;

    private static IEnumerator Loading(Component owner, string url, Action<Sprite> done)
    {
        var cached = ImageCacheManager.Instance?.GetImage(url);
        if (cached != null)
        {
            done(cached);
            yield break;
        }
        var request = DownloadService.For(owner.gameObject.runtime).GetTexture(url, owner);
        yield return request;
        if (request.result is { success: true, texture: { } texture }) done(Sprite.Create(texture));
    }
}
