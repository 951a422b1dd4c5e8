using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>Lays out the two end-of-game panels of the single-player screen.</summary>
public static class FinishScreensBuilder
{
    /// <summary>Builds the finish panel of a bot game (hidden until shown) over the gameplay canvas <paramref name="parent"/>.</summary>
    public static GameFinishSinglePlayerManager BuildFinish(GameObject parent)
    {
        var root = new GameObject("Game Finish", parent);
        root.transform.Stretch();
        var ui = new GameObject("UI", root);
        ui.transform.Stretch();
        return root.AddComponent(new GameFinishSinglePlayerManager { uI = ui });
    }

    /// <summary>Builds the results panel of a game against the clock (hidden until shown) over the gameplay canvas <paramref name="parent"/>.</summary>
    public static ResultsManager BuildResults(GameObject parent)
    {
        var root = new GameObject("Results", parent);
        root.transform.Stretch();
        var ui = new GameObject("UI", root);
        ui.transform.Stretch();
        return root.AddComponent(new ResultsManager { uI = ui });
    }
}
