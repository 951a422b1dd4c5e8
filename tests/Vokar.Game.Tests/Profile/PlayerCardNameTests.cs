using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Screens;
using Vokar.Game.Tests.Support;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Profile;

/// <summary>
/// On the player cards of the main menu and the profile, the name is drawn clear of the avatar, the edit pencil,
/// the coin counter and the score line, at a readable size, whatever its length and in either language.
/// </summary>
public sealed class PlayerCardNameTests
{
    public static TheoryData<string, string> Names()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "en", "ar" })
        {
            foreach (var name in new[]
                     {
                         "Ana",
                         "Guest No.096918600000",
                         "WWWWWWWWWWWWWWWWWWWWWWW", // 23, the longest name allowed, in the widest letters, with no space to break at
                         "Maximilian Wolfgang Ott",
                         "عبد الرحمن محمد الخالدي",
                     })
                data.Add(language, name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void TheNameStaysInItsPlaceOnBothCards(string language, string name)
    {
        using var game = new ScreensGame(new GameSettings { adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f });
        using var fonts = FontSetup.AddGameFonts(game.runtime);
        VokarGame.PresetLanguage(game.runtime, language);
        game.Stub(Consts.Scene_Gameplay_Single_Player);
        game.Open(Consts.Scene_Menu_Main);
        PlayerDataManager.Instance!.SetName(name, sync: false);
        game.host.Step(2);

        var menu = game.Find<MenuManager>();
        var menuName = menu.textsPlayerName.Single();
        AssertClear(menuName, "menu", "Avatar", "Coins", "Score");

        game.Open(Consts.Scene_Player_Profile);
        var profile = game.Find<PlayerProfileManager>();
        game.host.RunUntil(() => profile.uI!.activeInHierarchy, 120, "the profile shown");
        AssertClear(profile.textPlayerName!, "profile", "Avatar", "Edit", "Score", "Rank");
    }

    private static void AssertClear(Text label, string where, params string[] neighbours)
    {
        var card = label.transform.parent!.parent!;
        Assert.Equal("Player Card", card.gameObject.name);
        var ink = Ink(label);
        Assert.True(label.resolvedFontSize >= 36f, $"{where}: the name shrank to {label.resolvedFontSize}");
        Assert.True(Inside(ink, card.worldBounds), $"{where}: the name {ink} leaves its card {card.worldBounds}");
        foreach (var neighbour in neighbours)
        {
            var other = card.gameObject.Find(neighbour)!;
            var text = other.GetComponentInChildren<Text>();
            // A neighbour with text is measured by its ink, a picture or a button by its rectangle.
            var bounds = text != null && text.text.Length > 0 ? Ink(text) : other.transform.worldBounds;
            Assert.False(Overlap(ink, bounds), $"{where}: the name {ink} runs into {neighbour} {bounds}");
        }
    }

    // The rectangle the label's glyphs cover, in world units.
    private static Rect Ink(Text label)
    {
        var quads = label.layout.quads;
        Assert.NotEmpty(quads);
        var m = label.transform.localToWorldMatrix;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var q in quads)
        {
            foreach (var corner in new[] { q.rect.position, q.rect.position + q.rect.size })
            {
                var p = Vector2.Transform(corner, m);
                xMin = MathF.Min(xMin, p.X);
                yMin = MathF.Min(yMin, p.Y);
                xMax = MathF.Max(xMax, p.X);
                yMax = MathF.Max(yMax, p.Y);
            }
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
