/*
 * Gives a test its own randomly named directory, so runs do not share files.
 */
namespace Vokar.Window.Tests;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        path = Path.Combine(Path.GetTempPath(), "vokar-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still open, must not fail a finished test.
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
