/*
 * Climbs from the test binaries' folder to the nearest ancestor holding Vokar.sln and builds the
 * fixture path from there, without checking that the named file exists.
 */
namespace Vokar.Engine.Tests.Audio;

/// <summary>Finds files under tests/Vokar.Engine.Tests/Fixtures from the repository root.</summary>
internal static class Fixtures
{
    public static string Path(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // Fully qualified because the method's own name, Path, hides the type here.
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Vokar.sln")))
            {
                return System.IO.Path.Combine(dir.FullName, "tests", "Vokar.Engine.Tests", "Fixtures", name);
            }
        }
        throw new DirectoryNotFoundException("No folder with Vokar.sln above " + AppContext.BaseDirectory);
    }
}
