using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>A made-up opponent for a match nobody joined in time.</summary>
public sealed class DummyPlayer
{
    /// <summary>The shown player name.</summary>
    public string title = "";

    /// <summary>The avatar picture (loaded by whoever reads the dummy players' data).</summary>
    public Texture2D? avatar;

    /// <summary>File of the avatar picture inside the game's assets, relative.</summary>
    public string avatarPath = "";

    /// <summary>Country code looked up in the flag database.</summary>
    public string country = "";
}
