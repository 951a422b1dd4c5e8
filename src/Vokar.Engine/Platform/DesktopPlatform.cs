using System.Diagnostics;

namespace Vokar.Engine;

/// <summary>
/// The platform on a Linux desktop: links go to xdg-open as a single argument (never through a shell).
/// Screen sleep has no portable switch there, so the setting is only remembered.
/// </summary>
public sealed class DesktopPlatform(Logger log, string opener = "xdg-open") : IPlatform
{
    public bool screenSleepAllowed { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!LinkPolicy.IsOpenable(url, out var uri))
        {
            log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(uri!.AbsoluteUri);
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    public void OnQuit() { }
}

/// <summary>A platform for tests and headless runs: remembers what it was asked.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<string> openedUrls { get; } = new();
    public bool screenSleepAllowed { get; set; } = true;
    public bool quit { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!LinkPolicy.IsOpenable(url, out var uri)) return false;
        openedUrls.Add(uri!.AbsoluteUri);
        return true;
    }

    public void OnQuit() => quit = true;
}
