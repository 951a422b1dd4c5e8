/*
 * Measures a single server: memory per idle connection first, then relay times and processor use
 * during play. The server and the loaders are child processes made by Start, and their standard
 * streams carry the control lines: an address from the server, then "connected", "go" and "done"
 * with the loaders. The order of readings matters, since each figure is a difference between two
 * moments: memory before and after connecting, processor time before and after play. ResidentKiB
 * and CpuSeconds read /proc, so this runs on Linux.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Vokar.Server.Auth;

namespace Vokar.LoadTest;

/// <summary>
/// Starts the real server as its own process on 127.0.0.1, then the loaders; measures the server's
/// resident memory with every socket open and idle, then the relay times of the rooms at play, and
/// prints the figures.
/// </summary>
public static class Coordinator
{
    public static async Task<int> RunAsync(string[] args)
    {
        var options = LoadOptions.Parse(args);
        // A room takes two sockets; those left over stay connected without a game.
        if (options.clients < 2 * options.rooms) throw new ArgumentException("--clients must be at least twice --rooms");
        var secret = TokenSigner.RandomSecret();
        var dataDir = Path.Combine(Path.GetTempPath(), "vokar-load-" + Guid.NewGuid().ToString("N"));
        var here = AppContext.BaseDirectory;
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // server's output. The secret goes to the loaders as well, so that both sides hold the
        // same one.
        using var server = Start(Path.Combine(here, "Vokar.Server.dll"), "--Vokar:Port=0", $"--Vokar:TokenSecret={secret}", $"--Vokar:DataDir={dataDir}",
            "--Logging:LogLevel:Default=Warning", "--Vokar:IdleTimeoutSeconds=20");
        var address = "";
        while (await server.StandardOutput.ReadLineAsync() is { } line)
        {
            if (!line.StartsWith("Vokar server: ")) continue;
            address = line["Vokar server: ".Length..];
            break;
        }
        // Keeps emptying the pipe; once it filled up, the server would block on its next write.
        _ = server.StandardOutput.ReadToEndAsync();
        Console.WriteLine($"server {address} (pid {server.Id}); {options.clients} sockets, {options.rooms} rooms of two, {options.seconds} s of play, {options.loaders} loader processes");
        // Lets the start-up settle, so that the first memory reading is a fair base.
        await Task.Delay(1000);
        var rssBefore = ResidentKiB(server.Id);

        var loaders = new List<Process>();
        var watch = Stopwatch.StartNew();
        for (var part = 0; part < options.loaders; part++)
        {
            // The first loaders take the remainder: 10 sockets over 4 loaders give 3, 3, 2 and 2.
            var share = options.clients / options.loaders + (part < options.clients % options.loaders ? 1 : 0);
            var rooms = options.rooms / options.loaders + (part < options.rooms % options.loaders ? 1 : 0);
            loaders.Add(Start(Path.Combine(here, "Vokar.LoadTest.dll"), "--loader", address, secret, part.ToString(), share.ToString(), rooms.ToString(), options.seconds.ToString()));
        }
        foreach (var l in loaders)
        {
            // Read one loader after another; a line from a faster one waits in its pipe, so the
            // order does no harm.
            var line = await l.StandardOutput.ReadLineAsync();
            if (line != "connected") throw new InvalidOperationException($"a loader failed: {line} {await l.StandardError.ReadToEndAsync()}");
        }
        var connectSeconds = watch.Elapsed.TotalSeconds;
        // Lets the burst of connecting die down, so that the next reading shows idle sockets.
        await Task.Delay(3000);
        using var http = new HttpClient { BaseAddress = new Uri(address) };
        var health = await http.GetFromJsonAsync<JsonObject>("/health");
        var rssIdle = ResidentKiB(server.Id);
        Console.WriteLine($"connected {health!["connections"]} sockets and {health["rooms"]} rooms in {connectSeconds:0.0} s");
        // Growth in KiB shared out over the sockets: 100000 KiB for 10000 clients gives 10240
        // bytes each. Rooms open by then are part of that growth.
        Console.WriteLine($"server memory: {rssBefore / 1024.0:0} MiB before, {rssIdle / 1024.0:0} MiB with every socket open and idle: {(rssIdle - rssBefore) * 1024.0 / options.clients:0} bytes per connection");

        // Read just before "go", which keeps the cost of connecting out of the figure for play.
        var cpuBefore = CpuSeconds(server.Id);
        watch.Restart();
        foreach (var l in loaders) await l.StandardInput.WriteLineAsync("go");
        var relay = new Histogram();
        long sent = 0, received = 0, errors = 0;
        foreach (var l in loaders)
        {
            // A loader that ended early gives null, turned into an empty line that fails the check
            // for "done".
            var line = await l.StandardOutput.ReadLineAsync() ?? "";
            var parts = line.Split(' ');
            if (parts[0] != "done") throw new InvalidOperationException($"a loader failed: {line} {await l.StandardError.ReadToEndAsync()}");
            sent += long.Parse(parts[1]);
            received += long.Parse(parts[2]);
            errors += long.Parse(parts[3]);
            // The histogram field may be absent; the counts are still added up.
            if (parts.Length > 4) relay.Load(parts[4]);
        }
        var playSeconds = watch.Elapsed.TotalSeconds;
        var cpu = CpuSeconds(server.Id) - cpuBefore;
        var rssPlay = ResidentKiB(server.Id);
        Console.WriteLine($"play: {sent} frames sent, {received} received, {errors} errors in {playSeconds:0.0} s; server CPU {cpu / playSeconds * 100:0}% of one core, memory {rssPlay / 1024.0:0} MiB");
        Console.WriteLine($"relay of a pick (code 13, sender to receiver): {relay.count} samples, p50 {relay.Percentile(0.5):0.00} ms, p99 {relay.Percentile(0.99):0.00} ms, p99.9 {relay.Percentile(0.999):0.00} ms");

        foreach (var l in loaders)
        {
            // The loaders finish before the server is killed, so their closing does not run into a
            // dead server.
            await l.WaitForExitAsync();
            l.Dispose();
        }
        server.Kill();
        // Kill returns before the process is gone, and the data directory should be deleted only
        // when nothing writes to it any more.
        await server.WaitForExitAsync();
        Directory.Delete(dataDir, true);
        return 0;
    }

    /// <summary>
    /// Runs a built dll through the dotnet host. Arguments go in one by one, so paths with spaces
    /// need no quoting.
    /// </summary>
    private static Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static long ResidentKiB(int pid)
    {
        // The line reads like "VmRSS: 123456 kB", so the second piece is the number. If there is
        // no such line the result is 0.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return 0;
    }

    private static double CpuSeconds(int pid)
    {
        // Splitting at the bracket skips the process name, which may contain spaces and would
        // shift the positions. The two fields added are user and system time in hundredths of a
        // second.
        var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }
}
