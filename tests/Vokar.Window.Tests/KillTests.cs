using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Vokar.Engine;
using Xunit.Abstractions;

namespace Vokar.Window.Tests;

/// <summary>
/// The real program, headless, plays scripted games and is killed (SIGKILL) at random moments; each time the
/// next start must find the player's record whole, no older than the last game completed before the kill,
/// with the entry fee of every game that had started already taken. VOKAR_KILLS sets the number of kills
/// (a handful by default), VOKAR_KILL_SEED the random moments.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private const string RecordKey = "PLAYERPREFS_PLAYERDATA";
    private const int Entry = 5; // the built-in single-player entry fee

    // Two clock games in a row, with a checkpoint once each has started (fee paid) and once it is on its
    // results screen (the game recorded).
    private const string Tour = """
        scene Menu Main
        wait 1.5
        click Solo/Play
        scene Gameplay Single Player
        wait 0.1
        mark started
        until Name_1
        wait 0.5
        click Name_1
        wait 0.3
        click Name_2
        wait 0.3
        click Stop
        until Results/UI
        wait 0.2
        mark completed
        load Menu Main
        scene Menu Main
        wait 1.5
        click Solo/Play
        scene Gameplay Single Player
        wait 0.1
        mark started
        until Name_1
        wait 0.5
        click Name_1
        wait 0.3
        click Stop
        until Results/UI
        wait 0.2
        mark completed
        """;

    [Fact]
    public void AKillAtAnyMomentLosesAtMostTheGameInProgress()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("VOKAR_KILLS"), out var k) && k > 0 ? k : 5;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("VOKAR_KILL_SEED"), out var s) ? s : Environment.TickCount;
        var random = new Random(seed);
        using var tmp = new TempFolder();
        var tour = tmp.File("two-games.tour");
        File.WriteAllText(tour, Tour);
        var profile = Path.Combine(tmp.path, "profiles", "default");
        Directory.CreateDirectory(profile);
        // The first-game tutorial counts as seen, so every game of the script is alike.
        File.WriteAllText(Path.Combine(profile, "prefs.json"), "{\"ints\":{\"PLAYERPREFS_TUTORIALSINGLEPLAYER\":1},\"floats\":{},\"strings\":{}}");
        // A headless run's clock is its frames, which run unpaced: on a machine busy with the other test projects
        // the board's 30 s of waiting for its pictures can pass before the pool has read them, and the connection
        // alert would then wait for a player that never taps.
        File.WriteAllText(Path.Combine(profile, "remote-config.json"), "{\"loading_period\": 600}");
        string[] play = ["--headless", "--tour", tour, "--data-dir", tmp.path];

        // One whole run measures how long the script takes here, and gives the player the kills must keep.
        var watch = Stopwatch.StartNew();
        var whole = DesktopProcess.Run(play);
        var length = watch.Elapsed;
        Assert.True(whole.exitCode == 0, whole.ToString());
        var player = Record(profile);
        var name = player.GetProperty("name").GetString();
        var completed = player.GetProperty("gamesPlayed").GetInt64();
        var coins = player.GetProperty("coins").GetInt64();
        Assert.Equal(2, completed);

        var lag = new List<long>();
        var startedGames = 0;
        for (var i = 0; i < kills; i++)
        {
            // Every game costs its fee: the balance is topped up (as a store purchase would) so each run can play.
            if (coins < 4 * Entry) coins = TopUp(profile, 100);
            var at = TimeSpan.FromMilliseconds(random.NextDouble() * length.TotalMilliseconds * 1.1);
            var marks = RunAndKill(play, at);
            var started = marks.Count(m => m == "started");
            var finished = marks.Count(m => m == "completed");

            // The next start opens the profile (the lock died with the process) and reads what is on disk.
            var next = DesktopProcess.Run(["--headless", "--frames", "3", "--data-dir", tmp.path]);
            Assert.True(next.exitCode == 0, $"kill {i} at {at.TotalMilliseconds:F0} ms (seed {seed}): {next}");
            var record = Record(profile);
            var context = $"kill {i} at {at.TotalMilliseconds:F0} ms (seed {seed}), marks [{string.Join(",", marks)}]";
            Assert.True(name == record.GetProperty("name").GetString(), $"{context}: the player was replaced");
            var played = record.GetProperty("gamesPlayed").GetInt64();
            Assert.True(played >= completed + finished, $"{context}: {played} games on disk, {completed + finished} completed");
            var balance = record.GetProperty("coins").GetInt64();
            Assert.True(balance <= coins - Entry * started, $"{context}: {balance} coins on disk after {started} started games from {coins}");
            lag.Add(completed + finished - played);
            startedGames += started;
            completed = played;
            coins = balance;
            Assert.Empty(Directory.GetFiles(profile, "prefs.json.corrupt-*"));
        }
        output.WriteLine(FormattableString.Invariant(
            $"{kills} kills (seed {seed}, script {length.TotalMilliseconds:F0} ms): {startedGames} games started before a kill, each fee on disk; {completed} games on disk in the end, none completed lost; games recorded beyond the completed checkpoints per kill: {string.Join(" ", lag.GroupBy(l => -l).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}x"))}"));
    }

    // Adds coins to the record on disk between runs; returns the new balance.
    private static long TopUp(string profile, int coins)
    {
        var prefs = new PreferenceStore(Path.Combine(profile, "prefs.json"), new Logger());
        var record = System.Text.Json.Nodes.JsonNode.Parse(prefs.GetString(RecordKey, ""))!;
        var balance = record["coins"]!.GetValue<long>() + coins;
        record["coins"] = balance;
        prefs.SetString(RecordKey, record.ToJsonString());
        Assert.True(prefs.Save());
        return balance;
    }

    private static JsonElement Record(string profile)
    {
        var prefs = new PreferenceStore(Path.Combine(profile, "prefs.json"), new Logger());
        var text = prefs.GetString(RecordKey, "");
        Assert.False(string.IsNullOrEmpty(text), "no player record on disk");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    // Starts the program, kills it after the given time, and returns the checkpoints it reached.
    private static List<string> RunAndKill(string[] args, TimeSpan after)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(DesktopProcess.programPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        var marks = new List<string>();
        using var process = Process.Start(info)!;
        void Read(string? line)
        {
            var at = line?.IndexOf("Tour: mark ", StringComparison.Ordinal) ?? -1;
            if (at >= 0) lock (marks) marks.Add(line![(at + "Tour: mark ".Length)..].Trim());
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(after))
        {
            process.Kill(entireProcessTree: true);
        }
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the killed program did not end");
        process.WaitForExit();
        lock (marks) return marks.ToList();
    }
}
