/*
 * Checks that GameSettings.Load turns bad settings files into usable values and warns about them.
 * Each case writes its JSON to a file in a temporary folder, loads it, and compares the time-out,
 * the other values and the logged warning.
 */
using Vokar.Engine;
using Vokar.Services.Settings;

namespace Vokar.Services.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each has its own folder, removed
    /// again by Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new();

    public GameSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A time-out of 10 is expected where the file's value is unusable or absent. Of two equal keys
    /// the last one counts, giving 4, and a good 3 is kept although its neighbours are bad.
    /// </summary>
    public static TheoryData<string, float, string> HostileValues => new()
    {
        // settings file, the download time-out in force, the warning
        { "{\"downloadTimeoutSeconds\": 1e30}", 10f, "downloadTimeoutSeconds" },
        { "{\"downloadTimeoutSeconds\": \"Infinity\"}", 10f, "downloadTimeoutSeconds" },
        { "{\"downloadTimeoutSeconds\": \"NaN\"}", 10f, "downloadTimeoutSeconds" },
        { "{\"downloadTimeoutSeconds\": -4}", 10f, "downloadTimeoutSeconds" },
        { "{\"downloadTimeoutSeconds\": 3, \"downloadTimeoutSeconds\": 4}", 4f, "appears more than once" },
        { "{\"downloadTimeoutSeconds\": 3, \"adFillRate\": 7, \"urlMaker\": null}", 3f, "adFillRate" },
        { "{\"urlMaker\": \"\\ud83d\"}", 10f, "is not valid" },
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void ValuesOutOfRangeFallBackToTheirDefaultsWithAWarning(string json, float timeout, string warning)
    {
        var file = Path.Combine(folder, "settings.json");
        File.WriteAllText(file, json);
        using var host = new HeadlessHost(); // the reader's own warnings go to the current runtime's log

        var settings = GameSettings.Load(file, log);

        Assert.Equal(timeout, settings.downloadTimeoutSeconds);
        // Every value the program turns into a time or a rate is usable.
        _ = TimeSpan.FromSeconds(settings.downloadTimeoutSeconds);
        Assert.InRange(settings.adFillRate, 0f, 1f);
        Assert.NotNull(settings.urlMaker);
        // The warning may be in the log passed to Load or in the host's; on failure the messages
        // of both are printed.
        Assert.True(log.Contains(warning, LogLevel.Warning) || host.log.Contains(warning, LogLevel.Warning),
            string.Join("\n", log.Recent().Concat(host.log.Recent()).Select(l => l.message)));
    }
}
