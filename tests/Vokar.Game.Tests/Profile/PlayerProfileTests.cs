using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Game.Tests.Screens;
using Vokar.Engine.UI;
using Vokar.Services.Settings;
using Vokar.Services.Social;

namespace Vokar.Game.Tests.Profile;

public sealed class PlayerProfileTests : IDisposable
{
    private readonly ScreensGame game;

    public PlayerProfileTests()
    {
        game = new ScreensGame(new GameSettings { adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f });
        VokarGame.PresetLanguage(game.runtime, "en");
        game.Stub(Consts.Scene_Menu_Main);
        // A first visit makes the app-wide managers; each test then sets the record up and opens the screen anew.
        Open();
    }

    public void Dispose() => game.Dispose();

    private static PlayerDataManager Player => PlayerDataManager.Instance!;

    private PlayerProfileManager Open()
    {
        game.Open(Consts.Scene_Player_Profile);
        var profile = game.Find<PlayerProfileManager>();
        game.host.RunUntil(() => profile.uI!.activeInHierarchy, 120, "the profile shown");
        return profile;
    }

    private InputField Field(PlayerProfileManager profile) => profile.inputFieldPlayerName!;

    /// <summary>Types a whole text into the name field, then ends the entry, as the player would.</summary>
    private static void Type(InputField field, string text)
    {
        field.text = text;
        field.onEndEdit.Invoke(field.text);
    }

    [Fact]
    public void TheCardAndStatisticsShowTheRecordAndFollowItsChanges()
    {
        Player.SetName("Nadia", sync: false);
        Player.SetScore(1234567);
        Player.AddScore(40);
        Player.RecordGameStat(7, 3);
        Player.RecordGameStat(5, 1);
        foreach (var state in new[] { Enums.GameState.Win, Enums.GameState.Lose, Enums.GameState.Lose, Enums.GameState.Lose, Enums.GameState.Draw, Enums.GameState.Win, Enums.GameState.Win })
            Player.RecordGameState(state);
        Player.SetCountryCode("JO");
        var profile = Open();

        Assert.Equal("Nadia", profile.textPlayerName!.text);
        Assert.Equal("<color=#CFFB66>Score:</color>  1,234,607", profile.textPlayerScore!.text);
        Assert.Equal("<color=#CFFB66>Rank:</color> Unranked", profile.textPlayerRank!.text);
        Assert.Equal(new[] { "2", "40", "12", "4", "3", "1", "3" }, new[]
        {
            profile.textStatsGamesPlayed, profile.textStatsHighscore, profile.textStatsCorrectChoices, profile.textStatsWrongChoices,
            profile.textStatsWins, profile.textStatsDraws, profile.textStatsDefeats,
        }.Select(t => t!.text));
        var flags = SharedData.Instance!.flagDataBase!;
        Assert.Same(flags.GetFlag("JO"), profile.imagesPlayerFlag.Single().sprite);
        Assert.True(profile.infoPanel!.activeSelf);
        Assert.False(profile.editPanel!.activeSelf);

        // Changes of the record while the screen is up.
        Player.SetRank(12);
        Player.AddScore(1000);
        Player.SetName("نور", sync: false);
        Assert.Equal("<color=#CFFB66>Rank:</color> No. 12", profile.textPlayerRank.text);
        Assert.Equal("<color=#CFFB66>Score:</color>  1,235,607", profile.textPlayerScore.text);
        Assert.Equal("نور", profile.textPlayerName.text);
        Assert.True(profile.textPlayerName.isRightToLeftText);

        // The country list: every flag with its country's name, the player's country chosen.
        var list = profile.dropDownFlags!;
        Assert.Equal(flags.flags.Count, list.options.Count);
        Assert.Equal("JO", profile.flagCodes[list.value]);
        Assert.Equal(flags.GetCountryName("JO"), list.options[list.value].text);
        Assert.Same(flags.GetFlag("JO"), list.options[list.value].image);
        // The globe of "no country" is named in words, never by its code.
        Assert.Equal("Worldwide", list.options[profile.flagCodes.IndexOf(SharedContent.GlobalFlagName)].text);
    }

    /// <summary>What the player types, what the field then holds, and the pending name once the entry ends (the stored name was "Nadia").</summary>
    [Theory]
    [InlineData("Samira", "Samira", "Samira")]
    [InlineData("Al  ", "Nadia", "Nadia")]                                   // two letters and spaces: refused, the field shows the pending name
    [InlineData("  Bo ", "Nadia", "Nadia")]
    [InlineData("", "Nadia", "Nadia")]
    [InlineData("abcdefghijklmnopqrstuvwxyz1234", "abcdefghijklmnopqrstuvw", "abcdefghijklmnopqrstuvw")]  // 30 typed: cut to the first 23
    [InlineData("abcdefghijklmnopqrstuvw   ", "abcdefghijklmnopqrstuvw   ", "abcdefghijklmnopqrstuvw   ")] // 23 letters and blanks: not cut
    [InlineData("نور الهدى", "نور الهدى", "نور الهدى")]
    public void TheNameIsCheckedWhileTypedAndWhenTheEntryEnds(string typed, string field, string pending)
    {
        Player.SetName("Nadia", sync: false);
        var profile = Open();
        game.host.Click(profile.infoPanel!.Find("Player Card/Edit")!);
        Assert.True(profile.editPanel!.activeSelf);
        Assert.Equal("Nadia", Field(profile).text);
        Type(Field(profile), typed);
        Assert.Equal(field, Field(profile).text);
        Assert.Equal(pending, profile.updatedPlayerName);
        // An Arabic name is drawn right to left in the field.
        Assert.Equal(field.StartsWith('ن'), Field(profile).textComponent!.isRightToLeftText);
    }

    [Fact]
    public void TheCutNeverSplitsACharacterOfTwoCodeUnits()
    {
        var name = new string('a', 22) + "😀" + "bb";
        Assert.Equal(new string('a', 22), PlayerProfileManager.CutName(name, 23));
        Assert.Equal(new string('a', 22) + "😀", PlayerProfileManager.CutName(name, 24));
    }

    [Fact]
    public void ConfirmingRenamesThePlayerEverywhereAndSetsTheCountry()
    {
        Player.SetName("Nadia", sync: false);
        Player.SetCountryCode("GB");
        var profile = Open();
        var social = (EmbeddedSocialService)game.hub.social!;
        game.host.RunUntil(() => social.isSignedIn, 120, "the guest sign-in");
        var names = new List<string>();
        PlayerDataManager.OnNameUpdate += names.Add;
        try
        {
            profile.EditDetails();
            Type(Field(profile), "نور الهدى");
            var jordan = profile.flagCodes.IndexOf("JO");
            profile.dropDownFlags!.value = jordan;
            var flags = SharedData.Instance!.flagDataBase!;
            Assert.Same(flags.GetFlag("JO"), profile.imagesPlayerFlag.Single().sprite);
            Assert.Equal("GB", Player.GetCountryCode());
            game.host.Click(profile.editPanel!.Find("Form/Buttons/Done")!);

            Assert.True(profile.infoPanel!.activeSelf);
            Assert.Equal("نور الهدى", Player.GetName());
            Assert.Equal("JO", Player.GetCountryCode());
            Assert.Equal(new[] { "نور الهدى" }, names);
            Assert.Equal("نور الهدى", profile.textPlayerName!.text);
            // The social service signs the player in again under the new name.
            game.host.RunUntil(() => social.profileAccount.name == "نور الهدى" && social.isSignedIn, 120, "the rename at the service");

            // Confirming again with nothing changed sets nothing.
            profile.EditDetails();
            profile.EditDone();
            Assert.Single(names);
        }
        finally
        {
            PlayerDataManager.OnNameUpdate -= names.Add;
        }
    }

    [Fact]
    public void CancellingAfterChoosingAnotherFlagKeepsTheStoredCountry()
    {
        Player.SetCountryCode("GB");
        var profile = Open();
        var flags = SharedData.Instance!.flagDataBase!;
        profile.EditDetails();
        profile.dropDownFlags!.value = profile.flagCodes.IndexOf("EG");
        Assert.Same(flags.GetFlag("EG"), profile.imagesPlayerFlag.Single().sprite);
        game.host.Click(profile.editPanel!.Find("Form/Buttons/Cancel")!);
        Assert.Equal("GB", Player.GetCountryCode());
        Assert.Same(flags.GetFlag("GB"), profile.imagesPlayerFlag.Single().sprite);

        // The list keeps its last choice, but a fresh edit confirmed without touching it keeps the stored country.
        profile.EditDetails();
        profile.EditDone();
        Assert.Equal("GB", Player.GetCountryCode());
    }

    [Fact]
    public void BackLeavesForTheMainMenu()
    {
        var profile = Open();
        game.host.Click(profile.uI!.Find("Header/Back")!);
        game.host.RunUntil(() => game.loads.Contains(Consts.Scene_Menu_Main), 120, "the main menu");
    }
}
