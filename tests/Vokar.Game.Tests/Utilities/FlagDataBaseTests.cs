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
        folder = Path.Combine(host.runtime.options.dataPath, "flags");
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.Dispose();
    }

    private static readonly FlagDataBase Shipped = FlagDataBase.Load(Repo.Path("src", "Vokar.Game", "assets", "flags", "flag_database.json"));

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
        LocalizationManager.Instance!.Switch("ar");
        Assert.Equal("مصر", Shipped.GetCountryName("EG"));
        LocalizationManager.Instance.Switch("en");
    }

    private void WritePicture(string file)
    {
        var texture = new Texture2D(4, 3);
        File.WriteAllBytes(Path.Combine(folder, file), ImageCodec.EncodePng(texture));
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
        Assert.Equal(new[] { "FR" }, set.flags.Select(f => f.name));
        Assert.Same(set.fallbackFlag, set.GetFlag("DE"));
        Assert.Same(set.fallbackFlag, set.GetFlag("IT"));
        Assert.Equal(4, set.fallbackFlag!.texture.width);
        foreach (var text in new[] { "missing.png", "broken.png", "repeats the name fr", "entry 4", "entry 5", "names.json" })
            Assert.True(host.log.Contains(text), text);
    }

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
