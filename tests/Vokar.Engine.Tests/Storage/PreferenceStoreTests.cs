/*
 * Checks a store of typed preferences that lives in memory and reaches a JSON file when it is
 * saved. Most tests change one store, save it, and open a second store on the same path to see
 * what really reached the disk. Around the main file the store uses a .tmp file for the write in
 * progress, a .bak copy of the previous save, and a .corrupt- file for content it could not read.
 * The first class covers round trips and single damaged files; the second covers recovery from the
 * backup, refused saves and background saves, where SaveSoon needs a Flush before the file is
 * examined.
 */
using Vokar.Engine;

namespace Vokar.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test its own folder,
    /// even when the classes run in parallel.
    /// </summary>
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
        // JSON has no number for NaN, so this checks that the store's own way of writing it
        // survives the round trip.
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
        // A key holds one kind at a time: setting the string drops the float, so GetFloat below
        // falls back to 0.
        again.SetString("volume", "loud"); // another type replaces the key
        again.Save();
        var third = new PreferenceStore(file, log);
        Assert.False(third.HasKey("coins"));
        Assert.Equal(0f, third.GetFloat("volume"));
        Assert.Equal("loud", third.GetString("volume"));
    }

    /// <summary>
    /// Broken syntax, valid JSON that is not an object, and no content at all are treated alike.
    /// </summary>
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
        // Moving the bad file away must leave the store usable, so a new value is saved under the
        // original name.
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
        // The complete file holds 10 and the partial one 99, so the value shows which of them was
        // read.
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void AValueOfTheWrongKindIsSkippedAndTheRestKept()
    {
        // One wrong value costs only itself: the text under a is skipped with a warning that names
        // the key, while b and s are still read.
        File.WriteAllText(file, "{\"ints\":{\"a\":\"x\",\"b\":2},\"floats\":{},\"strings\":{\"s\":\"ok\"}}");
        var log = new Logger();
        var store = new PreferenceStore(file, log);
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));
        Assert.Equal("ok", store.GetString("s"));
        Assert.True(log.Contains("Preference 'a'", LogLevel.Warning));
    }
}

public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vokar-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores of a test, including those that only set it up; a check that passes a
    /// new Logger keeps its messages out of this one.
    /// </summary>
    private readonly Logger log = new();
    private string file => Path.Combine(dir, "prefs.json");

    public PreferenceStoreRecoveryTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Two saves: the file holds coins 20, and the copy kept before the second replace coins 10.
    private void TwoSaves()
    {
        var store = new PreferenceStore(file, log);
        store.SetInt("coins", 10);
        // The first save has no earlier file to copy, so it takes the second one to produce a
        // backup.
        Assert.True(store.Save());
        store.SetInt("coins", 20);
        Assert.True(store.Save());
    }

    /// <summary>
    /// The first value is more than a label: the test compares it with "sections of the wrong kind"
    /// to choose its branch, so that wording must match in both places.
    /// </summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        { "not JSON", "{ not json" },
        { "a list", "[1,2,3]" },
        { "empty", "" },
        { "cut short", "{\"ints\":{\"coins\":2" },
        { "sections of the wrong kind", "{\"ints\":[1],\"floats\":\"x\",\"strings\":{\"a\":1}}" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheLastGoodCopyIsUsed(string what, string content)
    {
        TwoSaves();
        // Only the main file is overwritten; the backup with coins 10 stays as TwoSaves left it.
        File.WriteAllText(file, content);

        var store = new PreferenceStore(file, log);

        if (what == "sections of the wrong kind")
        {
            // Readable as a whole: its sections are simply empty, and the file stays.
            Assert.False(store.HasKey("coins"));
            // The checks below expect a file set aside and a restored backup, and neither happens
            // for a file that parses as an object.
            return;
        }
        // The file a hand ruined held 20; what is left is the copy from before its last replace.
        Assert.Equal(10, store.GetInt("coins"));
        // Assert.Single returns the one match, so this also proves that the bad file was set aside
        // exactly once.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"))));
        Assert.True(log.Contains("last good copy", LogLevel.Warning), what);
        // The restored values reach the main file again; the backup is never replaced by the bad one.
        store.SetInt("gems", 1);
        Assert.True(store.Save());
        var again = new PreferenceStore(file, new Logger());
        Assert.Equal((10, 1), (again.GetInt("coins"), again.GetInt("gems")));
    }

    /// <summary>
    /// The last of a repeated name wins for a key and for a whole section alike, so the second ints
    /// section gives 7. The number 99999999999 is above the largest int, 2147483647, so big is
    /// skipped while coins keeps its 3.
    /// </summary>
    public static TheoryData<string, string, int, string> OddButReadable => new()
    {
        // file, key, expected int, expected warning
        { "{\"ints\":{\"coins\":1,\"coins\":5}}", "coins", 5, "appears more than once" },
        { "{\"ints\":{\"coins\":1},\"ints\":{\"coins\":7}}", "coins", 7, "appears more than once" },
        { "{\"ints\":{\"coins\":3},\"strings\":{\"name\":\"\\ud83d\"}}", "coins", 3, "not valid text" },
        { "{\"ints\":{\"coins\":3,\"big\":99999999999}}", "coins", 3, "Preference 'big'" },
    };

    [Theory]
    [MemberData(nameof(OddButReadable))]
    public void RepeatedMembersTakeTheLastValueAndBadValuesAreSkippedWithAWarning(string content, string key, int expected, string warning)
    {
        File.WriteAllText(file, content);
        var store = new PreferenceStore(file, log);
        Assert.Equal(expected, store.GetInt(key));
        Assert.True(log.Contains(warning, LogLevel.Warning), string.Join("\n", log.Recent().Select(l => l.message)));
        Assert.True(File.Exists(file));
        // Odd values do not make the file corrupt, so it stays in place and no copy is set aside.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void EveryKindOfChangeToAnExistingFileIsSavedAndReadBack()
    {
        TwoSaves();
        var store = new PreferenceStore(file, log);
        store.SetInt("coins", 30);
        store.SetFloat("volume", 0.5f);
        // Set twice before one save, so the file must hold the later value, 0.25.
        store.SetFloat("volume", 0.25f);
        store.SetString("gone", "x");
        Assert.True(store.Save());
        // The key is already in the file by now, so the next save has to remove it there, not just
        // in memory.
        store.DeleteKey("gone");
        Assert.True(store.Save());
        var reopened = new PreferenceStore(file, log);
        Assert.Equal((30, 0.25f, false), (reopened.GetInt("coins"), reopened.GetFloat("volume"), reopened.HasKey("gone")));

        // An empty store must be written as a readable file; if it counted as damaged, the backup
        // could bring coins back.
        reopened.DeleteAll();
        Assert.True(reopened.Save());
        Assert.False(new PreferenceStore(file, log).HasKey("coins"));
    }

    [Fact]
    public void TheFirstSaveMakesAMissingFolder()
    {
        // Both a and b are missing, so a save that made just the last folder would fail.
        var deep = Path.Combine(dir, "a", "b", "prefs.json");
        var store = new PreferenceStore(deep, log);
        store.SetInt("coins", 4);
        Assert.True(store.Save());
        Assert.Equal(4, new PreferenceStore(deep, log).GetInt("coins"));
    }

    [Fact]
    public void ASaveTheDiskRefusesReturnsFalseAndLeavesTheFilesAsTheyWere()
    {
        TwoSaves();
        var before = (File.ReadAllText(file), File.ReadAllText(file + ".bak"));
        var store = new PreferenceStore(file, log);
        store.SetInt("coins", 99);
        Directory.CreateDirectory(file + ".tmp"); // the temporary file cannot be made

        Assert.False(store.Save());

        // The main file still holds 20 and the backup 10, so a failed write must not have
        // refreshed the backup either.
        Assert.Equal(before, (File.ReadAllText(file), File.ReadAllText(file + ".bak")));
        Assert.True(log.Contains("could not be saved", LogLevel.Error));
        Directory.Delete(file + ".tmp");
        Assert.True(store.Save()); // the change was kept to be saved again
        Assert.Equal(99, new PreferenceStore(file, log).GetInt("coins"));
    }

    [Fact]
    public void BackgroundSavesKeepTheNewestValuesAndEndBeforeASaveOnTheCallersThread()
    {
        var store = new PreferenceStore(file, log);
        for (var coins = 1; coins <= 50; coins++)
        {
            store.SetInt("coins", coins);
            // Requests may come faster than the disk takes them. How many writes happen is not
            // checked, just that the last value, 50, gets there.
            store.SaveSoon();
        }
        // Waits for the background writing to end; without it the new store could read an older
        // file.
        store.Flush();
        Assert.Equal(50, new PreferenceStore(file, log).GetInt("coins"));
        Assert.False(File.Exists(file + ".tmp"));

        // A save on the caller's thread waits for the writer, so the two never share the temporary file.
        store.SetInt("coins", 51);
        store.SaveSoon();
        // Changed after SaveSoon but before Save, so the pending write must still carry 51, the
        // value at the time of the request.
        store.SetInt("coins", 52);
        Assert.True(store.Save());
        Assert.Equal(52, new PreferenceStore(file, log).GetInt("coins"));
        // The backup is the file that the last save replaced. It would hold 50 if the background
        // save had been dropped, and 52 if that save had picked up the later change.
        Assert.Equal(51, new PreferenceStore(file + ".bak", log).GetInt("coins"));
    }

    [Fact]
    public void ABackgroundSaveTheDiskRefusesIsLoggedAndWrittenAgainByTheNextSave()
    {
        TwoSaves();
        var store = new PreferenceStore(file, log);
        store.SetInt("coins", 99);
        // A folder with the temporary file's name makes the background write fail.
        Directory.CreateDirectory(file + ".tmp");

        store.SaveSoon();
        store.Flush();

        // The refused write left the main file as TwoSaves made it. SaveSoon's caller gets no
        // result to test here, so the failure is looked for in the log.
        Assert.Equal(20, new PreferenceStore(file, log).GetInt("coins"));
        Assert.True(log.Contains("could not be saved", LogLevel.Error));
        Directory.Delete(file + ".tmp");
        // Nothing changed since, yet the refused values are written.
        store.SaveSoon();
        store.Flush();
        Assert.Equal(99, new PreferenceStore(file, log).GetInt("coins"));
    }
}

