using Vokar.Engine;

namespace Vokar.Engine.Tests.Storage;

/// <summary>Changes of a store that already has a file, saves into a missing folder and saves the disk refuses.</summary>
public sealed class PreferenceStoreEdgeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vokar-prefs-edge-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new();
    private string file => Path.Combine(dir, "prefs.json");

    public PreferenceStoreEdgeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private PreferenceStore Reopen() => new(file, log);

    /// <summary>A file holding one value of each kind, as an earlier run left it.</summary>
    private PreferenceStore Existing()
    {
        var first = Reopen();
        first.SetInt("coins", 10);
        first.SetFloat("volume", 0.5f);
        first.SetString("name", "Lina");
        Assert.True(first.Save());
        return Reopen();
    }

    public static TheoryData<string> Changes => new() { "SetInt", "SetFloat", "SetString", "DeleteKey", "DeleteAll" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OneChangeOnAnExistingFileIsSavedAndReadBack(string change)
    {
        var store = Existing();
        Assert.True(store.HasKey("coins") && store.HasKey("volume") && store.HasKey("name"));
        switch (change)
        {
            case "SetInt": store.SetInt("coins", 11); break;
            case "SetFloat": store.SetFloat("volume", 0.25f); break;
            case "SetString": store.SetString("name", "Rana"); break;
            case "DeleteKey": store.DeleteKey("volume"); break;
            case "DeleteAll": store.DeleteAll(); break;
        }
        Assert.True(store.Save());

        var again = Reopen();
        var seen = string.Join(" ", new[] { "coins", "volume", "name" }.Where(again.HasKey).Select(k => k switch
        {
            "coins" => $"coins={again.GetInt(k)}",
            "volume" => FormattableString.Invariant($"volume={again.GetFloat(k)}"),
            _ => $"name={again.GetString(k)}",
        }));
        var expected = change switch
        {
            "SetInt" => "coins=11 volume=0.5 name=Lina",
            "SetFloat" => "coins=10 volume=0.25 name=Lina",
            "SetString" => "coins=10 volume=0.5 name=Rana",
            "DeleteKey" => "coins=10 name=Lina",
            _ => "",
        };
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void TheFirstSaveMakesTheFoldersItNeeds()
    {
        var nested = Path.Combine(dir, "profiles", "alice", "prefs.json");
        var store = new PreferenceStore(nested, log);
        store.SetInt("coins", 5);
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(nested, log).GetInt("coins"));
    }

    [Fact]
    public void ASaveTheDiskRefusesReportsFalseAndLosesNothing()
    {
        var store = Existing();
        store.SetInt("coins", 99);
        // The temporary file's name taken by a folder: the write fails before the file is touched.
        Directory.CreateDirectory(file + ".tmp");
        Assert.False(store.Save());
        Assert.True(log.Contains("could not be saved", LogLevel.Error));
        Assert.Equal(10, new PreferenceStore(file, new Logger()).GetInt("coins"));

        // The value waits in memory and goes out with the next save that the disk takes.
        Directory.Delete(file + ".tmp");
        Assert.True(store.Save());
        Assert.Equal(99, Reopen().GetInt("coins"));
    }
}
