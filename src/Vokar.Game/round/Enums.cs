using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>Holder of the game's enumerations (a component with no behaviour).</summary>
public class Enums : Component
{
    /// <summary>The five categories of a board; the value indexes every per-category array.</summary>
    public enum Category
    {
        Name = 0,
        Plant = 1,
        Animal = 2,
        Place = 3,
        Thing = 4,
    }

    /// <summary>How the letter of a round is picked.</summary>
    public enum PickerType
    {
        Flipper = 1,
        Options = 2,
        Spinner = 3,
    }

    /// <summary>How the choice pictures are loaded while a board is built.</summary>
    public enum LoadingType
    {
        Sequential = 1,
        Parallel = 2,
    }

    /// <summary>Whether a single-player game is played against a bot or the clock.</summary>
    public enum VersusMode
    {
        Bot = 1,
        Time = 2,
    }

    /// <summary>Outcome of a game for the local player.</summary>
    public enum GameState
    {
        Win = 1,
        Lose = 2,
        Draw = 3,
    }
}
