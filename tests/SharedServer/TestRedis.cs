/*
 * Runs a private redis-server for tests that need to stop it, restart it or query it. StartAsync
 * makes a folder, takes a free port from TestServer and calls LaunchAsync, which returns once the
 * port accepts connections. RestartAsync launches a new process on the same port and folder, so
 * the address stays valid and the data is found again. DisposeAsync ends the process first and
 * then deletes the folder.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Vokar.Tests.Server;

/// <summary>
/// A redis-server of the test's own on a free port of 127.0.0.1, with its append-only file in a
/// temporary folder; stopped (or killed) and removed on dispose. Never the machine's Redis service.
/// </summary>
internal sealed class TestRedis : IAsyncDisposable
{
    /// <summary>
    /// Replaced by RestartAsync, while port and folder stay the same for the whole life of the
    /// object.
    /// </summary>
    private Process process;

    private TestRedis(Process process, int port, string dir)
    {
        this.process = process;
        this.port = port;
        this.dir = dir;
    }

    public int port { get; }
    public string dir { get; }
    public string address => $"127.0.0.1:{port}";

    public static async Task<TestRedis> StartAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vokar-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var port = TestServer.FreePort();
        var redis = new TestRedis(await LaunchAsync(port, dir), port, dir);
        return redis;
    }

    /// <summary>Kills Redis (kill -9) and leaves it down.</summary>
    public async Task Stop()
    {
        if (process.HasExited) return;
        process.Kill();
        await process.WaitForExitAsync();
    }

    /// <summary>Stops Redis (kill -9 or a shutdown) unless it is down, and starts it again on the same port and folder (it reloads its append-only file).</summary>
    public async Task RestartAsync(bool kill)
    {
        if (!process.HasExited)
        {
            // The gentle way lets Redis end itself through redis-cli. Either way the exit is
            // awaited, because the next process needs the port and the append-only file.
            if (kill) process.Kill();
            else Cli("shutdown");
            await process.WaitForExitAsync();
        }
        process.Dispose();
        process = await LaunchAsync(port, dir);
    }

    /// <summary>Runs redis-cli against this server and returns what it printed.</summary>
    public string Cli(params string[] args)
    {
        var info = new ProcessStartInfo("redis-cli") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-p", port.ToString() }.Concat(args)) info.ArgumentList.Add(a);
        using var cli = Process.Start(info)!;
        // Output is read to its end before the wait, because a child stuck on a full pipe would
        // not exit.
        var output = cli.StandardOutput.ReadToEnd();
        cli.WaitForExit(5000);
        return output.Trim();
    }

    public async ValueTask DisposeAsync()
    {
        // After a failed relaunch in RestartAsync the field still holds a disposed Process, whose
        // HasExited throws InvalidOperationException; the folder is deleted even then.
        try
        {
            if (!process.HasExited) process.Kill();
            await process.WaitForExitAsync();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
    }

    private static async Task<Process> LaunchAsync(int port, string dir)
    {
        var info = new ProcessStartInfo(Find())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        // Without daemonizing, Redis stays in the process started here, so Kill and HasExited act
        // on the server itself.
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--dir", dir, "--appendonly", "yes", "--appendfsync", "everysec", "--save", "", "--daemonize", "no", "--protected-mode", "yes" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        // Both streams are read and dropped so that a full pipe cannot stall Redis.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        // A successful TCP connection is the sign of readiness; a refused one is tried again after
        // 50 ms until the 10 seconds are over.
        while (DateTime.UtcNow < until)
        {
            // An early exit, for example on a port already taken, fails at once with its code
            // instead of using up the whole wait.
            if (process.HasExited) throw new InvalidOperationException($"redis-server exited with {process.ExitCode} on port {port}");
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(System.Net.IPAddress.Loopback, port);
                return process;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        process.Kill();
        throw new TimeoutException($"redis-server did not listen on {port} within 10 s");
    }

    private static string Find()
    {
        // The two system folders are tried after those in PATH, which may lack /usr/sbin; the
        // first match wins.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            var path = Path.Combine(dir, "redis-server");
            if (File.Exists(path)) return path;
        }
        throw new InvalidOperationException("redis-server is not installed: run tools/setup-system.sh test");
    }
}
