/*
 * Checks how tuning values are read from a remote configuration whose numbers may be of the wrong
 * type or out of range. Fetched writes a JSON file, loads it over the table's defaults and
 * activates it; the tests then read entries of the Tuning table through it. A usable value is
 * taken, and anything else gives the table default plus a warning naming the key.
 */
using Vokar.Contracts;
using Vokar.Engine;
using Vokar.Services.RemoteConfig;

namespace Vokar.Services.Tests.RemoteConfig;

public sealed class TuningReaderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private string valuesFile => Path.Combine(host.runtime.options.dataPath, "remote-config.json");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order matters: the file must exist before the fetch, and fetched values take effect on
    /// Activate.
    /// </summary>
    private EmbeddedRemoteConfig Fetched(string json)
    {
        File.WriteAllText(valuesFile, json);
        var config = new EmbeddedRemoteConfig(valuesFile, host.log);
        config.SetDefaults(TuningReader.Defaults().ToDictionary(d => d.Key, d => d.Value));
        Assert.Equal(FetchStatus.Succeeded, config.FetchAsync().GetAwaiter().GetResult());
        config.Activate();
        return config;
    }

    /// <summary>
    /// A minus sign is dropped where the result fits the range, so -12 gives 12, but -3 is refused
    /// for picker_type. The lowest 64-bit number has no positive counterpart, and 4294967291 cut to
    /// 32 bits would be -5 and pass for 5, so the warning is what proves it was refused. Zero is
    /// valid for trials but not for time_single. Booleans are read as 0 or 1.
    /// </summary>
    public static TheoryData<string, string, long, bool> RemoteValues => new()
    {
        // key, remote JSON value, value the game plays with, whether a warning names the key
        { "entry_single", "-9223372036854775808", 5, true },
        { "entry_single", "4294967291", 5, true },
        { "entry_single", "-12", 12, false },
        { "entry_single", "30.0", 30, false },
        { "entry_single", "1e30", 5, true },
        { "entry_single", "\"ten\"", 5, true },
        { "entry_single", "null", 5, true },
        { "entry_single", "[1]", 5, true },
        { "time_single", "0", 120, true },
        { "time_single", "-90", 90, false },
        { "picker_type", "7", 1, true },
        { "picker_type", "-3", 1, true },
        { "picker_type", "3", 3, false },
        { "use_fake_match", "false", 0, false },
        { "use_fake_match", "\"maybe\"", 1, true },
        { "trials", "0", 0, false },
    };

    [Theory]
    [MemberData(nameof(RemoteValues))]
    public void EveryRemoteNumberIsReadInItsRangeOrFallsBackToTheTableDefault(string key, string json, long expected, bool warned)
    {
        var config = Fetched($"{{\"{key}\": {json}}}");
        var value = Tuning.Find(key)!;

        Assert.Equal(expected, config.Read(value));
        // Checked in both directions, so an accepted value must not cause a warning either.
        Assert.Equal(warned, host.log.Contains($"Remote configuration: {key}", LogLevel.Warning));
    }

    [Fact]
    public void WithoutAServiceOrAValueTheTableDefaultsHold()
    {
        IRemoteConfigService? none = null;
        var config = Fetched("{}");
        foreach (var value in Tuning.All)
        {
            // Read can be called on null because it is an extension method, so callers need no
            // check for a missing service.
            Assert.Equal(value.defaultValue, none.Read(value));
            Assert.Equal(value.defaultValue, config.Read(value));
            // A default outside its own range would be replaced by itself with a warning on every read.
            Assert.InRange(value.defaultValue, value.min, value.max);
        }
        Assert.False(host.log.Contains("Remote configuration:", LogLevel.Warning));
        // Compares order as well as content, so a key missing from the defaults, or an extra one,
        // fails here.
        Assert.Equal(Tuning.All.Select(t => t.key), TuningReader.Defaults().Select(d => d.Key));
    }
}
