/*
 * Drives the whole single-player game headlessly and watches the banner beside the screens. One
 * test walks from the menu to the settings and on to the about screen, measuring on every stop
 * that buttons stay above the strip; the other starts a board and follows the banner through its
 * loading overlay. Both wait for the first banner before they do anything else.
 */
using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Gameplay;

namespace Vokar.Game.Tests.Ads;

/// <summary>Where the banner shows and what it leaves free: the loading overlays hide it and bring it back after.</summary>
public sealed class BannerPlacementTests
{
    // The strip at the bottom edge, as the house ads draw it.
    private static Rect Strip => new(0, 0, 1080, HouseAdArt.BannerHeight);

    /// <summary>
    /// Y grows upwards, so a button counts as covered as soon as its lower edge is below the
    /// strip's top, even if most of it sticks out; an edge exactly on the top passes. Filtering by
    /// scene name keeps buttons of another loaded scene out of the result.
    /// </summary>
    private static void AssertNothingUnderTheBanner(SinglePlayerGame g, string screen)
    {
        var covered = g.runtime.FindObjectsOfType<Button>(false)
            .Where(b => b.gameObject.activeInHierarchy && b.gameObject.scene?.name == screen && b.transform.worldBounds.yMin < Strip.yMax)
            .Select(b => b.name).ToList();
        Assert.True(covered.Count == 0, $"{screen}: the banner covers {string.Join(", ", covered)}");
    }

    [Fact]
    public void TheSplashOverlayBringsTheBannerUpOnAMenuThatKeepsItsHeightFreeAndSoDoSettingsAndAbout()
    {
        using var g = new SinglePlayerGame();
        // The splash's overlay hid and asked for the banner: a returning player sees one from the menu on.
        g.WaitFor(() => g.display.banner != null, "the banner");
        AssertNothingUnderTheBanner(g, Consts.Scene_Menu_Main);

        g.host.Click(g.runtime.scenes.activeScene!.rootObjects.First(o => o.name == "Menu Main").Find("UI/Row A/Settings")!);
        g.WaitFor(() => g.scene == Consts.Scene_Settings && g.Find<SettingsManager>().uI!.activeInHierarchy, "the settings");
        Assert.NotNull(g.display.banner);
        AssertNothingUnderTheBanner(g, Consts.Scene_Settings);

        g.host.Click(g.runtime.scenes.activeScene!.rootObjects.First(o => o.name == "Settings").Find("UI/About")!);
        g.WaitFor(() => g.scene == Consts.Scene_About, "the about screen");
        // The wait above ends on the scene name alone, so 60 more frames run before positions are
        // measured.
        g.host.Step(60);
        AssertNothingUnderTheBanner(g, Consts.Scene_About);
        var credits = g.runtime.FindObjectsOfType<ScrollRect>(false).Single(s => s.gameObject.scene?.name == Consts.Scene_About);
        Assert.True(credits.transform.worldBounds.yMin >= Strip.yMax, "the credits reach under the banner");
    }

    [Fact]
    public void TheBoardsLoadingOverlayHidesTheBannerWhileItIsUpAndShowsItAfter()
    {
        using var g = new SinglePlayerGame();
        g.WaitFor(() => g.display.banner != null, "the banner");
        g.PlayFromMenu();
        var loading = g.game.choiceGenerator!.loadingManager!;
        g.WaitFor(() => loading.uI!.activeInHierarchy, "the board's loading overlay");
        // No frame is stepped after the wait, so the banner must already be gone when the overlay
        // is found up.
        Assert.Null(g.display.banner);
        g.WaitForRound();
        Assert.False(loading.uI!.activeInHierarchy);
        Assert.NotNull(g.display.banner);
    }
}
