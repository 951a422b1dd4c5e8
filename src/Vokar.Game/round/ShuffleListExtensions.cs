using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>List shuffles and random picks.</summary>
public static class ShuffleListExtensions
{
    /// <summary>In-place forward shuffle with the engine's shared generator.</summary>
    public static void Shuffle2<T>(this IList<T> list)
    {
        var random = GameRandom.Shared;
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = random.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>In-place backward shuffle with a fresh clock-seeded generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = GameRandom.FromClock();
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>An item at a uniform index, from the engine's shared generator.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[GameRandom.Shared.Next(0, list.Count)];
    }

    /// <summary>Removes and returns an item at a uniform index, from the engine's shared generator.</summary>
    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        var index = GameRandom.Shared.Next(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }
}
