using Orvandel.Utilities;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.Database;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Settings;

namespace Vokar.Benchmarks;

/// <summary>
/// The content paths a player waits on: reading both content packs at start, a cold board's pictures
/// through the download handler and the image cache, and the encoding of one picture for the cache.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private const int BoardPictures = 75;
    private const int PictureSize = 256;

    private HeadlessHost host = null!;
    private string work = null!;
    private string packFolder = null!;
    private ImageCacheManager cache = null!;
    private Owner owner = null!;
    private string[] boardUrls = null!;
    private Sprite picture = null!;
    private string pictureText = null!;
    private string source = "";

    private sealed class Owner : Component
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        work = Path.Combine(Path.GetTempPath(), "vokar-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(Path.Combine(work, "profile"));

        packFolder = Path.Combine(work, "db");
        Directory.CreateDirectory(Path.Combine(packFolder, "alphabets"));
        File.WriteAllText(Path.Combine(packFolder, "alphabets", "en.json"), Pack("en", "ABCDEFGHIJKLMNOPQRSTUVWXYZ"));
        File.WriteAllText(Path.Combine(packFolder, "alphabets", "ar.json"), Pack("ar", "ابتثجحخدذرزسشصضطظعغفقكلمنهوي"));

        // The pictures shipped with the game when the build has them (the default, empty base), else made here.
        var shipped = new Uri(ContentAddress.DefaultBaseUrl).LocalPath;
        var shippedFiles = Directory.Exists(shipped) ? Directory.GetFiles(shipped, "*.png").Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();
        var settings = new GameSettings();
        if (shippedFiles.Length >= BoardPictures)
        {
            boardUrls = shippedFiles.Take(BoardPictures).Select(Path.GetFileName).ToArray()!;
            source = "shipped pictures";
        }
        else
        {
            var pictures = Path.Combine(work, "pictures");
            Directory.CreateDirectory(pictures);
            boardUrls = new string[BoardPictures];
            for (var i = 0; i < BoardPictures; i++)
            {
                boardUrls[i] = $"item-{i:00}.png";
                File.WriteAllBytes(Path.Combine(pictures, boardUrls[i]), ImageCodec.EncodePng(Emblem(i)));
            }
            settings.contentBaseUrl = new Uri(pictures + Path.DirectorySeparatorChar).AbsoluteUri;
            source = "generated pictures";
        }
        Console.WriteLine($"// Cold board over {source}");
        host.runtime.AddSystem(new ServiceHub(settings,
            new EmbeddedRemoteConfig(Path.Combine(work, "remote-config.json"), host.log),
            new EmbeddedRealtimeDatabase(Path.Combine(work, "unused-db"), host.runtime.dispatcher, host.log, TimeSpan.Zero)));
        host.runtime.scenes.Register("Board", scene =>
        {
            scene.CreateObject("ImageCacheManager").AddComponent<ImageCacheManager>();
            owner = scene.CreateObject("Board").AddComponent<Owner>();
        });
        host.runtime.scenes.LoadNow("Board");
        host.Step();
        cache = ImageCacheManager.Instance!;

        picture = Sprite.Create(Emblem(7));
        pictureText = SpriteConvertUtils.SpriteToString(picture);

        // A benchmark of something broken measures nothing: check each path once.
        if (ParseBothPacks() != 26 + 28) throw new InvalidOperationException("The packs did not parse.");
        ClearCaches();
        FetchColdBoard();
        ClearCaches();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.runtime.GetSystem<ServiceHub>()?.Dispose();
        host.Dispose();
        Directory.Delete(work, recursive: true);
    }

    /// <summary>Both packs (26 and 28 letters, 5 categories of 6 items) read from disk and parsed into their alphabets.</summary>
    [Benchmark]
    public int ParseBothPacks()
    {
        using var database = new EmbeddedRealtimeDatabase(packFolder, host.runtime.dispatcher, host.log, TimeSpan.Zero);
        var en = new AlphabetReference("EN", "alphabets/en", database);
        var ar = new AlphabetReference("AR", "alphabets/ar", database);
        host.Step(); // delivers the child-added events, which parse the records
        return en.letterRecords.Count + ar.letterRecords.Count;
    }

    [IterationSetup(Target = nameof(FetchColdBoard))]
    public void ClearCaches()
    {
        // Let queued writes end first so none lands after the files are removed.
        while (cache.deviceCache.Count > 0 || cache.isWriting)
        {
            host.Step();
            Thread.Yield();
        }
        cache.memoryCache.Clear();
        foreach (var url in boardUrls) File.Delete(Path.Combine(host.runtime.options.dataPath, cache.ConvertUrlToFileName(url)));
    }

    /// <summary>A cold board: 75 pictures of 256 px from the shipped folder, all started at once, until every one is in.</summary>
    [Benchmark]
    public void FetchColdBoard()
    {
        var handlers = new ImageDownloadHandler[BoardPictures];
        for (var i = 0; i < BoardPictures; i++)
        {
            var choice = new LetterChoice { letter = 'A', categoryRecord = new RemoteDataManager.CategoryRecord { uniqueKey = "k" + i, title = "t", url = boardUrls[i] } };
            handlers[i] = new ImageDownloadHandler(choice, owner, autoRetry: false);
        }
        var pending = BoardPictures;
        while (pending > 0)
        {
            host.Step();
            pending = 0;
            foreach (var h in handlers)
            {
                if (h.GetState() == ImageDownloadHandler.State.Failed) throw new InvalidOperationException(h.GetLastError());
                if (h.GetState() == ImageDownloadHandler.State.Downloading) pending++;
            }
            if (pending > 0) Thread.Yield();
        }
    }

    /// <summary>One 256 px picture encoded for its cache file (JPEG, then Base64).</summary>
    [Benchmark]
    public string EncodePictureForCache() => SpriteConvertUtils.SpriteToString(picture);

    /// <summary>One cache file's text decoded back into a picture (the read of a later run).</summary>
    [Benchmark]
    public Sprite? DecodePictureFromCache() => SpriteConvertUtils.StringToSprite(pictureText);

    /// <summary>A picture like the shipped ones: a flat-coloured disc with a ring on a see-through square.</summary>
    private static Texture2D Emblem(int seed)
    {
        var t = new Texture2D(PictureSize, PictureSize);
        var (r, g, b) = ((byte)(60 + seed * 37 % 190), (byte)(40 + seed * 53 % 200), (byte)(80 + seed * 29 % 170));
        const float c = PictureSize / 2f;
        for (var y = 0; y < PictureSize; y++)
        for (var x = 0; x < PictureSize; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            var i = (y * PictureSize + x) * 4;
            if (d > 120) continue;
            var ring = d > 100;
            t.pixels[i] = ring ? (byte)(r / 2) : r;
            t.pixels[i + 1] = ring ? (byte)(g / 2) : g;
            t.pixels[i + 2] = ring ? (byte)(b / 2) : b;
            t.pixels[i + 3] = 255;
        }
        return t;
    }

    /// <summary>A pack in the database layout: one letter record per letter, 6 items in each category.</summary>
    private static string Pack(string language, string letters)
    {
        var json = new StringBuilder("{");
        for (var l = 0; l < letters.Length; l++)
        {
            if (l > 0) json.Append(',');
            var letter = letters[l].ToString();
            json.Append($"\"{language}-{l:00}\":{{\"__meta__\":{{\"createdBy\":\"pipeline\",\"createdDate\":\"2026-12-23T00:00:00Z\",\"lastModifiedBy\":\"pipeline\",\"lastModifiedDate\":\"2026-12-23T00:00:00Z\"}},");
            json.Append($"\"id\":{100 + l},\"order\":{l},\"parentId\":100,\"letter\":\"{letter}\"");
            foreach (var category in new[] { "names", "plants", "animals", "places", "things" })
            {
                json.Append($",\"{category}\":[");
                for (var i = 0; i < 6; i++)
                {
                    if (i > 0) json.Append(',');
                    json.Append($"{{\"uniqueKey\":\"{language}-{category}-{l}-{i}\",\"title\":\"{letter}word{i}\",\"url\":\"{category}/{language}-{l}-{i}.png\"}}");
                }
                json.Append(']');
            }
            json.Append('}');
        }
        return json.Append('}').ToString();
    }
}
