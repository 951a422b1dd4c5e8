/*
 * Constructs the object tree for the in-house adverts and returns the HouseAdOverlay that goes
 * with it. Build makes an inactive root, lets three builders fill in one view each, and only then
 * activates it. Each builder writes its own fields on the shared overlay and adds its moving icons
 * to one shared list, which becomes overlay.motion. Cover, CloseButton and TestBadge supply the
 * parts that views have in common. No click handlers, timers or view switching are set up here, so
 * close buttons, countdown and progress bar depend on code that uses the overlay's fields.
 */
using System.Numerics;
using Orvandel.AdManagement;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Builds the house ads' overlay: a promo strip for the banner, a full-screen promo card for the
/// interstitial and a "video" card with countdown and progress bar for the rewarded ad, each with a "Test Ad"
/// badge. Laid out in the current reading direction.
/// </summary>
public static class HouseAdArt
{
    /// <summary>The banner strip's height at the bottom edge of the canvas.</summary>
    public const float BannerHeight = 170f;

    /// <summary>Creates the overlay object (kept across loads, drawn over every scene) and its three views.</summary>
    public static HouseAdOverlay Build(Runtime runtime)
    {
        var root = runtime.CreateObject("House Ads");
        // Off until the view fields and overlay.motion are set, so the components added below do
        // not start working on a half-built tree.
        root.SetActive(false);
        root.transform.Stretch();
        root.AddComponent<OverlayLayer>();
        Component.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<HouseAdOverlay>();
        // Collects icon transforms in build order: 1 from the banner, 4 from the interstitial and
        // 5 from the rewarded view make 10. The copy to an array comes after all three builders,
        // since a later Add would not reach it.
        var motion = new List<RectTransform>();
        BuildBanner(root, overlay, motion);
        BuildInterstitial(root, overlay, motion);
        BuildRewarded(root, overlay, motion);
        overlay.motion = motion.ToArray();
        root.SetActive(true);
        return overlay;
    }

    private static void BuildBanner(GameObject root, HouseAdOverlay overlay, List<RectTransform> motion)
    {
        var strip = new GameObject("Banner", root);
        var t = strip.transform;
        // Anchored to both bottom corners with no extra width, the strip is as wide as its parent
        // at any canvas size; the pivot at the bottom makes its height of 170 grow upwards.
        t.anchorMin = Vector2.Zero;
        t.anchorMax = new Vector2(1f, 0f);
        t.pivot = new Vector2(0.5f, 0f);
        t.sizeDelta = new Vector2(0f, BannerHeight);
        var back = strip.AddComponent<Image>();
        back.color = Art.Indigo;
        back.shadowColor = new Color(0, 0, 0, 0.45f);
        back.shadowOffset = new Vector2(0, 6);
        var edge = Art.Panel(strip, "Edge", Art.Sunflower, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 6f), 0f, false);
        // Panel gave the line a fixed width of 1080 at one anchor point. Once it stretches between
        // both top corners, sizeDelta.x counts as width added to the parent's, so it has to go
        // back to 0 or the line would be 1080 too wide.
        edge.transform.anchorMin = new Vector2(0f, 1f);
        edge.transform.anchorMax = new Vector2(1f, 1f);
        edge.transform.sizeDelta = new Vector2(0f, 6f);
        // Art.Anchor and Art.X go together: left to right the tile is 95 in from the left edge;
        // right to left the anchor becomes 1 and the offset -95, which is 95 in from the right.
        var tile = Art.Panel(strip, "Tile", Art.CardLight, Art.Anchor(0f, 0.5f), new Vector2(Art.X(95f), 0f), new Vector2(130f, 130f), 28f, false);
        motion.Add(Art.Icon(tile.gameObject, "Icon", "dromedary-camel", new Vector2(0.5f, 0.5f), Vector2.Zero, 104f).transform);
        overlay.bannerHeadline = Art.Label(strip, "Headline", "", 44f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(Art.X(-10f), 22f),
            new Vector2(560f, 70f), Art.Start, true);
        // One line in the strip: long headlines (they rotate, and Arabic runs longer) shrink instead of wrapping.
        overlay.bannerHeadline.wrap = false;
        overlay.bannerHeadline.autoSize = true;
        overlay.bannerHeadline.minFontSize = 26f;
        Art.Label(strip, "Subline", Art.Text("ad_promo_sub"), 36f, Art.Muted, new Vector2(0.5f, 0.5f), new Vector2(Art.X(-10f), -34f),
            new Vector2(560f, 56f), Art.Start);
        var play = Art.Panel(strip, "Play", Art.Sunflower, Art.Anchor(1f, 0.5f), new Vector2(Art.X(-125f), 0f), new Vector2(200f, 110f), 55f);
        Art.Label(play.gameObject, "Text", Art.Text("ad_play"), 44f, Art.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 100f),
            TextAlignment.Center, true);
        // Inside the strip's top corner, so it never lies over the controls above the banner.
        overlay.bannerTestBadge = TestBadge(strip, new Vector2(Art.RightToLeft ? 1f : 0f, 1f), new Vector2(Art.X(110f), -34f)).gameObject;
        overlay.bannerRoot = strip;
    }

    private static void BuildInterstitial(GameObject root, HouseAdOverlay overlay, List<RectTransform> motion)
    {
        var screen = Cover(root, "Interstitial");
        var card = Art.Panel(screen, "Card", Art.Indigo, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(920f, 1440f), 48f);
        var glow = Art.Panel(card.gameObject, "Glow", Art.CardLight, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(420f, 420f), 0f, false);
        glow.shape = ImageShape.Ellipse;
        motion.Add(Art.Icon(card.gameObject, "Crown", "crown", new Vector2(0.5f, 1f), new Vector2(0f, -300f), 300f).transform);
        var headline = Art.Label(card.gameObject, "Headline", Art.Text("ad_promo_language"), 80f, Art.Sunflower, new Vector2(0.5f, 1f),
            new Vector2(0f, -600f), new Vector2(840f, 170f), TextAlignment.Center, true);
        // Two lines at most, kept clear of the picture row below (Arabic runs longer).
        headline.wrap = true;
        headline.autoSize = true;
        headline.minFontSize = 52f;
        var pictures = new[] { "dromedary-camel", "palm-tree", "mosque" };
        for (var i = 0; i < pictures.Length; i++)
        {
            // Subtracting 1 centres the three tiles at -270, 0 and 270, with 30 between their 240
            // widths. Art.X flips the signs, so the first picture stays at the reading start;
            // another number of pictures needs another middle index.
            var tile = Art.Panel(card.gameObject, "Tile" + i, Art.CardLight, new Vector2(0.5f, 0.5f), new Vector2(Art.X((i - 1) * 270f), -110f),
                new Vector2(240f, 240f), 32f);
            tile.outlineWidth = 4f;
            tile.outlineColor = Art.Lime;
            motion.Add(Art.Icon(tile.gameObject, "Picture", pictures[i], new Vector2(0.5f, 0.5f), Vector2.Zero, 190f).transform);
        }
        Art.Label(card.gameObject, "Subline", Art.Text("ad_promo_sub"), 48f, Art.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 400f),
            new Vector2(820f, 120f));
        var play = Art.Panel(card.gameObject, "Play", Art.Sunflower, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(620f, 160f), 80f);
        Art.Label(play.gameObject, "Text", Art.Text("ad_play_now"), 60f, Art.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 150f),
            TextAlignment.Center, true);
        var (close, label) = CloseButton(screen);
        overlay.interstitialCloseButton = close;
        overlay.interstitialCloseLabel = label;
        overlay.interstitialTestBadge = TestBadge(screen, new Vector2(Art.RightToLeft ? 1f : 0f, 1f), new Vector2(Art.X(150f), -110f)).gameObject;
        overlay.interstitialRoot = screen;
    }

    private static void BuildRewarded(GameObject root, HouseAdOverlay overlay, List<RectTransform> motion)
    {
        var screen = Cover(root, "Rewarded");
        var pill = Art.Panel(screen, "Countdown", Art.Indigo, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(700f, 120f), 60f);
        motion.Add(Art.Icon(pill.gameObject, "Coin", "coin", Art.Anchor(0f, 0.5f), new Vector2(Art.X(70f), 0f), 84f).transform);
        overlay.rewardedCountdown = Art.Label(pill.gameObject, "Text", "", 48f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(Art.X(40f), 0f),
            new Vector2(560f, 110f), TextAlignment.Center, true);
        var video = Art.Panel(screen, "Video", Art.Indigo, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(960f, 1120f), 48f);
        var stage = Art.Panel(video.gameObject, "Stage", Art.Card, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(880f, 580f), 36f, false);
        motion.Add(Art.Icon(stage.gameObject, "Trophy", "trophy", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), 300f).transform);
        var pictures = new[] { "lion-face", "red-apple", "rocket" };
        for (var i = 0; i < pictures.Length; i++)
        {
            // Centred in the same way, at -260, 0 and 260. Standing 110 above the stage's bottom,
            // the icons of 150 reach from 35 to 185, just under the trophy, which starts at 200.
            motion.Add(Art.Icon(stage.gameObject, "Picture" + i, pictures[i], new Vector2(0.5f, 0f), new Vector2(Art.X((i - 1) * 260f), 110f), 150f)
                .transform);
        }
        Art.Label(video.gameObject, "Headline", Art.Text("ad_promo_friend"), 72f, Art.Sunflower, new Vector2(0.5f, 0f), new Vector2(0f, 330f),
            new Vector2(860f, 180f), TextAlignment.Center, true);
        Art.Label(video.gameObject, "Subline", Art.Text("ad_promo_sub"), 44f, Art.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 170f),
            new Vector2(860f, 110f));
        var track = Art.Panel(video.gameObject, "Track", Art.Night, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(860f, 28f), 14f, false);
        var fill = new GameObject("Fill", track.gameObject);
        fill.transform.Stretch();
        var bar = fill.AddComponent<Image>();
        bar.color = Art.Sunflower;
        // The bar object spans the whole track throughout; a Filled image shows progress through
        // its fill amount, so no width has to be recalculated.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // 1 starts the fill at the right edge and 0 at the left, so the bar grows in reading
        // direction.
        bar.fillOrigin = Art.RightToLeft ? 1 : 0;
        bar.raycastTarget = false;
        overlay.rewardedProgress = bar;
        overlay.rewardedStatus = Art.Label(screen, "Status", "", 44f, Art.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(960f, 110f));
        var (close, _) = CloseButton(screen);
        overlay.rewardedCloseButton = close;
        overlay.rewardedTestBadge = TestBadge(screen, new Vector2(Art.RightToLeft ? 1f : 0f, 1f), new Vector2(Art.X(150f), -110f)).gameObject;
        overlay.rewardedRoot = screen;
    }

    // A full-screen backdrop that also keeps the pointer off the screen below.
    private static GameObject Cover(GameObject root, string name)
    {
        // The backdrop's Image is left as a raycast target, which is what catches the pointer;
        // switching that off would let touches reach the screen below.
        var screen = new GameObject(name, root);
        screen.transform.Stretch();
        var back = screen.AddComponent<Image>();
        // Opaque, so the screen below is not drawn under the ad at all.
        back.color = Art.Night;
        return screen;
    }

    /// <summary>
    /// Places a round button in the top corner at the reading end, opposite the test badge. The
    /// caller stores it in the overlay, since no listener is added here.
    /// </summary>
    private static (Button, Text) CloseButton(GameObject screen)
    {
        var image = Art.Panel(screen, "Close", Art.CardLight, Art.Anchor(1f, 1f), new Vector2(Art.X(-110f), -110f), new Vector2(130f, 130f), 65f);
        image.shape = ImageShape.Ellipse;
        image.outlineWidth = 4f;
        image.outlineColor = Color.White.WithAlpha(0.6f);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Art.Label(image.gameObject, "Text", "×", 72f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f),
            TextAlignment.Center, true);
        // Art.Label has just set this from the language, so the reset must come after it; the sign
        // is not text to be shaped.
        label.isRightToLeftText = false;
        return (button, label);
    }

    /// <summary>
    /// The wording is fixed rather than looked up by key, so it is kept left to right whatever the
    /// language. Anchor and position arrive already mirrored from the caller; nothing is flipped
    /// here.
    /// </summary>
    private static Image TestBadge(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = Art.Panel(parent, "Test Ad", Art.Coral, anchor, position, new Vector2(200f, 60f), 30f, false);
        var label = Art.Label(badge.gameObject, "Text", "Test Ad", 36f, Art.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f),
            TextAlignment.Center, true);
        label.isRightToLeftText = false;
        return badge;
    }
}
