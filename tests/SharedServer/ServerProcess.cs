/*
 * Runs the server program as a separate process that a test can kill outright. StartAsync builds
 * the command line, starts the process and waits for the output line that names the address; only
 * then does an instance exist. KillAsync ends the process but leaves its data folder, which
 * DisposeAsync deletes.
 */
using System.Diagnostics;

namespace Vokar.Tests.Server;

/// <summary>
/// The server program as a child process on a free port (for what a process in the test cannot do to
/// itself, such as dying by kill -9). Its address is read from the line it prints once it listens.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string dataDir;

    private ServerProcess(Process process, Uri address, string dataDir)
    {
        this.process = process;
        this.address = address;
        this.dataDir = dataDir;
    }

    public Uri address { get; }

    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vokar.Server.dll");
        var dataDir = Path.Combine(Path.GetTempPath(), "vokar-node-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in new[] { "--Vokar:Port=0", $"--Vokar:TokenSecret={TestServer.Secret}", $"--Vokar:DataDir={dataDir}", "--Logging:LogLevel:Default=Warning" })
            info.ArgumentList.Add(a);
        // A test's "Port=5000" is passed on as "--Vokar:Port=5000".
        foreach (var s in settings) info.ArgumentList.Add("--Vokar:" + s);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        // With this option the code awaiting the address does not run on the thread that raises
        // the output event.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Vokar server: ", StringComparison.Ordinal) == true) listening.TrySetResult(new Uri(e.Data["Vokar server: ".Length..]));
        };
        // The error text is dropped but still read, since a child that fills an unread pipe would
        // block.
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"the server exited with {process.ExitCode}"));
        // Exited is raised only with this on; without it an early death would show only as the
        // 20-second timeout.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(20)), dataDir);
        }
        catch
        {
            // A server that never reported its address must not outlive the failed start.
            if (!process.HasExited) process.Kill();
            throw;
        }
    }

    /// <summary>kill -9: no goodbye to its sockets or to Redis.</summary>
    public async Task KillAsync()
    {
        process.Kill();
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill();
        // The process has to be gone before its data folder is deleted.
        await process.WaitForExitAsync();
        process.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException) { }
    }
}
