using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>Where the game's shipped assets are: the assets folder copied next to the game's binaries.</summary>
public static class GameAssets
{
    /// <summary>The assets folder next to the binaries.</summary>
    public static readonly string DefaultRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    private static readonly RuntimeSlot<string> root = new();

    /// <summary>The current runtime's assets folder (overridable per runtime for tests and tools).</summary>
    public static string Root
    {
        get => root.Value ?? DefaultRoot;
        set => root.Value = value;
    }

    /// <summary>A path inside the assets folder.</summary>
    public static string Resolve(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());
}
