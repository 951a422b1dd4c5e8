/*
 * Finds the repository root by its solution file and loads the regular and bold fonts from there,
 * so tests measure and paint with real glyphs.
 */
using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>The game's shipped fonts, found from the repository root.</summary>
internal static class TextTestFonts
{
    public static string RepositoryRoot()
    {
        // Climbs from the test's output folder; Parent is null above the drive root, which ends
        // the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vokar.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Vokar.sln not found above " + AppContext.BaseDirectory);
    }

    public static string FontPath(string file) => Path.Combine(RepositoryRoot(), "src", "Vokar.Game", "assets", "fonts", file);

    /// <summary>A registry with the regular and bold fonts loaded.</summary>
    public static FontRegistry Registry(Logger? log = null, int pageSize = 1024)
    {
        var r = new FontRegistry(log, pageSize);
        // A font that fails to load stops the test here, not later in a measurement. The caller
        // disposes the registry.
        Assert.NotNull(r.Load(FontPath("DejaVuSans.ttf")));
        Assert.NotNull(r.Load(FontPath("DejaVuSans-Bold.ttf"), isBold: true));
        return r;
    }
}
