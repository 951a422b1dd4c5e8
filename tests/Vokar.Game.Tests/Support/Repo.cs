namespace Vokar.Game.Tests.Support;

/// <summary>Finds files of the repository from a test's output folder.</summary>
public static class Repo
{
    /// <summary>The folder that holds Vokar.sln.</summary>
    public static string Root { get; } = FindRoot();

    public static string Path(params string[] parts) => System.IO.Path.Combine(new[] { Root }.Concat(parts).ToArray());

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Vokar.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Vokar.sln not found above " + AppContext.BaseDirectory);
    }
}
