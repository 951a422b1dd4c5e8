namespace Quillmaren.Games.Vokar;

/// <summary>
/// The scores of an online game, category by category: a valid pick scores the unique rate, or the similar
/// rate for both when both picked the same item; an invalid or missing pick scores nothing.
/// </summary>
public sealed class MultiplayerScores
{
    public const int Categories = 5;

    public int[] player { get; } = new int[Categories];
    public int[] opponent { get; } = new int[Categories];
    public int playerTotal { get; private set; }
    public int opponentTotal { get; private set; }

    /// <summary>Number of valid player picks; the rest of the five count as wrong.</summary>
    public int correct { get; private set; }

    public int wrong => Categories - correct;

    public static MultiplayerScores Compute(LetterChoice?[] choicesPlayer, bool[] validPlayer, LetterChoice?[] choicesOpponent, bool[] validOpponent,
        int scorePerSimilar, int scorePerUnique)
    {
        var s = new MultiplayerScores();
        for (var i = 0; i < Categories; i++)
        {
            var mine = At(validPlayer, i) && At(choicesPlayer, i) != null;
            var theirs = At(validOpponent, i) && At(choicesOpponent, i) != null;
            if (mine && theirs && SameItem(choicesPlayer[i]!, choicesOpponent[i]!))
            {
                s.player[i] = scorePerSimilar;
                s.opponent[i] = scorePerSimilar;
            }
            else
            {
                s.player[i] = mine ? scorePerUnique : 0;
                s.opponent[i] = theirs ? scorePerUnique : 0;
            }
            if (mine) s.correct += 1;
            s.playerTotal += s.player[i];
            s.opponentTotal += s.opponent[i];
        }
        return s;
    }

    // The item's identity across devices is its record's text form (key and word), not its place on a board.
    private static bool SameItem(LetterChoice a, LetterChoice b) =>
        string.Equals(a.categoryRecord?.ToString(), b.categoryRecord?.ToString(), StringComparison.Ordinal);

    private static T? At<T>(T[]? values, int i) => values != null && i < values.Length ? values[i] : default;
}
