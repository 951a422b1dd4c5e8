/*
 * Covers how letter records and tuning values reach RemoteDataManager, and how an
 * AlphabetReference applies added and changed records. Tests of the whole path write their files
 * first, call game.Boot() and step the host until the manager is ready or its fetch is over. The
 * others skip the game loop and hand a DataSnapshot directly to the reference's handlers. Record()
 * supplies the JSON for most of them. xUnit builds a new instance per test case, so each gets its
 * own game fixture.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Game.Tests.Support;
using Vokar.Services.Database;

namespace Vokar.Game.Tests.Content;

public sealed class RemoteDataManagerTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds one letter's JSON, with a count per category: names: 2 gives the keys names0 and
    /// names1 with the titles w0 and w1, and 0 gives an empty list. The id, order, parentId and
    /// __meta__ fields are there too, so reading has to cope with them.
    /// </summary>
    private static string Record(string letter, int names = 1, int plants = 1, int animals = 1, int places = 1, int things = 1, string title = "w")
    {
        static string Items(string cat, int n, string t) =>
            $"\"{cat}\":[{string.Join(",", Enumerable.Range(0, n).Select(i => $"{{\"uniqueKey\":\"{cat}{i}\",\"title\":\"{t}{i}\",\"url\":\"p/{cat}{i}.png\"}}"))}]";
        return $"{{\"letter\":\"{letter}\",\"id\":1,\"order\":2,\"parentId\":0,\"__meta__\":{{\"createdBy\":\"ed\"}},{Items("names", names, title)},{Items("plants", plants, title)},{Items("animals", animals, title)},{Items("places", places, title)},{Items("things", things, title)}}}";
    }

    [Fact]
    public void MinimumRecordsCoverEveryLetterAndCategoryOfEveryAlphabet()
    {
        var remote = game.Boot(minRecordsPerCategory: 2);
        // Two records for each of six letters, three per alphabet, in five categories: 60.
        Assert.Equal(2 * (3 + 3) * 5, remote.GetMinRequiredRecords());
    }

    [Fact]
    public void ListenersAttachOneAlphabetEveryHalfSecondThenTheManagerIsReady()
    {
        var remote = game.Boot();
        game.host.Step(); // start-up
        Assert.False(remote.IsReady());
        game.host.RunUntil(() => remote.GetAlphabetReference("EN") != null, 60);
        var first = game.host.runtime.time.timeSinceStart;
        // EN is due at 0.5 s and AR at 1.0 s; the 0.05 s of slack allows for the wait ending on a
        // frame boundary. GetAlphabetReference returns null until an alphabet's turn comes, which
        // is how the order is observed.
        Assert.InRange(first, 0.5f, 0.55f);
        Assert.Null(remote.GetAlphabetReference("AR"));
        game.host.RunUntil(remote.IsReady, 60);
        Assert.InRange(game.host.runtime.time.timeSinceStart, 1.0f, 1.05f);
        Assert.NotNull(remote.GetAlphabetReference("AR"));
        Assert.Null(remote.GetAlphabetReference("en")); // exact, case-sensitive
    }

    [Fact]
    public void ProgressCountsAtMostTheMinimumPerLetterAndCategoryAndBadRecordsAreDropped()
    {
        // Written before Boot so that the first load meets them: two good records, one whose
        // fields have the wrong types, and one with no letter at all.
        game.WritePack("alphabets/en", "{" + string.Join(",",
            $"\"-a\":{Record("A", names: 10)}",
            $"\"-b\":{Record("B", things: 0)}",
            "\"-bad\":{\"letter\":5,\"names\":\"not a list\"}",
            "\"-empty\":{\"names\":[]}") + "}");
        game.WritePack("alphabets/ar", "this is not json");
        var remote = game.Boot();
        // The unreadable Arabic pack must not keep the manager from becoming ready.
        game.host.RunUntil(remote.IsReady, 120);
        game.host.Step(2);
        // A: 5 (ten names count once), B: 4 (no things), C: none; Arabic pack unreadable.
        Assert.Equal(9, remote.CalculateProgress());
        var en = remote.GetAlphabetReference("EN")!;
        // Neither '-bad' nor the letterless '-empty' may show up as a key.
        Assert.Equal(new[] { "A", "B" }, en.letterRecords.Keys.Order());
        // The cap applies to the progress count only: the sixth name is still loaded, and its text
        // joins key and title with an underscore.
        Assert.Equal("names5_w5", en.GetLetterRecord("A")!.names[5].ToString());
        Assert.True(game.host.log.Contains("letter record '-bad' could not be read", LogLevel.Warning));
        Assert.True(game.host.log.Contains("is not valid JSON", LogLevel.Error));
        // A pack that cannot be read still leaves a reference behind, with no records in it.
        Assert.Empty(remote.GetAlphabetReference("AR")!.letterRecords);
    }

    /// <summary>
    /// Strings in a list are joined and other entries skipped, so ["س", "ح", 3] reads as سح; null,
    /// a number or an object reads as empty.
    /// </summary>
    [Theory]
    [InlineData("\"سح\"", "سح")]
    [InlineData("[\"س\", \"ح\", 3]", "سح")]
    [InlineData("null", "")]
    [InlineData("7", "")]
    [InlineData("{\"a\": [1, {\"b\": 2}]}", "")]
    public void AnItemsOtherLettersAreReadLenientlyAndNeverCostTheRecord(string value, string letters)
    {
        var reference = new AlphabetReference("AR", "alphabets/ar", null);
        // The first item carries the value under test and the second has no alsoLetters field, so
        // the result shows both that a bad value leaves its neighbour intact and that an absent
        // field reads as empty.
        var json = $"{{\"letter\":\"ض\",\"animals\":[{{\"uniqueKey\":\"k\",\"title\":\"ضب\",\"url\":\"p.png\",\"alsoLetters\":{value}}},{{\"uniqueKey\":\"k2\",\"title\":\"ضبع\",\"url\":\"q.png\"}}]}}";
        reference.HandleChildAdded(null, new ChildChangedEventArgs(new DataSnapshot("k", json)));
        var animals = reference.GetLetterRecord("ض")!.animals;
        Assert.Equal(new[] { letters, "" }, animals.Select(a => a.alsoLetters));
        Assert.Equal("ضبع", animals[1].title);
    }

    [Fact]
    public void AddedRecordsKeepTheFirstAndChangedRecordsReplaceOrFileUnderTheirNewLetter()
    {
        var reference = new AlphabetReference("EN", "alphabets/en", null);
        void Added(string json) => reference.HandleChildAdded(null, new ChildChangedEventArgs(new DataSnapshot("k", json)));
        void Changed(string json) => reference.HandleChildChanged(null, new ChildChangedEventArgs(new DataSnapshot("k", json)));
        Added(Record("A", title: "first"));
        Added(Record("A", title: "second"));
        // A second add for a letter already present is ignored, so the title stays "first0".
        Assert.Equal("first0", reference.GetLetterRecord("A")!.names[0].title);
        Changed(Record("A", title: "third"));
        Assert.Equal("third0", reference.GetLetterRecord("A")!.names[0].title);
        Changed(Record("B", title: "moved")); // a changed record for a new letter adds it; A stays
        Assert.NotNull(reference.GetLetterRecord("A"));
        Assert.Equal("moved0", reference.GetLetterRecord("B")!.names[0].title);
        // An event that carries an error instead of a snapshot must leave the records alone: A and
        // B are still the two entries.
        reference.HandleChildAdded(null, new ChildChangedEventArgs(new DatabaseError(1, "denied")));
        Assert.Equal(2, reference.letterRecords.Count);
        Changed("{\"letter\":\"C\"}"); // absent arrays read as empty
        Assert.Empty(reference.GetLetterRecord("C")!.GetItems(Enums.Category.Thing));
    }

    [Fact]
    public void EditingAPackWhileTheGameRunsUpdatesTheLiveContent()
    {
        game.WritePack("alphabets/en", $"{{\"-a\":{Record("A", title: "old")}}}");
        var remote = game.Boot();
        game.host.RunUntil(remote.IsReady, 120);
        game.host.Step();
        // Held across the edit on purpose: the same reference object must show the new content
        // without being fetched again.
        var en = remote.GetAlphabetReference("EN")!;
        Assert.Equal("old0", en.GetLetterRecord("A")!.names[0].title);

        game.WritePack("alphabets/en", $"{{\"-a\":{Record("A", title: "new")},\"-c\":{Record("C")}}}");
        // Moves the write time clearly past the first write, since two quick writes can otherwise
        // end up with the same timestamp.
        File.SetLastWriteTimeUtc(Path.Combine(game.databaseFolder, "alphabets", "en.json"), DateTime.UtcNow.AddSeconds(5));
        // Polled by hand so the change is picked up now; the step after it gives the events a
        // frame to be handled.
        game.database.Poll();
        game.host.Step();
        Assert.Equal("new0", en.GetLetterRecord("A")!.names[0].title);
        Assert.NotNull(en.GetLetterRecord("C"));
    }

    /// <summary>
    /// A null file means the defaults alone. A key the file leaves out, such as trials, keeps its
    /// default, and so does time_single when the file is broken. Reading across types gives neutral
    /// values: a boolean reads as the integer 0, and a number such as 120 as false.
    /// </summary>
    public static TheoryData<string?, string, long, bool> Tuning => new()
    {
        // remote values file, key, expected integer, expected boolean
        { null, "time_single", 120, false },
        { null, "entry_single", 5, false },
        { null, "bonus_single", 15, false },
        { null, "use_fake_match", 0, true },
        { "{\"time_single\": -90, \"picker_type\": 3, \"use_randomizer\": true}", "time_single", -90, false },
        { "{\"time_single\": -90, \"picker_type\": 3, \"use_randomizer\": true}", "picker_type", 3, false },
        { "{\"time_single\": -90, \"picker_type\": 3, \"use_randomizer\": true}", "use_randomizer", 0, true },
        { "{\"time_single\": -90, \"picker_type\": 3, \"use_randomizer\": true}", "trials", 3, false },
        { "{ broken", "time_single", 120, false },
    };

    [Theory]
    [MemberData(nameof(Tuning))]
    public void DefaultsHoldUntilAFetchedFileIsActivated(string? remoteFile, string key, long expected, bool expectedBool)
    {
        if (remoteFile != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(game.remoteValuesFile)!);
            File.WriteAllText(game.remoteValuesFile, remoteFile);
        }
        game.Boot();
        // One frame first, because isFetching could still be false before the fetch has begun, and
        // the wait below would then end too early.
        game.host.Step();
        var config = game.hub.remoteConfig;
        var fetching = game.host.runtime.FindObjectOfType<RemoteDataManager>()!;
        game.host.WaitFor(() => !fetching.isFetching, TimeSpan.FromSeconds(10), "fetch finished");
        Assert.Equal(expected, config.GetValue(key).LongValue);
        Assert.Equal(expectedBool, config.GetValue(key).BooleanValue);
        Assert.True(config.developerMode);
    }

    [Fact]
    public void TheDefaultsAreRegisteredInTheirTableOrder()
    {
        var keys = RemoteDataManager.Defaults.Select(d => d.Key).ToArray();
        // The design's 23 values, then the game's own: interstitial pacing and how long an online game keeps a
        // lost player's seat (0: not at all).
        Assert.Equal(25, keys.Length);
        // Index 22 is the last of the 23 design values, so these four checks pin both ends of that
        // block and the two keys that follow it. Inserting a key earlier in the table shifts them
        // and fails.
        Assert.Equal("picker_type", keys[0]);
        Assert.Equal("bonus_multiplayer_friend", keys[22]);
        Assert.Equal("interstitial_every_games", keys[23]);
        Assert.Equal("reconnect_seconds", keys[24]);
        Assert.Equal(keys.Length, keys.Distinct().Count());
    }
}
