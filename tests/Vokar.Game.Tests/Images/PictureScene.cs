using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Images;

/// <summary>
/// A loaded scene holding the image cache and a component to run downloads on, with helpers to make
/// small pictures and to step the game until downloads and writes are over.
/// </summary>
internal sealed class PictureScene
{
    public PictureScene(GameFixture game, Action<ImageCacheManager>? configure = null)
    {
        this.game = game;
        game.host.runtime.scenes.Register("Pictures", scene =>
        {
            var c = scene.CreateObject("ImageCacheManager").AddComponent<ImageCacheManager>();
            configure?.Invoke(c);
            owner = scene.CreateObject("Board").AddComponent<Owner>();
        });
        game.host.runtime.scenes.LoadNow("Pictures");
        game.host.Step();
        cache = ImageCacheManager.Instance!;
    }

    public GameFixture game { get; }
    public ImageCacheManager cache { get; }
    public Owner owner { get; private set; } = null!;
    public string dataFolder => PersistentFiles.For(game.host.runtime).persistentDataPath;

    public sealed class Owner : Component
    {
    }

    /// <summary>A picture of two flat halves (left red, right blue) so JPEG keeps its colours close.</summary>
    public static Texture2D Halves(int width, int height, byte alpha = 255)
    {
        var t = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            var left = x < width / 2;
            t.pixels[i] = (byte)(left ? 220 : 20);
            t.pixels[i + 1] = 30;
            t.pixels[i + 2] = (byte)(left ? 20 : 200);
            t.pixels[i + 3] = alpha;
        }
        return t;
    }

    public static byte[] Png(int width, int height) => ImageCodec.EncodePng(Halves(width, height));

    public static LetterChoice Choice(string url) =>
        new() { letter = 'A', categoryRecord = new RemoteDataManager.CategoryRecord { uniqueKey = "k", title = "t", url = url } };

    /// <summary>Starts a handler and steps (in real time) until it is no longer downloading.</summary>
    public ImageDownloadHandler Fetch(string url, bool autoRetry = false)
    {
        var handler = new ImageDownloadHandler(Choice(url), owner, autoRetry);
        WaitWhileDownloading(handler);
        return handler;
    }

    public void WaitWhileDownloading(params ImageDownloadHandler[] handlers) =>
        game.host.WaitFor(() => handlers.All(h => h.GetState() != ImageDownloadHandler.State.Downloading), TimeSpan.FromSeconds(15), "downloads finished");

    /// <summary>Steps until every queued picture has been written.</summary>
    public void WaitSaved() =>
        game.host.WaitFor(() => cache.deviceCache.Count == 0 && !cache.isWriting, TimeSpan.FromSeconds(15), "cache written");

    public string FilePath(string url) => Path.Combine(dataFolder, cache.ConvertUrlToFileName(url));
}
