/*
 * Runs the built desktop program as a child process and checks its exit code, its output and the
 * files it leaves in the data folder. Tests work in a TempFolder of their own, so one run's
 * profiles, lock and log cannot disturb another's. Runs go through DesktopProcess.Run, which
 * returns once the child has ended; only the instance-lock test starts a process by hand, because
 * that one has to stay alive while others start. Settings and preferences under test are written
 * to disk before the run that reads them.
 */
using Vokar.Engine.Raylib;

namespace Vokar.Window.Tests;

/// <summary>The desktop program's exit codes and profile wiring, without opening a window.</summary>
public class DesktopProgramTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the arguments, the expected exit code and a
    /// text that stderr must contain. The two windowed screenshot rows expect 2 although no display
    /// is available, so the program has to check the screenshot path before it looks for a display,
    /// which would give 3.
    /// </summary>
    public static TheoryData<string, string[], int, string> ExitCases => new()
    {
        { "bad profile name", ["--headless", "--frames", "1", "--profile", "../escape"], 2, "Not a valid profile name" },
        { "unknown option", ["--headless", "--no-such-option"], 2, "--no-such-option" },
        { "zero frames", ["--headless", "--frames", "0"], 2, "--frames must be 1 or more" },
        { "frames not a number", ["--headless", "--frames", "many"], 2, "many" },
        { "screenshot without a window", ["--headless", "--frames", "1", "--screenshot", "x.png"], 2, "--screenshot needs a window" },
        { "unknown log level", ["--headless", "--frames", "1", "--log-level", "loud"], 2, "--log-level" },
        { "unknown scene", ["--headless", "--frames", "1", "--scene", "Nowhere"], 2, "No scene named 'Nowhere'" },
        { "no display for a window", ["--frames", "1"], 3, DisplayProbe.NoDisplayMessage },
        { "headless run", ["--headless", "--frames", "3"], 0, "" },
        { "screenshot into a missing folder", ["--frames", "1", "--screenshot", "/nonexistent-vokar/x/shot.png"], 2, "does not exist" },
        { "screenshot onto a folder", ["--frames", "1", "--screenshot", "/tmp"], 2, "is a folder" },
        { "empty data folder", ["--headless", "--frames", "1", "--data-dir", ""], 2, "--data-dir needs a folder name" },
    };

    [Theory]
    [MemberData(nameof(ExitCases))]
    public void Exit_code_and_message(string what, string[] args, int expected, string message)
    {
        using var tmp = new TempFolder();
        // Without a display, so that a window is never opened by accident.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // A row that brings its own --data-dir is passed unchanged, so the temporary folder cannot
        // override the value under test.
        var run = DesktopProcess.Run(args.Contains("--data-dir") ? args : [.. args, "--data-dir", tmp.path], env);

        // The label and the whole run go into the message, so a wrong exit code is reported
        // together with the child's output.
        Assert.True(run.exitCode == expected, $"{what}: {run}");
        Assert.Contains(message, run.stderr);
    }

    [Fact]
    public void A_profile_keeps_its_preferences_and_log_in_its_own_folder()
    {
        using var tmp = new TempFolder();
        var run = DesktopProcess.Run(["--headless", "--frames", "2", "--profile", "player-two", "--data-dir", tmp.path],
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.exitCode == 0, run.ToString());
        var profile = Path.Combine(tmp.path, "profiles", "player-two");
        Assert.True(File.Exists(Path.Combine(profile, "prefs.json")), "prefs.json not saved at quit");
        Assert.Contains("Vokar starting", File.ReadAllText(Path.Combine(profile, "logs", "vokar.log")));
        // Naming a profile must not create the default one as a side effect.
        Assert.False(Directory.Exists(Path.Combine(tmp.path, "profiles", "default")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_bad_option()
    {
        using var tmp = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating "data" below it fails
        // whatever rights the tests run with.
        var blocker = tmp.File("a-file");
        File.WriteAllText(blocker, "");
        var run = DesktopProcess.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data")]);

        Assert.True(run.exitCode == 2, run.ToString());
        Assert.Contains("Cannot use the data folder", run.stderr);
    }

    [Fact]
    public void ASecondInstanceOnTheSameProfileSaysSoAndAKilledOneLeavesNoLock()
    {
        using var tmp = new TempFolder();
        // No --frames is given: this instance has to hold the profile until the finally block
        // kills it.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopProcess.programPath, "--headless", "--data-dir", tmp.path }) info.ArgumentList.Add(a);
        using var first = System.Diagnostics.Process.Start(info)!;
        // The output is thrown away but must still be read, or the child could block on a full
        // pipe.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(tmp.path, "profiles", "default", "logs", "vokar.log");
            // Polls every 50 ms, for up to 30 s, until the first instance has written its starting
            // line, so the second does not race it for the profile.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Vokar starting")) && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);

            var second = DesktopProcess.Run(["--headless", "--frames", "2", "--data-dir", tmp.path]);
            Assert.True(second.exitCode == 4, second.ToString());
            Assert.Contains("is in use by another running Vokar", second.stderr);
            // The lock belongs to a profile, not to the data folder: another profile in the same
            // folder starts normally.
            var other = DesktopProcess.Run(["--headless", "--frames", "2", "--profile", "two", "--data-dir", tmp.path]);
            Assert.True(other.exitCode == 0, other.ToString());
        }
        finally
        {
            // Waiting after the kill ensures the process is gone before the next run opens the
            // same profile.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        var after = DesktopProcess.Run(["--headless", "--frames", "2", "--data-dir", tmp.path]);
        Assert.True(after.exitCode == 0, after.ToString());
    }

    [Theory]
    [InlineData("{\"downloadTimeoutSeconds\": 1e30, \"adLoadDelaySeconds\": \"Infinity\", \"appEventsInitSeconds\": \"NaN\"}", "outside")]
    [InlineData("{\"downloadTimeoutSeconds\": 5, \"downloadTimeoutSeconds\": 6}", "appears more than once")]
    public void SettingsOutOfRangeStartTheGameWithTheirDefaults(string settings, string warning)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("settings.json"), settings);
        var run = DesktopProcess.Run(["--headless", "--frames", "30", "--data-dir", tmp.path]);
        Assert.True(run.exitCode == 0, run.ToString());
        // The warning may come on either stream, so both are searched.
        Assert.Contains(warning, run.stdout + run.stderr);
    }

    [Fact]
    public void PreferencesWithARepeatedMemberStartTheGameWithTheLastValue()
    {
        using var tmp = new TempFolder();
        var profile = Path.Combine(tmp.path, "profiles", "default");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "prefs.json"), "{\"ints\":{\"PLAYERPREFS_STORE\":0,\"PLAYERPREFS_STORE\":1},\"strings\":{}}");
        var run = DesktopProcess.Run(["--headless", "--frames", "30", "--data-dir", tmp.path]);
        Assert.True(run.exitCode == 0, run.ToString());
        Assert.Contains("appears more than once", run.stdout + run.stderr);
        // A repeated member is tolerated: the file must not be set aside as corrupt.
        Assert.Empty(Directory.GetFiles(profile, "prefs.json.corrupt-*"));
    }
}
