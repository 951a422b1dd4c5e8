namespace Quillmaren.Games.Vokar;

/// <summary>Where the game's shipped assets are: the assets folder copied next to the game's binaries.</summary>
public static class GameAssets
{
    /// <summary>The assets folder (overridable for tests and tools).</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>A path inside the assets folder.</summary>
    public static string Resolve(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());
}
