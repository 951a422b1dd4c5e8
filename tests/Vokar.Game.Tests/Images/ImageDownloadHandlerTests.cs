/*
 * Runs ImageDownloadHandler against a small local HTTP server and picture files on disk, and
 * checks its state, error text, sprite and what ends up in the cache. A handler starts work in its
 * constructor: it takes the picture from memory at once, reads it from the device file, or
 * downloads it while the game steps. Start builds a game whose base address is the server, and
 * Fetch steps that game until the handler leaves Downloading. The server's request list shows
 * whether the network was used, and the filter mode shows where a sprite came from: Bilinear after
 * a download, Point after reading a device file.
 */
using Vokar.Tests.Shared;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.Text;
using Vokar.Game.Tests.Support;
using State = Quillmaren.Games.Vokar.ImageDownloadHandler.State;

namespace Vokar.Game.Tests.Images;

public sealed class ImageDownloadHandlerTests : IDisposable
{
    private readonly TinyHttpServer server = new();
    /// <summary>
    /// Lies outside every game's content folder, so a file: address into it is one the handler must
    /// refuse.
    /// </summary>
    private readonly string pictureFolder = Path.Combine(Path.GetTempPath(), "vokar-pictures-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds the games started by a test so that Dispose can end them. A test that ends a game
    /// itself must take it out of the list first.
    /// </summary>
    private readonly List<GameFixture> games = new();

    /// <summary>
    /// The picture sizes differ on purpose, 10 by 6 on disk and 8 by 8 on the server. text.png
    /// answers 200 with HTML, so it fails at decoding and not at the request, while slow.png never
    /// gets an answer.
    /// </summary>
    public ImageDownloadHandlerTests()
    {
        Directory.CreateDirectory(Path.Combine(pictureFolder, "flags"));
        File.WriteAllBytes(Path.Combine(pictureFolder, "flags", "ar.png"), PictureScene.Png(10, 6));
        foreach (var name in new[] { "a", "b", "c" }) server.Route($"/content/{name}.png", 200, "OK", PictureScene.Png(8, 8));
        server.Route("/content/text.png", 200, "OK", "<html>not a picture</html>"u8.ToArray()).Silent("/content/slow.png");
    }

    public void Dispose()
    {
        // Games end first, because a download may still be open to the server or a file in use
        // when a test finishes.
        foreach (var g in games) g.Dispose();
        server.Dispose();
        Directory.Delete(pictureFolder, recursive: true);
    }

    /// <summary>
    /// A test passes dataPath when two games must share one set of device files. Without baseUrl,
    /// relative links go to the server, so "a.png" is requested as /content/a.png.
    /// </summary>
    private PictureScene Start(string? dataPath = null, string? baseUrl = null)
    {
        var game = new GameFixture(dataPath: dataPath);
        games.Add(game);
        game.hub.settings.contentBaseUrl = baseUrl ?? server.Url("/content/");
        return new PictureScene(game);
    }

    // A game whose content folder holds a pictures folder with flags/ar.png, used as the base address.
    private (PictureScene pictures, string folder) StartOverContentPictures()
    {
        var pictures = Start();
        // Being under databaseFolder is what allows these files to be read; the same picture in
        // pictureFolder is refused.
        var folder = Path.Combine(pictures.game.databaseFolder, "pictures");
        Directory.CreateDirectory(Path.Combine(folder, "flags"));
        File.Copy(Path.Combine(pictureFolder, "flags", "ar.png"), Path.Combine(folder, "flags", "ar.png"));
        pictures.game.hub.settings.contentBaseUrl = new Uri(folder + "/").AbsoluteUri;
        return (pictures, folder);
    }

    [Fact]
    public void AFileAddressIsLoadedCachedAndKeepsTheDownloadersTextureSettings()
    {
        var (pictures, folder) = StartOverContentPictures();

        var relative = pictures.Fetch("flags/ar.png");
        var absolute = pictures.Fetch(new Uri(Path.Combine(folder, "flags", "ar.png")).AbsoluteUri);

        foreach (var handler in new[] { relative, absolute })
        {
            Assert.Equal(State.Succeeded, handler.GetState());
            Assert.Equal((10, 6), (handler.choice.sprite!.texture.width, handler.choice.sprite.texture.height));
            // Bilinear proves that both pictures were loaded from their addresses. A copy read
            // back from the cache file would have Point.
            Assert.Equal(FilterMode.Bilinear, handler.choice.sprite.texture.filterMode);
        }
        Assert.Same(relative.choice.sprite, pictures.cache.memoryCache["flags/ar.png"]); // keyed by the link, not the resolved address
        pictures.WaitSaved();
        Assert.True(File.Exists(pictures.FilePath("flags/ar.png")));
    }

    [Fact]
    public void AnHttpPictureIsDownloadedOnceThenServedFromMemoryAtOnce()
    {
        var pictures = Start();

        var first = pictures.Fetch("a.png");
        Assert.Equal(State.Succeeded, first.GetState());
        Assert.Equal(new[] { "/content/a.png" }, server.requests);

        // Built directly and not through Fetch, so no step can run between the constructor and the
        // check of the state.
        var second = new ImageDownloadHandler(PictureScene.Choice("a.png"), pictures.owner, autoRetry: false);
        Assert.Equal(State.Succeeded, second.GetState()); // a memory hit needs no frame
        Assert.Same(first.choice.sprite, second.choice.sprite);
        Assert.Single(server.requests);
    }

    /// <summary>
    /// "{closed}" is replaced inside the test by a port nobody listens on. missing.png has no route
    /// and gets a 404, and the last two rows are refused because of their address.
    /// </summary>
    public static TheoryData<string, State, string> Failures => new()
    {
        { "missing.png", State.Failed, "HTTP/1.1 404 Not Found" },
        { "text.png", State.Failed, "Picture could not be decoded" },
        { "http://127.0.0.1:{closed}/a.png", State.Failed, "Cannot connect to destination host" },
        { "slow.png", State.Failed, "Request timeout" },
        { "../outside.png", State.Failed, "leaves the content base" },
        { "file:///nonexistent-vokar/a.png", State.Failed, "outside the content folders" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresEndInTheFailedStateWithTheErrorText(string url, State expected, string error)
    {
        var pictures = Start();
        // Half a second lets slow.png time out well before the 15 seconds Fetch is willing to
        // wait.
        pictures.game.hub.settings.downloadTimeoutSeconds = 0.5f;
        url = url.Replace("{closed}", TinyHttpServer.ClosedPort().ToString());

        var handler = pictures.Fetch(url);

        Assert.Equal(expected, handler.GetState());
        Assert.Contains(error, handler.GetLastError());
        Assert.Null(handler.choice.sprite);
        Assert.Empty(pictures.cache.memoryCache);
        // The link that climbs out must be refused before anything is sent, so the server may not
        // see it even as a failed request.
        Assert.DoesNotContain(server.requests, r => r.Contains("outside"));
    }

    public static TheoryData<string, string, string> FilesOutsideTheContent => new()
    {
        // how the outside file is named, link in the pack ({outside} = a picture outside the content folder), base address
        { "absolute link", "{outside-url}", "{content}" },
        { "file: base address", "flags/ar.png", "{outside-folder-url}" },
        { "symbolic link to a file", "escape.png", "{content}" },
        { "symbolic link to a folder", "away/flags/ar.png", "{content}" },
    };

    /// <summary>
    /// In the second row the link itself is harmless but the base points outside. In the last two
    /// the path lies inside the content folder by name, and following the symbolic link shows that
    /// the file does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilesOutsideTheContent))]
    public void ALocalFileOutsideTheContentFoldersIsNeverRead(string what, string link, string baseUrl)
    {
        var (pictures, folder) = StartOverContentPictures();
        var outside = Path.Combine(pictureFolder, "flags", "ar.png");
        File.CreateSymbolicLink(Path.Combine(folder, "escape.png"), outside);
        Directory.CreateSymbolicLink(Path.Combine(folder, "away"), pictureFolder);
        pictures.game.hub.settings.contentBaseUrl = baseUrl
            .Replace("{content}", new Uri(folder + "/").AbsoluteUri)
            .Replace("{outside-folder-url}", new Uri(pictureFolder + "/").AbsoluteUri);

        var handler = pictures.Fetch(link.Replace("{outside-url}", new Uri(outside).AbsoluteUri));

        Assert.True(handler.GetState() == State.Failed, what);
        Assert.Contains("outside the content folders", handler.GetLastError());
        Assert.Null(handler.choice.sprite);
        Assert.Empty(pictures.cache.memoryCache);
        pictures.game.host.Step(3);
        Assert.False(File.Exists(pictures.FilePath(link)), $"{what}: the outside picture was cached");
    }

    [Fact]
    public void AutoRetryKeepsDownloadingUntilThePictureArrives()
    {
        var pictures = Start();
        // late.png has no route yet, so each try gets a 404. With autoRetry the state stays
        // Downloading meanwhile, and GetLastError tells of the failed try.
        var handler = new ImageDownloadHandler(PictureScene.Choice("late.png"), pictures.owner, autoRetry: true);
        pictures.game.host.WaitFor(() => server.requests.Length >= 2, TimeSpan.FromSeconds(10), "a retry");
        Assert.Equal(State.Downloading, handler.GetState());
        Assert.Contains("404", handler.GetLastError());

        server.Route("/content/late.png", 200, "OK", PictureScene.Png(4, 4));
        pictures.WaitWhileDownloading(handler);
        Assert.Equal(State.Succeeded, handler.GetState());
    }

    [Fact]
    public void ARestartReadsThePicturesBackFromTheDeviceWithoutDownloading()
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "vokar-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            var firstRun = Start(dataPath);
            var urls = new[] { "a.png", "b.png", "c.png" };
            firstRun.WaitWhileDownloading(urls.Select(u => new ImageDownloadHandler(PictureScene.Choice(u), firstRun.owner, false)).ToArray());
            // The second game can find only what reached the disk, so the first must finish its
            // writes before it is closed.
            firstRun.WaitSaved();
            Assert.Equal(3, server.requests.Length);
            // Taken out of the list before it is disposed, so that neither the finally block nor
            // Dispose ends it a second time.
            games.Remove(firstRun.game);
            firstRun.game.Dispose();

            var secondRun = Start(dataPath);
            var handlers = urls.Select(u => new ImageDownloadHandler(PictureScene.Choice(u), secondRun.owner, false)).ToArray();
            // The device files decode off the main thread; no request goes out meanwhile.
            secondRun.WaitWhileDownloading(handlers);
            Assert.All(handlers, h => Assert.Equal(State.Succeeded, h.GetState()));
            // Point filtering confirms that the pictures came from the device files, which the
            // unchanged count of 3 requests also shows.
            Assert.All(handlers, h => Assert.Equal(FilterMode.Point, h.choice.sprite!.texture.filterMode));
            Assert.Equal((8, 8), (handlers[0].choice.sprite!.texture.width, handlers[0].choice.sprite!.texture.height));
            secondRun.game.host.Step(3);
            Assert.Equal(3, server.requests.Length);
        }
        finally
        {
            // The second game is ended before its data folder is deleted, and the list is cleared
            // so that Dispose does not end it again.
            foreach (var g in games) g.Dispose();
            games.Clear();
            Directory.Delete(dataPath, recursive: true);
        }
    }

    [Fact]
    public void APictureShrunkForASmallWindowKeepsItsFileWholeAndComesBackWholeOnALargerOne()
    {
        server.Route("/content/big.png", 200, "OK", PictureScene.Png(400, 400));
        var pictures = Start();
        // ShownSide gives the side a picture is shown at for the current rasterScale. The expected
        // sizes are taken from it at 0.5 and later at 1, so the test does not depend on a fixed
        // number.
        var fonts = pictures.game.host.runtime.GetSystem<FontRegistry>() ?? pictures.game.host.runtime.AddSystem(new FontRegistry(pictures.game.host.log));
        fonts.rasterScale = 0.5f;
        var small = ImageDownloadHandler.ShownSide(pictures.game.host.runtime);

        var first = pictures.Fetch("big.png");
        pictures.WaitSaved();
        Assert.Equal((small, small), (first.choice.sprite!.texture.width, first.choice.sprite.texture.height));
        var file = ImageCodec.Decode(Convert.FromBase64String(File.ReadAllText(pictures.FilePath("big.png"))));
        // The file keeps all 400 pixels although the sprite is smaller. Had the shrunken picture
        // been saved, the larger window could get a sharp one only by downloading again.
        Assert.Equal((400, 400), (file.texture!.width, file.texture.height));

        // Same window: the memory copy serves at once. A larger one: the file is read again, not the network.
        Assert.Same(first.choice.sprite, pictures.Fetch("big.png").choice.sprite);
        fonts.rasterScale = 1f;
        var large = ImageDownloadHandler.ShownSide(pictures.game.host.runtime);
        var again = pictures.Fetch("big.png");
        Assert.Equal(State.Succeeded, again.GetState());
        Assert.Equal((large, large), (again.choice.sprite!.texture.width, again.choice.sprite.texture.height));
        Assert.Single(server.requests, "/content/big.png");
    }

    /// <summary>
    /// A side of 400 is within the limit and is saved as it is; 600 is first brought down to
    /// MaxPictureSide. In neither case does the shown size decide the size of the file.
    /// </summary>
    [Theory]
    [InlineData(400, 400)]
    [InlineData(600, ImageDownloadHandler.MaxPictureSide)]
    public void TheDeviceFileOfAPictureShownSmallerHoldsItsPixelsAtTheSizeTheDownloadKept(int side, int fileSide)
    {
        server.Route("/content/pic.png", 200, "OK", PictureScene.Png(side, side));
        var pictures = Start();

        var shown = pictures.Fetch("pic.png").choice.sprite!.texture;
        pictures.WaitSaved();

        // Once uploaded, the shown picture lets its pixels go: the downloaded bytes make them again.
        var before = (byte[])shown.pixels.Clone();
        Assert.True(shown.LetPixelsGo());
        Assert.Equal(before, shown.pixels);

        var file = ImageCodec.Decode(Convert.FromBase64String(File.ReadAllText(pictures.FilePath("pic.png")))).texture!;
        Assert.Equal((fileSide, fileSide), (file.width, file.height));
        // Left red, right blue, as downloaded (JPEG keeps flat colours within a few steps).
        var (left, right) = (file.GetPixel(fileSide / 4, fileSide / 2), file.GetPixel(3 * fileSide / 4, fileSide / 2));
        Assert.True(left.r > 0.8f && left.b < 0.2f, $"left {left}");
        Assert.True(right.b > 0.7f && right.r < 0.2f, $"right {right}");
    }

    [Fact]
    public void ACorruptCacheFileIsDownloadedAgainAndReplaced()
    {
        var pictures = Start();
        // Valid Base64 with the start of a GIF but no picture behind it, so the text decodes and
        // the failure comes from the image decoder.
        File.WriteAllText(pictures.FilePath("a.png"), Convert.ToBase64String("GIF89a..."u8.ToArray()));

        var handler = pictures.Fetch("a.png");
        pictures.WaitSaved();

        Assert.Equal(State.Succeeded, handler.GetState());
        Assert.Single(server.requests);
        // The server sent a PNG, so finding JPEG shows that the cache encoded the new picture over
        // the corrupt file.
        Assert.Equal("jpeg", ImageCodec.SniffFormat(Convert.FromBase64String(File.ReadAllText(pictures.FilePath("a.png")))));
    }

    [Fact]
    public void ADownloadStopsWithItsComponent()
    {
        var pictures = Start();
        var handler = new ImageDownloadHandler(PictureScene.Choice("slow.png"), pictures.owner, autoRetry: true);
        Component.Destroy(pictures.owner.gameObject);
        pictures.game.host.Step(3);
        // Destroying the owner does not change the state by itself, so a caller that waits for
        // Downloading to end would go on waiting.
        Assert.Equal(State.Downloading, handler.GetState());

        // Calling Download again is what notices the missing component. It fails at once, without
        // a step and in spite of autoRetry, since there is nothing left to run a retry on.
        handler.Download();
        Assert.Equal(State.Failed, handler.GetState());
        Assert.Contains("component running the download is gone", handler.GetLastError());
    }
}
