/*
 * Opens each listed screen in a headless game and compares the lower edge of its active controls
 * with the banner's height.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine.UI;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Screens;

/// <summary>No control of a screen with the ad banner lies under the banner, where a tap would go to the ad.</summary>
public sealed class BannerClearanceTests
{
    [Theory]
    [InlineData("Menu Main", "en")]
    [InlineData("Menu Main", "ar")]
    [InlineData("Player Profile", "en")]
    [InlineData("Player Profile", "ar")]
    [InlineData("Settings", "en")]
    [InlineData("About", "en")]
    public void EveryControlIsAboveTheBanner(string scene, string language)
    {
        using var game = new ScreensGame(new GameSettings { adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f });
        // Must precede Open, so that the screen is built in this language.
        VokarGame.PresetLanguage(game.runtime, language);
        game.Stub(Consts.Scene_Gameplay_Single_Player);
        game.Open(scene, frames: 30);

        var controls = game.runtime.FindObjectsOfType<Selectable>(false).Where(s => s.gameObject.activeInHierarchy).ToList();
        // Assert.All passes on an empty list, so a screen without controls has to fail here.
        Assert.NotEmpty(controls);
        // World y grows upwards, so yMin is the lower edge; a control that just touches the
        // banner's top passes.
        Assert.All(controls, c => Assert.True(c.transform.worldBounds.yMin >= HouseAdArt.BannerHeight,
            $"{c.gameObject.name} reaches down to {c.transform.worldBounds.yMin}, under the {HouseAdArt.BannerHeight}-unit banner"));
    }
}
