namespace Quillmaren.Games.Vokar;

/// <summary>The choices one player selected during a game, per category, with their statistics.</summary>
[Serializable]
public class PlayerSelectionSheet
{
    /// <summary>Selections of one category and how they compare with the other player's.</summary>
    [Serializable]
    public class CategoryChoices
    {
        public List<LetterChoice> choices = new();
        public int uniqueChoices;
        public int similarChoices;

        /// <summary>Whether this very choice object was selected.</summary>
        public bool ContainsChoice(LetterChoice choice)
        {
            foreach (var c in choices)
            {
                if (ReferenceEquals(c, choice)) return true;
            }
            return false;
        }
    }

    /// <summary>Five entries, indexed by category.</summary>
    public CategoryChoices[] sheet = { new(), new(), new(), new(), new() };

    /// <summary>Appends a selected choice to its category.</summary>
    public void AddSelectedChoice(Enums.Category category, LetterChoice choice) => sheet[(int)category].choices.Add(choice);

    /// <summary>Two-player statistics: choices both selected are similar, the rest unique, on both sheets.</summary>
    public void CalculateStats(PlayerSelectionSheet otherPlayerSelectionSheet)
    {
        for (var i = 0; i < 5; i++)
        {
            var mine = sheet[i];
            var theirs = otherPlayerSelectionSheet.sheet[i];
            foreach (var c in mine.choices)
            {
                if (!theirs.ContainsChoice(c)) continue;
                mine.similarChoices++;
                theirs.similarChoices++;
            }
            theirs.uniqueChoices = theirs.choices.Count - theirs.similarChoices;
            mine.uniqueChoices = mine.choices.Count - mine.similarChoices;
        }
    }

    /// <summary>One-player statistics: every selection is unique.</summary>
    public void CollectStats()
    {
        foreach (var c in sheet)
        {
            c.similarChoices = 0;
            c.uniqueChoices = c.choices.Count;
        }
    }
}
