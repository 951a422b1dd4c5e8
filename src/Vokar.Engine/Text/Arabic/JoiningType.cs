namespace Vokar.Engine.Text;

/// <summary>How a character takes part in Arabic cursive joining.</summary>
internal enum JoiningType : byte
{
    /// <summary>Does not join and breaks joining (spaces, Latin, hamza, digits).</summary>
    NonJoining,
    /// <summary>Joins only to the letter before it (alef, dal, reh, waw...).</summary>
    Right,
    /// <summary>Joins on both sides (beh, seen, lam...).</summary>
    Dual,
    /// <summary>Makes both neighbours join without changing shape itself (tatweel, zero-width joiner).</summary>
    Causing,
    /// <summary>Invisible to joining: the letters on either side join through it (tashkeel and other marks).</summary>
    Transparent,
}
