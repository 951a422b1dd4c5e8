using System.Diagnostics;
using System.Reflection;
using System.Text;
using Vokar.Engine.Raylib;

namespace Vokar.Window.Tests;

/// <summary>What a run of the desktop program left behind.</summary>
public sealed record DesktopRun(int exitCode, string stdout, string stderr)
{
    public override string ToString() => $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";
}

/// <summary>
/// Starts the built desktop program as a child process: on the current display when it answers, else
/// inside xvfb-run. Every run gets its own data folder and ends within a time limit.
/// </summary>
public static class DesktopProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static string repositoryRoot { get; } = FindRoot();

    /// <summary>The program's built entry assembly (same configuration as these tests).</summary>
    public static string programPath
    {
        get
        {
            var configuration = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            return Path.Combine(repositoryRoot, "src", "Vokar.Desktop", "bin", configuration, "net10.0", "vokar.dll");
        }
    }

    /// <summary>How a window can be opened here: the current display, xvfb-run, or not at all.</summary>
    public static WindowRunner runner { get; } = DisplayProbe.IsDisplayAvailable()
        ? WindowRunner.CurrentDisplay
        : FindOnPath("xvfb-run") != null ? WindowRunner.Xvfb : WindowRunner.None;

    /// <summary>Skips (or, in CI, fails) a test that needs a window when none can be opened.</summary>
    public static void RequireWindow()
    {
        if (runner != WindowRunner.None) return;
        const string why = "No display and no xvfb-run: the window tests cannot open a window here.";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail(why + " In CI this is an error: install xvfb.");
        }
        Skip.If(true, why);
    }

    /// <summary>Runs the program with a window (under Xvfb when needed).</summary>
    public static DesktopRun RunWindowed(params string[] args) => RunWindowed(args, null);

    /// <summary>Runs the program with a window and extra or removed (null) environment variables.</summary>
    public static DesktopRun RunWindowed(string[] args, IReadOnlyDictionary<string, string?>? env)
    {
        RequireWindow();
        if (runner == WindowRunner.Xvfb)
        {
            return Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", programPath, .. args], env);
        }
        return Run("dotnet", [programPath, .. args], env);
    }

    /// <summary>Runs the program directly, with extra or removed (null) environment variables.</summary>
    public static DesktopRun Run(string[] args, IReadOnlyDictionary<string, string?>? env = null) =>
        Run("dotnet", [programPath, .. args], env);

    private static DesktopRun Run(string file, string[] args, IReadOnlyDictionary<string, string?>? env)
    {
        Assert.True(File.Exists(programPath), $"The desktop program is not built at {programPath}.");
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The null sound card lets the audio device open on machines without one.
        info.Environment["ALSA_CONFIG_PATH"] = Path.Combine(repositoryRoot, "tools", "alsa-null.conf");
        // And no sound server: a run is told which one to use (the capture sink) or goes through ALSA as above.
        info.Environment["PULSE_SERVER"] = "unix:/nonexistent/vokar-no-sound-server";
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        using var process = Process.Start(info)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {string.Join(' ', args)} did not finish within {Limit.TotalSeconds} s.\n{stderr}");
        }
        process.WaitForExit();
        return new DesktopRun(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vokar.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Vokar.sln not found above " + AppContext.BaseDirectory);
    }
}

public enum WindowRunner
{
    None,
    CurrentDisplay,
    Xvfb,
}
