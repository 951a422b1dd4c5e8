/*
 * Checks FlagDataBase in two settings: the shipped index, loaded once into a static field, and
 * small indexes that a test writes itself. The latter live in a "flags" folder under the data path
 * of a headless host, and the pictures and index.json must be on disk before Load is called.
 * Lookups then show which entries were kept and which codes get the fallback flag, while the
 * host's log shows what was reported. xUnit builds a new instance for each test case, so the host
 * and its folder setup are made afresh, whereas the shipped set is shared.
 */
using Orvandel.Flags;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Utilities;

public sealed class FlagDataBaseTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder;

    public FlagDataBaseTests()
    {
        // Derived from the host's own data path, so the host field must be initialised first;
        // field initialisers run before the constructor body, which guarantees that.
        folder = Path.Combine(host.runtime.options.dataPath, "flags");
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // An object with several components turns up once per component, hence Distinct. ToArray
        // finishes the search before the first Destroy, so destroying cannot disturb the
        // enumeration. The step then gives the host one more frame before it is disposed.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.Dispose();
    }

    private static readonly FlagDataBase Shipped = FlagDataBase.Load(Repo.Path("src", "Vokar.Game", "assets", "flags", "flag_database.json"));

    /// <summary>
    /// The expected value is the name of the flag returned, not the code asked for: "sA" must give
    /// the flag named "SA", while an unknown, empty or null code must give the one named "fallback"
    /// rather than null.
    /// </summary>
    [Theory]
    [InlineData("FR", "FR")]
    [InlineData("fr", "FR")]
    [InlineData("sA", "SA")]
    [InlineData("XQ", "fallback")]
    [InlineData("", "fallback")]
    [InlineData(null, "fallback")]
    public void LookupIgnoresCaseAndFallsBack(string? code, string expected) =>
        Assert.Equal(expected, Shipped.GetFlag(code)!.name);

    [Fact]
    public void ShippedSetHasAPictureAndBothNamesForEveryFlag()
    {
        Assert.True(Shipped.flags.Count > 200);
        Assert.All(Shipped.flags, f => Assert.True(f.texture.width > 0 && f.name.Length == 2));
        host.Step();
        var english = Shipped.flags.Select(f => Shipped.GetCountryName(f.name)).ToList();
        // GetCountryName answers null for a code it has no name for, as the XQ check below shows,
        // so a single null here means that some shipped flag lacks its name.
        Assert.DoesNotContain(null, english);
        Assert.Equal("Egypt", Shipped.GetCountryName("eg"));
        Assert.Null(Shipped.GetCountryName("XQ"));
    }

    [Fact]
    public void CountryNameFollowsTheCurrentLanguage()
    {
        host.runtime.scenes.Register("S", scene => scene.CreateObject("Localization").AddComponent<LocalizationManager>());
        host.runtime.scenes.LoadNow("S");
        host.Step();
        // Instance is set only once a scene holding the manager has been loaded, so the load and
        // the step have to come before the switch.
        LocalizationManager.Instance!.Switch("ar");
        Assert.Equal("مصر", Shipped.GetCountryName("EG"));
        LocalizationManager.Instance.Switch("en");
    }

    /// <summary>
    /// Writes a 4 by 3 PNG into the test's flag folder. Without a fill the texture keeps its
    /// initial pixels, which is enough for tests that look only at the size; the width of 4 is what
    /// later identifies the loaded fallback.
    /// </summary>
    private void WritePicture(string file, Color? fill = null)
    {
        var texture = new Texture2D(4, 3);
        if (fill is { } colour)
        {
            for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++) texture.SetPixel(x, y, colour);
        }
        File.WriteAllBytes(Path.Combine(folder, file), ImageCodec.EncodePng(texture));
    }

    [Fact]
    public void AFlagWhoseFileIsDamagedPastItsHeaderShowsTheFallbackPicture()
    {
        WritePicture("globe.png", Color.Hex("#3366CC"));
        WritePicture("es.png", Color.Hex("#CC3333"));
        // The header and the end marker stay sound, so the damage shows only when the picture is first drawn.
        var bytes = File.ReadAllBytes(Path.Combine(folder, "es.png"));
        // A PNG starts with an 8-byte signature and a 25-byte IHDR chunk, 33 in all. The next 8
        // bytes are the length and type of the following chunk, so its data starts at offset 41.
        var data = 33 + 8;
        // The last 16 bytes are spared: 4 for the checksum of the chunk being overwritten and 12
        // for the closing IEND chunk. The old checksum therefore no longer fits the data.
        for (var i = data; i < bytes.Length - 16; i++) bytes[i] = 0xFF;
        File.WriteAllBytes(Path.Combine(folder, "es.png"), bytes);
        File.WriteAllText(Path.Combine(folder, "index.json"), """
            { "flags": [ { "name": "ES", "file": "es.png" } ], "fallbackFlag": "globe.png" }
            """);
        host.Step();
        var set = FlagDataBase.Load(Path.Combine(folder, "index.json"));

        var spain = set.GetFlag("ES")!;
        Assert.Equal("ES", spain.name);
        // Equal pixels show that the flag keeps its own name but borrows the fallback's picture.
        // The log is checked only after the pixels have been read, because loading alone does not
        // reveal the damage.
        Assert.Equal(set.fallbackFlag!.texture.pixels, spain.texture.pixels);
        Assert.Equal(Color.Hex("#3366CC"), spain.texture.GetPixel(2, 1));
        Assert.True(host.log.Contains("its stand-in shows", LogLevel.Warning));
    }

    [Fact]
    public void BadEntriesAreLoggedAndLeftToTheFallback()
    {
        WritePicture("fr.png");
        WritePicture("globe.png");
        File.WriteAllText(Path.Combine(folder, "broken.png"), "not a picture");
        File.WriteAllText(Path.Combine(folder, "index.json"), """
            {
              "flags": [
                { "name": "FR", "file": "fr.png" },
                { "name": "DE", "file": "missing.png" },
                { "name": "IT", "file": "broken.png" },
                { "name": "fr", "file": "fr.png" },
                { "file": "fr.png" },
                42
              ],
              "fallbackFlag": "globe.png",
              "countryNames": "names.json"
            }
            """);
        host.Step();
        var set = FlagDataBase.Load(Path.Combine(folder, "index.json"));
        // Only the first entry survives. The second names a file that does not exist, the third a
        // file that is no picture, the fourth repeats FR in lower case, the fifth has no name and
        // the sixth is not an object.
        Assert.Equal(new[] { "FR" }, set.flags.Select(f => f.name));
        Assert.Same(set.fallbackFlag, set.GetFlag("DE"));
        Assert.Same(set.fallbackFlag, set.GetFlag("IT"));
        Assert.Equal(4, set.fallbackFlag!.texture.width);
        // Entries are numbered from zero in the log, so "entry 4" is the nameless one and "entry
        // 5" the bare 42. names.json is never written, so it must be reported too. Passing the
        // text as the message makes a failure say which report is missing.
        foreach (var text in new[] { "missing.png", "broken.png", "repeats the name fr", "entry 4", "entry 5", "names.json" })
            Assert.True(host.log.Contains(text), text);
    }

    /// <summary>
    /// The first case fails while the JSON is parsed; the second parses but points to a fallback
    /// picture that does not exist. Both must still return a set whose GetFlag gives a flag instead
    /// of null.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("""{ "flags": [], "fallbackFlag": "nowhere.png" }""")]
    public void UnreadableIndexOrFallbackStillGivesAFallbackFlag(string json)
    {
        File.WriteAllText(Path.Combine(folder, "index.json"), json);
        host.Step();
        var set = FlagDataBase.Load(Path.Combine(folder, "index.json"));
        Assert.Empty(set.flags);
        Assert.NotNull(set.GetFlag("FR"));
        Assert.True(host.log.Contains("Flags:", LogLevel.Error));
    }
}
