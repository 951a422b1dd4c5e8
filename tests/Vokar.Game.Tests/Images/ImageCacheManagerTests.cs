/*
 * Exercises ImageCacheManager inside a running game: pictures go in through CacheImage, wait in
 * deviceCache, and are written as files while the game steps. GetImage looks in memoryCache first
 * and then in the device file, which it puts back in memory when memory caching is on. Writing
 * happens during steps, so a test must call WaitSaved before it relies on a file. The tests tell
 * the two sources apart by object identity: the same sprite means memory, a different one means it
 * was decoded from the file.
 */
using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Images;

public sealed class ImageCacheManagerTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Makes a new sprite on each call, so Assert.Same and Assert.NotSame can tell which picture
    /// came back even when sizes match.
    /// </summary>
    private static Sprite Picture(int width = 12, int height = 8) => Sprite.Create(PictureScene.Halves(width, height));

    /// <summary>
    /// The prefix is removed first, then each unsafe character becomes one underscore: "://" gives
    /// three, and "=" stays. In the last row the six characters of "..\..\" give six underscores
    /// and the control character gives a seventh, after "evil".
    /// </summary>
    [Theory]
    [InlineData("", "https://cdn.example/pics/a-b.png?x=1", "https___cdn_example_pics_a_b_png_x=1")]
    [InlineData("https://cdn.example/", "https://cdn.example/pics/a-b.png", "pics_a_b_png")]
    [InlineData("/", "a/b/c.png", "abc_png")] // every occurrence of the prefix goes
    [InlineData("", "50%-off.jpg", "50__off_jpg")]
    [InlineData("", "..\\..\\evil\u0001", "______evil_")]
    public void FileNamesReplaceTheUnsafeCharactersOfTheAddress(string prefix, string url, string expected)
    {
        var pictures = new PictureScene(game, c => c.urlPrefix = prefix);
        Assert.Equal(expected, pictures.cache.ConvertUrlToFileName(url));
    }

    [Fact]
    public void MemoryKeepsTheNewestPicturesUpToItsLimitAndTheOldestComeBackFromTheirFiles()
    {
        // With room for 3 of 5 pictures, 0 and 1 drop out of memory. Waiting for the writes
        // matters, because afterwards picture 0 exists nowhere but in its file.
        var pictures = new PictureScene(game, c => c.memoryCacheLimit = 3);
        var kept = Enumerable.Range(0, 5).Select(i => (url: $"pics/{i}.png", sprite: Picture())).ToList();
        foreach (var (url, sprite) in kept) pictures.cache.CacheImage(url, sprite);
        pictures.WaitSaved();

        Assert.Equal(new[] { "pics/2.png", "pics/3.png", "pics/4.png" }, pictures.cache.memoryCache.Keys.Order());
        Assert.Same(kept[4].sprite, pictures.cache.GetImage("pics/4.png"));
        var again = pictures.cache.GetImage("pics/0.png"); // from its device file, and kept in memory again
        Assert.NotNull(again);
        Assert.NotSame(kept[0].sprite, again);
        // Reading picture 0 back makes it the newest entry, so the limit of 3 pushes out picture
        // 2, the oldest one left.
        Assert.Equal(new[] { "pics/0.png", "pics/3.png", "pics/4.png" }, pictures.cache.memoryCache.Keys.Order());
    }

    [Fact]
    public void CachedPicturesAreWrittenAsJpegBase64FilesAndReadBackFromThem()
    {
        var pictures = new PictureScene(game);
        var picture = Picture();
        pictures.cache.CacheImage("pics/a.png", picture);
        Assert.Single(pictures.cache.deviceCache); // queued, not yet encoded
        pictures.WaitSaved();

        var text = File.ReadAllText(pictures.FilePath("pics/a.png"));
        var back = SpriteConvertUtils.StringToSprite(text)!;
        Assert.Equal((12, 8), (back.texture.width, back.texture.height));
        Assert.Same(picture, pictures.cache.GetImage("pics/a.png")); // memory first

        // Emptying memory forces the next lookup to the file. The file is then deleted, so the
        // lookup after that can be answered from memory alone.
        pictures.cache.memoryCache.Clear();
        var fromFile = pictures.cache.GetImage("pics/a.png")!;
        Assert.NotSame(picture, fromFile);
        Assert.Equal(FilterMode.Point, fromFile.texture.filterMode);
        File.Delete(pictures.FilePath("pics/a.png"));
        Assert.Same(fromFile, pictures.cache.GetImage("pics/a.png")); // now kept in memory
        Assert.Null(pictures.cache.GetImage("pics/never.png"));
    }

    [Fact]
    public void WithoutTheMemoryMapEveryLookupReadsTheFileAgain()
    {
        // With the map off, two lookups of one address give two separate sprites, each decoded
        // from the file, and memoryCache stays empty.
        var pictures = new PictureScene(game, c => c.cacheInMemory = false);
        pictures.cache.CacheImage("pics/a.png", Picture());
        pictures.WaitSaved();
        var first = pictures.cache.GetImage("pics/a.png");
        var second = pictures.cache.GetImage("pics/a.png");
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Empty(pictures.cache.memoryCache);
    }

    /// <summary>
    /// Each row fails at a later stage: the first is not Base64, the second decodes to bytes that
    /// are no picture, and the third begins as a real JPEG but lacks its last third.
    /// </summary>
    public static TheoryData<string> UnusableFiles()
    {
        var jpeg = Vokar.Engine.Imaging.ImageCodec.EncodeJpeg(PictureScene.Halves(64, 64), 85);
        return new TheoryData<string>
        {
            "this is not Base64 ***",
            "PGh0bWw+NDA0PC9odG1sPg==", // "<html>404</html>": Base64 of bytes that are no picture
            Convert.ToBase64String(jpeg[..(jpeg.Length * 2 / 3)]), // a write cut short: it would show grey, damaged
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableCacheFileIsAMissAndIsRemoved(string content)
    {
        var pictures = new PictureScene(game);
        var path = pictures.FilePath("pics/bad.png");
        // The file is written directly, without CacheImage, so memory holds nothing for this
        // address and GetImage has to try the bad file.
        File.WriteAllText(path, content);

        Assert.Null(pictures.cache.GetImage("pics/bad.png"));
        Assert.False(File.Exists(path));
        Assert.True(game.host.log.Contains("Cache file for pics/bad.png is unusable", LogLevel.Warning));
        Assert.Empty(pictures.cache.memoryCache);
    }

    [Fact]
    public void PicturesAreWrittenOneAtATimeInQueueOrderAndTheLastSaveOfAnAddressWins()
    {
        var pictures = new PictureScene(game);
        var urls = Enumerable.Range(0, 12).Select(i => $"pics/{i}.png").ToArray();
        // Widths run from 16 to 38 in steps of 2, and the second save of address 0 is 64 wide, so
        // the width read back at the end shows which save won.
        foreach (var url in urls) pictures.cache.CacheImage(url, Picture(16 + 2 * Array.IndexOf(urls, url), 8));
        pictures.cache.CacheImage(urls[0], Picture(64, 8)); // saved again: overwrites

        game.host.WaitFor(() =>
        {
            // Each write is waited for before the next one starts, so files appear strictly in queue order.
            var written = urls.Select(u => File.Exists(pictures.FilePath(u))).ToArray();
            // Counts the files present before the first gap. Any file found after that gap would
            // have been written out of order.
            var prefix = written.TakeWhile(w => w).Count();
            Assert.All(written.Skip(prefix), Assert.False);
            // The sum may exceed 12, since a picture can count both as written and as still being
            // written. Less than 12 would mean a queued picture vanished.
            Assert.True(pictures.cache.deviceCache.Count + prefix + (pictures.cache.isWriting ? 1 : 0) >= urls.Length, "no entry is lost");
            return pictures.cache.deviceCache.Count == 0 && !pictures.cache.isWriting;
        }, TimeSpan.FromSeconds(15));

        Assert.Equal(64, SpriteConvertUtils.StringToSprite(File.ReadAllText(pictures.FilePath(urls[0])))!.texture.width);
        Assert.Empty(Directory.GetFiles(pictures.dataFolder, "*.tmp"));
    }

    [Fact]
    public void AddressesCannotPutFilesOutsideTheCacheFolder()
    {
        // The profile sits in a folder of this test's own, so nothing else writes beside it meanwhile.
        var owned = Path.Combine(Path.GetTempPath(), "vokar-cache-escape-" + Guid.NewGuid().ToString("N"));
        using var nested = new GameFixture(dataPath: Path.Combine(owned, "profile"));
        var pictures = new PictureScene(nested);
        var outside = Directory.GetParent(pictures.dataFolder)!.FullName;
        // Makes sure the folder being compared lies inside this test's own one. Otherwise files
        // written there by others could upset the before and after lists.
        Assert.StartsWith(owned, outside);
        var before = Directory.GetFiles(outside).ToHashSet();
        // Both "outside" links become the same name, "______outside_png". "fixture" is already a
        // folder in the data folder, the empty address gives no name, and 300 letters are too long
        // for one.
        string[] urls = { "../../outside.png", "..\\..\\outside.png", "/etc/cron.d/x", "fixture", "", new string('a', 300) };
        foreach (var url in urls) pictures.cache.CacheImage(url, Picture());
        pictures.WaitSaved();

        Assert.Equal(before, Directory.GetFiles(outside).ToHashSet());
        Assert.True(Directory.Exists(Path.Combine(pictures.dataFolder, "fixture"))); // a folder is never a cache file
        Assert.True(File.Exists(Path.Combine(pictures.dataFolder, "______outside_png")));
        Assert.True(File.Exists(Path.Combine(pictures.dataFolder, "_etc_cron_d_x")));
        Assert.True(nested.host.log.Contains("is not a file name in the cache folder", LogLevel.Warning));
        Assert.True(nested.host.log.Contains("file name is empty or too long", LogLevel.Warning));
        // A refused name skips that one picture; it does not stop saving altogether as a failed
        // write does.
        Assert.False(pictures.cache.savingStopped);
        // The added "b" makes an address that was never cached, so memory cannot answer, and the
        // overlong name must give null instead of an exception.
        Assert.Null(pictures.cache.GetImage(new string('a', 300) + "b"));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndLaterPicturesStayInMemoryOnly()
    {
        var pictures = new PictureScene(game);
        pictures.cache.CacheImage("pics/a.png", Picture(20, 8));
        pictures.WaitSaved();
        var good = File.ReadAllText(pictures.FilePath("pics/a.png"));

        // Take the data folder away (a file in its place) so the next write cannot happen.
        var folder = pictures.dataFolder;
        var aside = folder + ".aside";
        Directory.Move(folder, aside);
        File.WriteAllText(folder, "in the way");
        try
        {
            // The new picture is 30 wide against the saved 20, so if it had reached the old file,
            // the text compared below would differ.
            pictures.cache.CacheImage("pics/a.png", Picture(30, 8));
            game.host.WaitFor(() => pictures.cache.savingStopped, TimeSpan.FromSeconds(15), "saving stopped");
        }
        finally
        {
            File.Delete(folder);
            Directory.Move(aside, folder);
        }

        Assert.True(game.host.log.Contains("ImageCacheManager -> Saving stopped", LogLevel.Error));
        Assert.Equal(good, File.ReadAllText(pictures.FilePath("pics/a.png")));
        // Once saving has stopped, a new picture is not even queued. The five steps give a wrongly
        // started write time to show up, and the lookup then finds the picture in memory.
        pictures.cache.CacheImage("pics/b.png", Picture());
        game.host.Step(5);
        Assert.Empty(pictures.cache.deviceCache);
        Assert.False(File.Exists(pictures.FilePath("pics/b.png")));
        Assert.NotNull(pictures.cache.GetImage("pics/b.png"));
    }

    [Fact]
    public void ASecondCacheDestroysItselfAndTheFirstStaysTheInstance()
    {
        var pictures = new PictureScene(game);
        // The step gives the second component its chance to find the existing instance and destroy
        // itself.
        var second = game.host.runtime.CreateObject("Another").AddComponent<ImageCacheManager>();
        game.host.Step();
        Assert.Same(pictures.cache, ImageCacheManager.Instance);
        Assert.True(second.destroyed);
    }
}
