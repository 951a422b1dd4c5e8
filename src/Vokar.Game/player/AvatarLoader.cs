using System.Collections;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.Networking;
using Vokar.Engine.UI;
using Vokar.Services;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Loads one avatar picture for a screen: from the image cache when it is there, otherwise by an HTTP (or
/// file) download made into a picture of the whole texture with a centred pivot, which is then cached
/// when asked. Each screen that shows avatars keeps one loader per picture it shows; a new load replaces
/// one still under way, so a late answer never overwrites a newer avatar. A failed load changes nothing.
/// </summary>
public sealed class AvatarLoader
{
    private readonly Component owner;
    private Routine? loading;

    /// <param name="owner">The screen component whose routine carries the load (it ends with the component).</param>
    public AvatarLoader(Component owner) => this.owner = owner;

    /// <summary>The address of the last load asked for.</summary>
    public string url { get; private set; } = "";

    /// <summary>Whether a load is under way.</summary>
    public bool isLoading => loading is { isRunning: true };

    /// <summary>Loads the picture at <paramref name="address"/> and hands it to <paramref name="loaded"/>; an empty address does nothing.</summary>
    public void Load(string? address, Action<Sprite> loaded, bool cache = true)
    {
        if (string.IsNullOrEmpty(address)) return;
        Cancel();
        url = address;
        if (!owner.gameObject.activeInHierarchy)
        {
            owner.gameObject.runtime.log.Warning($"AvatarLoader -> {owner.name} is inactive; the avatar {address} is not loaded.");
            return;
        }
        loading = owner.StartRoutine(Loading(owner, address, sprite =>
        {
            if (sprite != null) loaded(sprite);
        }, cache));
    }

    /// <summary>Drops a load under way (its answer is ignored).</summary>
    public void Cancel()
    {
        if (isLoading) owner.StopRoutine(loading);
        loading = null;
    }

    /// <summary>
    /// The load itself, on the owner's timeline: the picture, or null when the address is empty or nothing
    /// could be read, goes to <paramref name="done"/> (a screen that loads avatars one after another waits on it).
    /// </summary>
    public static IEnumerator Loading(Component owner, string? address, Action<Sprite?> done, bool cache = true)
    {
        if (string.IsNullOrEmpty(address))
        {
            done(null);
            yield break;
        }
        var runtime = owner.gameObject.runtime;
        if (ImageCacheManager.Instance is { } images)
        {
            var lookup = images.GetImageAsync(address);
            if (!lookup.isDone) yield return lookup;
            if (lookup.Finish() is { } cached)
            {
                done(cached);
                yield break;
            }
        }
        var settings = runtime.GetSystem<ServiceHub>()?.settings;
        if (!ContentAddress.TryResolve(address, settings?.contentBaseUrl, out var resolved, out var error))
        {
            runtime.log.Warning($"AvatarLoader -> cannot load the avatar {address}: {error}");
            done(null);
            yield break;
        }
        var request = DownloadService.For(runtime).GetTexture(resolved, owner);
        yield return request;
        var result = request.result!;
        if (!result.success || result.texture == null)
        {
            runtime.log.Warning($"AvatarLoader -> the avatar {address} did not load: {result.error ?? result.status.ToString()}");
            done(null);
            yield break;
        }
        var sprite = Sprite.Create(result.texture);
        if (cache) ImageCacheManager.Instance?.CacheImage(address, sprite);
        done(sprite);
    }
}
