namespace Quillmaren.Games.Vokar;

/// <summary>An alphabet: its name (a language code), its content database path and its letters.</summary>
public sealed class Alphabet
{
    /// <summary>The alphabet's identity; equals a language code, compared without regard to case.</summary>
    public string name = "";

    /// <summary>Database path of this alphabet's letter records.</summary>
    public string path = "";

    /// <summary>The letters; a letter travels everywhere as its index here.</summary>
    public char[] letters = Array.Empty<char>();

    /// <summary>Whether this alphabet belongs to a language code ("AR" matches "ar").</summary>
    public bool Matches(string languageCode) => string.Equals(name, languageCode, StringComparison.OrdinalIgnoreCase);

    public override string ToString() => name;
}
