using Vokar.Engine;

namespace Vokar.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vokar-prefs-" + Guid.NewGuid().ToString("N"));
    private string file => Path.Combine(dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ValuesRoundTripThroughTheFileOnlyAfterASave()
    {
        var log = new Logger();
        var store = new PreferenceStore(file, log);
        store.SetInt("coins", 250);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "لاعب \"one\"\n");
        store.SetFloat("weird", float.NaN);
        Assert.False(File.Exists(file));
        Assert.True(store.Save());

        var again = new PreferenceStore(file, log);
        Assert.Equal(250, again.GetInt("coins"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("لاعب \"one\"\n", again.GetString("name"));
        Assert.True(float.IsNaN(again.GetFloat("weird")));
        Assert.Equal(7, again.GetInt("missing", 7));

        again.DeleteKey("coins");
        again.SetString("volume", "loud"); // another type replaces the key
        again.Save();
        var third = new PreferenceStore(file, log);
        Assert.False(third.HasKey("coins"));
        Assert.Equal(0f, third.GetFloat("volume"));
        Assert.Equal("loud", third.GetString("volume"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(file, content);
        var log = new Logger();
        var store = new PreferenceStore(file, log);
        Assert.False(store.HasKey("anything"));
        Assert.False(File.Exists(file));
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(log.Contains("kept aside", LogLevel.Warning));
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(file, log).GetInt("fresh"));
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameLeavesTheOldFileIntact()
    {
        var log = new Logger();
        var store = new PreferenceStore(file, log);
        store.SetInt("coins", 10);
        store.Save();
        // What a crash during the next save leaves behind: a partial temporary file.
        File.WriteAllText(file + ".tmp", "{\"ints\":{\"coins\":99");
        var reopened = new PreferenceStore(file, log);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void AValueOfTheWrongKindIsSkippedAndTheRestKept()
    {
        File.WriteAllText(file, "{\"ints\":{\"a\":\"x\",\"b\":2},\"floats\":{},\"strings\":{\"s\":\"ok\"}}");
        var log = new Logger();
        var store = new PreferenceStore(file, log);
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));
        Assert.Equal("ok", store.GetString("s"));
        Assert.True(log.Contains("Preference 'a'", LogLevel.Warning));
    }
}
