using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Screens;

/// <summary>On a canvas widened for a landscape window a screen's content keeps its portrait column in the middle and its background fills the width.</summary>
public sealed class WideCanvasTests
{
    [Theory]
    [InlineData(1080f)]
    [InlineData(3413f)]
    public void TheMenuStaysCentredInItsColumn(float canvasWidth)
    {
        using var game = new ScreensGame(new GameSettings { adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f });
        VokarGame.PresetLanguage(game.runtime, "en");
        game.runtime.SetCanvasSize(new Vector2(canvasWidth, 1920));
        game.Stub(Consts.Scene_Gameplay_Single_Player);
        game.Open(Consts.Scene_Menu_Main);

        var middle = canvasWidth / 2;
        var column = game.Object("Menu Main/UI").transform.worldBounds;
        Assert.Equal(new Vector2(middle - 540, 0), column.position);
        Assert.Equal(new Vector2(1080, 1920), column.size);
        Assert.Equal(new Vector2(canvasWidth, 1920), game.Object("Menu Main/Background").transform.worldBounds.size);
        // The controls sit where they sit on a phone, measured from the column's middle.
        Assert.Equal(middle, game.Object("Menu Main/UI/Modes/Solo/Play").transform.worldBounds.center.X, 1);
        Assert.Equal(middle, game.Object("Menu Main/UI/Player Card").transform.worldBounds.center.X, 1);
    }
}
