using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>One picture choice on a board; two choices are the same only when they are the same object.</summary>
public sealed class LetterChoice
{
    /// <summary>The letter whose content the item came from; the choice is correct when it equals the round's letter.</summary>
    public char letter;

    /// <summary>The item's picture, empty until loaded.</summary>
    public Sprite? sprite;

    /// <summary>The content item (word, key and picture link).</summary>
    public RemoteDataManager.CategoryRecord categoryRecord = new();

    public override string ToString() => $"{letter}:{categoryRecord}";
}
