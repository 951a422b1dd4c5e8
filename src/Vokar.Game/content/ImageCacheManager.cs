using System.Collections;
using System.Text;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

using Quillmaren.Games.Vokar;

namespace Orvandel.Utilities;

/// <summary>
/// The app-wide picture cache: pictures by address in memory for the run, and on the device as one text
/// file per address (JPEG, then Base64) so later runs need no download. Files are written by one saving
/// loop, one at a time, each picture encoded (on the thread pool) only when its turn comes.
/// </summary>
public class ImageCacheManager : Component
{
    /// <summary>A picture waiting to be written to the device.</summary>
    public sealed class CacheEntry
    {
        public CacheEntry(string url, Sprite sprite, byte[]? bytes = null)
        {
            this.url = url;
            this.sprite = sprite;
            this.bytes = bytes;
        }

        public string url;
        public Sprite sprite;

        /// <summary>The PNG or JPEG bytes the sprite decodes from (kept at up to <see cref="ImageDownloadHandler.MaxPictureSide"/>), when known.</summary>
        public byte[]? bytes;

    }

    // Longest file name most file systems accept, in bytes.
    private const int MaxFileNameBytes = 255;

    private static readonly char[] ReplacedCharacters = { ':', '/', '?', '.', '%', '-' };

    /// <summary>Text removed from every address when its file name is made.</summary>
    public string urlPrefix = "";

    /// <summary>Keep pictures in the memory map.</summary>
    public bool cacheInMemory = true;

    /// <summary>Queue pictures to be written to the device.</summary>
    public bool cacheInDevice = true;

    /// <summary>Address → picture, the most recent <see cref="memoryCacheLimit"/> kept.</summary>
    public Dictionary<string, Sprite> memoryCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Pictures kept in memory: two boards' worth. Each game brings a board of new pictures; kept for the whole
    /// run they would grow the memory by some 20 MB a game. An older picture comes back from its device file.
    /// </summary>
    public int memoryCacheLimit = 160;

    // Addresses in the order they were kept, oldest first, for letting the oldest go.
    private readonly Queue<string> memoryOrder = new();

    // Addresses whose picture in memory is smaller than its file (shrunk to the size it is drawn at).
    private readonly HashSet<string> shrunk = new(StringComparer.Ordinal);

    /// <summary>Pictures waiting to be written, oldest first.</summary>
    public List<CacheEntry> deviceCache = new();

    private PersistentFiles? files;

    /// <summary>The one live cache.</summary>
    public static ImageCacheManager? Instance => instance.Value;

    private static readonly RuntimeSlot<ImageCacheManager> instance = new();

    /// <summary>True once a failed write has ended the saving loop for the rest of the run.</summary>
    public bool savingStopped { get; private set; }

    /// <summary>True while a file write is under way.</summary>
    public bool isWriting { get; private set; }

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
        files = PersistentFiles.For(runtime);
        // Cache files whose write a kill cut short: never renamed into place, so never read, only in the way.
        files.RemoveOrphanedTemporaryFiles();
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        StartRoutine(Saving());
    }

    /// <summary>The picture of an address from memory, else from its device file; null when neither has it.</summary>
    public Sprite? GetImage(string url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (memoryCache.TryGetValue(url, out var sprite)) return sprite;
        sprite = LoadLocal(url);
        if (sprite == null) return null;
        if (cacheInMemory) Remember(url, sprite);
        return sprite;
    }

    /// <summary>
    /// <see cref="GetImage"/> without the wait: a memory hit completes at once; a device file is read and
    /// decoded on the thread pool, and <see cref="CacheLookup.Finish"/> (on the main thread) files the picture
    /// in memory or, for an unusable file, removes it. A board's pictures then decode side by side instead
    /// of one after another inside a frame.
    /// A positive <paramref name="maxSide"/> shrinks a picture read from its file to fit (the size it is drawn
    /// at), and turns a picture kept in memory at a smaller size than that into a miss, so it is read again.
    /// </summary>
    public CacheLookup GetImageAsync(string url, int maxSide = 0)
    {
        if (string.IsNullOrEmpty(url)) return new CacheLookup(this, url, null, null);
        if (memoryCache.TryGetValue(url, out var sprite))
        {
            if (!shrunk.Contains(url) || (maxSide > 0 && LongerSide(sprite) >= maxSide)) return new CacheLookup(this, url, sprite, null);
            // Shrunk for a smaller window than the one now asking: the file has the full picture.
            memoryCache.Remove(url);
            shrunk.Remove(url);
        }
        var path = CachePath(url);
        // A missing file is known at once (a cheap look at the folder); only reading and decoding go to the pool.
        if (path == null || files == null || !files.Exists(path)) return new CacheLookup(this, url, null, null);
        var store = files;
        var decoding = Task.Run(() =>
        {
            var text = store.ReadText(path);
            if (text == null) return ((Sprite?)null, (string?)null, path, false);
            var decoded = SpriteConvertUtils.StringToSprite(text, out var error);
            var smaller = decoded != null && maxSide > 0 && LongerSide(decoded) > maxSide;
            if (smaller) decoded = Shrunk(decoded!, maxSide);
            return (decoded, decoded == null ? error ?? "not a picture" : null, path, smaller);
        });
        return new CacheLookup(this, url, null, decoding);
    }

    /// <summary>One pending cache lookup; yield it in a routine, then call <see cref="Finish"/>.</summary>
    public sealed class CacheLookup : IEnumerator
    {
        private readonly ImageCacheManager cache;
        private readonly string url;
        private readonly Sprite? hit;
        private readonly Task<(Sprite? sprite, string? error, string path, bool smaller)>? decoding;

        internal CacheLookup(ImageCacheManager cache, string url, Sprite? hit, Task<(Sprite?, string?, string, bool)>? decoding)
        {
            this.cache = cache;
            this.url = url;
            this.hit = hit;
            this.decoding = decoding;
        }

        /// <summary>True once the picture (or the miss) is known.</summary>
        public bool isDone => decoding == null || decoding.IsCompleted;

        /// <summary>The picture, or null for a miss; call on the main thread once done.</summary>
        public Sprite? Finish()
        {
            if (decoding == null) return hit;
            if (decoding.IsFaulted)
            {
                Log.Warning($"ImageCacheManager -> Cache file for {url} could not be read ({decoding.Exception?.GetBaseException().Message}).");
                return null;
            }
            var (sprite, error, path, smaller) = decoding.Result;
            if (sprite != null)
            {
                if (cache.cacheInMemory && !cache.Remember(url, sprite, smaller)) return cache.memoryCache[url];
                return sprite;
            }
            if (error == null) return null;
            Log.Warning($"ImageCacheManager -> Cache file for {url} is unusable ({error}); removed.");
            cache.files?.Delete(path);
            return null;
        }

        // A routine waits on this lookup frame by frame until the decode has ended.
        object? IEnumerator.Current => null;
        bool IEnumerator.MoveNext() => !isDone;
        void IEnumerator.Reset() { }
    }

    /// <summary>Keeps a picture in memory (a present entry stays) and queues it for the device.</summary>
    public void CacheImage(string url, Sprite sprite)
    {
        if (url == null || sprite == null) return;
        if (cacheInMemory) Remember(url, sprite);
        // Once the saving loop has ended nothing would ever take entries off the queue.
        if (cacheInDevice && !savingStopped) deviceCache.Add(new CacheEntry(url, sprite));
    }

    /// <summary>
    /// Keeps <paramref name="shown"/> (the picture shrunk to the size it is drawn at) in memory and queues the
    /// full picture for the device, so a later run on a larger window still finds every pixel in the file. With
    /// <paramref name="fullBytes"/>, the bytes <paramref name="full"/> decodes from, the file is encoded from them.
    /// </summary>
    public void CacheImage(string url, Sprite shown, Sprite full, byte[]? fullBytes = null)
    {
        if (url == null || shown == null || full == null) return;
        if (cacheInMemory) Remember(url, shown, LongerSide(shown) < LongerSide(full));
        // Once the saving loop has ended nothing would ever take entries off the queue.
        if (cacheInDevice && !savingStopped) deviceCache.Add(new CacheEntry(url, full, fullBytes));
    }

    /// <summary>A sprite over the picture shrunk so its longer side is <paramref name="maxSide"/>; any thread.</summary>
    public static Sprite Shrunk(Sprite sprite, int maxSide) => Sprite.Create(TextureOps.ShrinkToFit(sprite.texture, maxSide));

    private static int LongerSide(Sprite sprite) => Math.Max(sprite.texture.width, sprite.texture.height);

    // Keeps a picture in memory unless one is kept for the address already (false then), letting the oldest go
    // beyond the limit. A picture let go stays on any board that shows it; it is only not found here again.
    private bool Remember(string url, Sprite sprite, bool smallerThanFile = false)
    {
        if (!memoryCache.TryAdd(url, sprite)) return false;
        if (smallerThanFile) shrunk.Add(url);
        memoryOrder.Enqueue(url);
        while (memoryCache.Count > Math.Max(1, memoryCacheLimit) && memoryOrder.TryDequeue(out var oldest))
        {
            memoryCache.Remove(oldest);
            shrunk.Remove(oldest);
        }
        // Addresses removed by other means leave stale entries behind: trim them when they pile up.
        if (memoryOrder.Count > 4 * Math.Max(1, memoryCacheLimit))
        {
            var live = memoryOrder.Where(memoryCache.ContainsKey).Distinct().ToList();
            memoryOrder.Clear();
            foreach (var key in live) memoryOrder.Enqueue(key);
        }
        return true;
    }

    /// <summary>
    /// The picture in an address's device file, or null. A file that is not Base64 of a picture is a miss:
    /// it is removed, so the next download writes a good one.
    /// </summary>
    public Sprite? LoadLocal(string url)
    {
        var path = CachePath(url);
        if (path == null || files == null) return null;
        var text = files.ReadText(path);
        if (text == null) return null;
        var sprite = SpriteConvertUtils.StringToSprite(text, out var error);
        if (sprite != null) return sprite;
        Log.Warning($"ImageCacheManager -> Cache file for {url} is unusable ({error}); removed.");
        files.Delete(path);
        return null;
    }

    /// <summary>The cache file name of an address: the prefix removed, then : / ? . % - each made "_".</summary>
    public string ConvertUrlToFileName(string url)
    {
        var name = url ?? "";
        if (!string.IsNullOrEmpty(urlPrefix)) name = name.Replace(urlPrefix, "", StringComparison.Ordinal);
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            // Backslashes and control characters never occur in real addresses but would be unsafe in a name.
            if (Array.IndexOf(ReplacedCharacters, chars[i]) >= 0 || chars[i] == '\\' || char.IsControl(chars[i])) chars[i] = '_';
        }
        return new string(chars);
    }

    /// <summary>Writes a text file off the main thread; wait on the operation for the outcome.</summary>
    public FileWriteOperation WriteAsync(string path, string text) =>
        (files ?? PersistentFiles.For(runtime)).WriteTextAsync(path, text);

    /// <summary>
    /// The full path of an address's cache file, or null (logged) when its name cannot be a file directly in
    /// the data folder: empty, too long for the file system, or naming a folder.
    /// </summary>
    public string? CachePath(string url)
    {
        if (files == null) return null;
        var name = ConvertUrlToFileName(url);
        var folder = files.persistentDataPath;
        if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > MaxFileNameBytes)
        {
            Log.Warning($"ImageCacheManager -> No cache file for {url}: its file name is empty or too long.");
            return null;
        }
        var path = Path.GetFullPath(Path.Combine(folder, name));
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal) || Directory.Exists(path))
        {
            Log.Warning($"ImageCacheManager -> No cache file for {url}: '{name}' is not a file name in the cache folder.");
            return null;
        }
        return path;
    }

    /// <summary>Writes the queued pictures one at a time for the app's life; a failed write ends it.</summary>
    private IEnumerator Saving()
    {
        while (true)
        {
            while (deviceCache.Count > 0)
            {
                var entry = deviceCache[0];
                deviceCache.RemoveAt(0);
                var path = CachePath(entry.url);
                if (path == null) continue;
                // Encoding takes a picture of a board 10-20 ms: done on the pool so a board reveal never stalls.
                isWriting = true;
                var (sprite, bytes) = (entry.sprite, entry.bytes);
                // From the bytes, the full picture's pixels are only lent by the decoder, never held as a texture's.
                var encoding = Task.Run(() => (bytes != null ? SpriteConvertUtils.BytesToBase64(bytes, ImageDownloadHandler.MaxPictureSide, out _) : null)
                    ?? SpriteConvertUtils.SpriteToString(sprite));
                while (!encoding.IsCompleted) yield return null;
                if (!encoding.IsCompletedSuccessfully)
                {
                    isWriting = false;
                    Log.Warning($"ImageCacheManager -> Picture of {entry.url} could not be encoded ({encoding.Exception?.GetBaseException().Message}); not saved.");
                    continue;
                }
                var text = encoding.Result;
                var write = WriteAsync(path, text);
                yield return write;
                isWriting = false;
                if (!write.success)
                {
                    Log.Error($"ImageCacheManager -> Saving stopped: {write.error}");
                    savingStopped = true;
                    deviceCache.Clear();
                    yield break;
                }
            }
            yield return null;
        }
    }
}
