/*
 * Assembles the About screen in code, in one top-to-bottom pass that keeps nothing between calls.
 * The root's AboutManager comes before the header and link buttons because its methods are their
 * click handlers. Blocks down to the credits heading hang at fixed distances from the top edge,
 * while the credits list is measured from the bottom edge, so moving one group means checking the
 * gap to the other.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>"About": what the game is, its version, the two outbound links and the asset credits.</summary>
public static class AboutScene
{
    /// <summary>
    /// Anchor at the middle of the parent's top edge; offsets from it are negative going down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        // Does nothing when SharedData already exists, as when an earlier scene made the managers.
        AppManagers.CreateIfMissing(scene);
        var root = ScreenKit.Root(scene, "About", out var ui);
        root.AddComponent<SceneMusic>().track = "menu";
        var about = root.AddComponent<AboutManager>();
        about.uI = ui;
        about.color = ScreenKit.Night;

        SettingsScene.Header(ui, "about_title", about.Close);
        var card = ScreenKit.CardAt(ui, "Description", Top, new Vector2(0, -480), new Vector2(1000, 460)).gameObject;
        ScreenKit.Icon(card, "Logo", "trophy", Top, new Vector2(0, -80), 110);
        ScreenKit.Label(card, "Text", "about_description", 46, Top, new Vector2(0, -255), new Vector2(900, 220), TextAlignment.Center, Color.White);
        var version = ScreenKit.Label(card, "Version", "", 40, Top, new Vector2(0, -410), new Vector2(900, 56), TextAlignment.Center, ScreenKit.Soft);
        version.gameObject.AddComponent<VersionLabel>();

        var links = new GameObject("Links", ui);
        UIBuilder.Place(links, Top, new Vector2(0, -820), new Vector2(1000, 150));
        links.AddComponent<MirrorInRightToLeft>();
        // Two 490-wide buttons centred 245 in from either end of the 1000-wide row leave a 20-unit
        // gap.
        ScreenKit.Button(links, "More Games", "about_more_games", new Vector2(0f, 0.5f), new Vector2(245, 0), new Vector2(490, 150), about.OpenMoreGames);
        ScreenKit.Button(links, "Web Site", "about_website", new Vector2(1f, 0.5f), new Vector2(-245, 0), new Vector2(490, 150), about.OpenWebSite);

        ScreenKit.Label(ui, "Credits Title", "about_credits", 60, Top, new Vector2(0, -975), new Vector2(1000, 90), TextAlignment.Center, ScreenKit.Lime, bold: true);
        var scroll = UIBuilder.CreateScrollView(ui, "Credits", ScreenKit.Card);
        // From below the links down to the banner's space.
        UIBuilder.Place(scroll.gameObject, new Vector2(0.5f, 0f), new Vector2(0, (880 + ScreenKit.BannerSpace) / 2), new Vector2(1000, 880 - ScreenKit.BannerSpace));
        var content = scroll.content!.gameObject;
        var credits = UIBuilder.CreateLabel(content, "Text", AssetCredits.Load(GameAssets.Resolve("ATTRIBUTION")), 36, ScreenKit.Soft, TextAlignment.TopLeft);
        credits.transform.offsetMin = new Vector2(24, 0);
        credits.transform.offsetMax = new Vector2(-24, -12);
        // Licence texts are quoted as written, in English, in both languages.
        content.AddComponent<FitHeightToText>().label = credits;
    }
}
