/*
 * Assembles the screen where a player picks an online mode and ties its clicks to one
 * MultiplayerMenuManager. Build fills that manager step by step: header and back arrow first, then
 * one ModeCard per mode, then the two matchmaking panels and a single alert shared by the menu and
 * both panels. The back and Play buttons play a click sound before calling the manager. The
 * manager joins the root only once these references are set, and the UI starts hidden.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// "Menu Multiplayer": the two online modes as cards with their entry and reward, and over them (hidden) the
/// random matchmaking panel, the friend panel with its joining panel, and the alert.
/// </summary>
public static class MenuMultiplayerScene
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        // Has to come first: on true, Build leaves before any object of the menu exists.
        if (AppManagers.CreateThenReload(scene, Consts.Scene_Menu_Multiplayer)) return;
        var root = ScreenKit.Root(scene, "Menu Multiplayer", out var ui);
        var sfx = root.AddComponent<SFXHandler>();
        var menu = new MultiplayerMenuManager { uI = ui, color = ScreenKit.Night };

        FinishArt.Words(ui, "Title", Art.Text("multiplayer_menu_title"), 88f, Color.White, Top, new Vector2(0, -170), new Vector2(620, 120),
            TextAlignment.Center, bold: true);
        // The same back arrow as every other screen's header, pointing to the reading start.
        var back = Art.Button(ui, "Back", "←", ScreenKit.Indigo, Color.White, Art.Anchor(0f, 1f),
            new Vector2(Art.X(110), -170), new Vector2(140, 140), () =>
            {
                sfx.Play("click");
                menu.Close();
            }, 64f);
        back.gameObject.AddComponent<BackArrowDirection>();

        // The cards are 560 apart and 500 tall, which leaves 60 between them; a taller card needs
        // a larger step here.
        menu.textWithRandomDesc = ModeCard(ui, "Random", "game-die", "multiplayer_menu_random", "menu_random_desc", -640, sfx, menu.PlayWithRandomPlayer);
        menu.textWithFriendsDesc = ModeCard(ui, "Friends", "envelope", "multiplayer_menu_friend", "menu_friends_desc", -1200, sfx, menu.PlayWithFriend);

        menu.matchmakerManager = MatchmakingPanelBuilder.BuildRandom(root, sfx);
        menu.friendMatchManager = MatchmakingPanelBuilder.BuildFriend(root, sfx);
        var alerts = AlertPanelBuilder.Build(root);
        menu.alertManager = alerts;
        menu.matchmakerManager.alertManager = alerts;
        menu.friendMatchManager.alertManager = alerts;
        root.AddComponent(menu);
        ui.SetActive(false);
    }

    /// <summary>
    /// Returns the empty Entry label, not the description, so the manager's two Desc fields point
    /// at the line still to be filled. The description itself is set once, from descKey.
    /// </summary>
    private static Text ModeCard(GameObject ui, string name, string icon, string titleKey, string descKey, float y, SFXHandler sfx, Action play)
    {
        var card = Art.Panel(ui, name, ScreenKit.Card, Top, new Vector2(0, y), new Vector2(1000, 500)).gameObject;
        // Only the Play button should take the pointer, so the card behind it is not a hit target.
        card.GetComponent<Image>()!.raycastTarget = false;
        var badge = Art.Panel(card, "Badge", ScreenKit.Indigo, Art.Anchor(0f, 1f), new Vector2(Art.X(120), -120), new Vector2(170, 170), 85f, false);
        badge.shape = ImageShape.Ellipse;
        badge.raycastTarget = false;
        Art.Icon(badge.gameObject, "Icon", icon, Middle, Vector2.Zero, 120);
        FinishArt.Words(card, "Title", Art.Text(titleKey), 68f, ScreenKit.Sunflower, Art.Anchor(0f, 1f), new Vector2(Art.X(590), -85),
            new Vector2(760, 96), Art.Start, bold: true);
        var desc = Art.Label(card, "Description", Art.Text(descKey), 44f, ScreenKit.Soft, Art.Anchor(0f, 1f), new Vector2(Art.X(590), -185),
            new Vector2(760, 110), Art.Start);
        // A long translation shrinks from 44 down to 36 to stay in the 760 by 110 box.
        desc.autoSize = true;
        desc.minFontSize = 36f;
        var entry = Art.Label(card, "Entry", "", 46f, Color.White, Top, new Vector2(0, -300), new Vector2(900, 70));
        // Kept on one line; the sheet lets the text show coin sprites inline.
        entry.wrap = false;
        entry.spriteSheet = ScreenKit.CoinSheet();
        var button = Art.Button(card, "Play", Art.Text("menu_play"), ScreenKit.Sunflower, ScreenKit.Night, new Vector2(0.5f, 0f), new Vector2(0, 95),
            new Vector2(560, 140), () =>
            {
                sfx.Play("click");
                play();
            }, 56f);
        ((Image)button.targetGraphic!).cornerRadius = 70f;
        return entry;
    }
}
