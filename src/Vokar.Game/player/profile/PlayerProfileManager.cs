using System.Globalization;
using Orvandel.Flags;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// "Player Profile": the player's card and statistics from the player record, kept up to date through
/// the record's events, and the edit form for the display name (checked while typed) and the country.
/// </summary>
public class PlayerProfileManager : ScreenController
{
    public int minNameLength = 3;
    public int maxNameLength = 23;
    public GameObject? infoPanel;
    public GameObject? editPanel;
    public List<GameObject> masksPlayerAvatar = new();
    public List<Image> imagesPlayerAvatar = new();
    public List<Image> imagesPlayerFlag = new();
    public Text? textPlayerName;
    public Text? textPlayerScore;
    public Text? textPlayerRank;
    public Text? textStatsGamesPlayed;
    public Text? textStatsHighscore;
    public Text? textStatsCorrectChoices;
    public Text? textStatsWrongChoices;
    public Text? textStatsWins;
    public Text? textStatsDraws;
    public Text? textStatsDefeats;
    public InputField? inputFieldPlayerName;
    public Dropdown? dropDownFlags;
    public string updatedPlayerName = "";
    public string updatedPlayerCountryCode = "";

    /// <summary>The country code of each drop-down option, in option order.</summary>
    public List<string> flagCodes = new();

    private Routine? loadingAvatar;

    protected override void OnEnable()
    {
        PlayerDataManager.OnNameUpdate += PlayerDataManager_OnNameUpdate;
        PlayerDataManager.OnAvatarUpdate += PlayerDataManager_OnAvatarUpdate;
        PlayerDataManager.OnScoreUpdate += PlayerDataManager_OnScoreUpdate;
        PlayerDataManager.OnRankUpdate += PlayerDataManager_OnRankUpdate;
        PlayerDataManager.OnNationalityUpdate += PlayerDataManager_OnNationalityUpdate;
    }

    protected override void OnDisable()
    {
        PlayerDataManager.OnNameUpdate -= PlayerDataManager_OnNameUpdate;
        PlayerDataManager.OnAvatarUpdate -= PlayerDataManager_OnAvatarUpdate;
        PlayerDataManager.OnScoreUpdate -= PlayerDataManager_OnScoreUpdate;
        PlayerDataManager.OnRankUpdate -= PlayerDataManager_OnRankUpdate;
        PlayerDataManager.OnNationalityUpdate -= PlayerDataManager_OnNationalityUpdate;
    }

    protected override void Start()
    {
        if (PlayerDataManager.Instance is { } player)
        {
            PlayerDataManager_OnNameUpdate(player.GetName());
            PlayerDataManager_OnAvatarUpdate(player.GetAvatar());
            PlayerDataManager_OnScoreUpdate(player.GetScore());
            PlayerDataManager_OnRankUpdate(player.GetRank());
            PlayerDataManager_OnNationalityUpdate(player.GetCountryCode());
            SetStat(textStatsGamesPlayed, player.GetGamesPlayed());
            SetStat(textStatsHighscore, player.GetBestScore());
            SetStat(textStatsCorrectChoices, player.GetCorrectChoices());
            SetStat(textStatsWrongChoices, player.GetWrongChoices());
            SetStat(textStatsWins, player.GetWins());
            SetStat(textStatsDraws, player.GetDraws());
            SetStat(textStatsDefeats, player.GetDefeats());
        }
        FillFlags();
        infoPanel?.SetActive(true);
        editPanel?.SetActive(false);
        base.Start();
    }

    private static void SetStat(Text? label, long value)
    {
        if (label != null) label.text = Utils.MinifyLong(value);
    }

    // The globe of a player without a country reads as a word, not as its code.
    private static string CountryName(FlagDataBase flags, string code) =>
        string.Equals(code, SharedContent.GlobalFlagName, StringComparison.OrdinalIgnoreCase) && flags.GetCountryName(code) is null or ""
            ? GameTexts.Get("profile_no_country")
            : flags.GetCountryName(code) ?? code;

    private void FillFlags()
    {
        if (dropDownFlags == null) return;
        dropDownFlags.ClearOptions();
        flagCodes.Clear();
        var flags = SharedData.Instance?.flagDataBase;
        if (flags == null) return;
        var options = new List<DropdownOption>();
        foreach (var flag in flags.flags)
        {
            if (flag == null) continue;
            flagCodes.Add(flag.name);
            options.Add(new DropdownOption(CountryName(flags, flag.name), flag));
        }
        dropDownFlags.AddOptions(options);
        var code = PlayerDataManager.Instance?.GetCountryCode() ?? "";
        var index = flagCodes.FindIndex(c => string.Equals(c, code, StringComparison.OrdinalIgnoreCase));
        if (index >= 0) dropDownFlags.SetValueWithoutNotify(index);
    }

    /// <summary>Opens the edit form with the stored name and country.</summary>
    public void EditDetails()
    {
        var player = PlayerDataManager.Instance;
        if (player == null) return;
        updatedPlayerName = player.GetName();
        updatedPlayerCountryCode = player.GetCountryCode();
        PlayerDataManager_OnNameUpdate(updatedPlayerName);
        infoPanel?.SetActive(false);
        editPanel?.SetActive(true);
    }

    /// <summary>Applies the pending name and country, each only when it differs from the stored one.</summary>
    public void EditDone()
    {
        var player = PlayerDataManager.Instance;
        infoPanel?.SetActive(true);
        editPanel?.SetActive(false);
        if (player == null) return;
        if (updatedPlayerName != player.GetName()) player.SetName(updatedPlayerName, sync: true);
        if (!string.IsNullOrEmpty(updatedPlayerCountryCode) && updatedPlayerCountryCode != player.GetCountryCode()) player.SetCountryCode(updatedPlayerCountryCode);
    }

    /// <summary>Leaves the form without changes; the flags show the stored country again.</summary>
    public void EditCancel()
    {
        infoPanel?.SetActive(true);
        editPanel?.SetActive(false);
        PlayerDataManager_OnNationalityUpdate(PlayerDataManager.Instance?.GetCountryCode() ?? "");
    }

    /// <summary>Opens the country list.</summary>
    public void SetNationality() => dropDownFlags?.Show();

    /// <summary>The list's choice changed: it becomes the pending country and shows on every flag.</summary>
    public void UpdateNationality(int index)
    {
        if (index < 0 || index >= flagCodes.Count) return;
        updatedPlayerCountryCode = flagCodes[index];
        ShowFlag(updatedPlayerCountryCode);
    }

    /// <summary>While the name is typed: a name longer than the limit (white space aside) is cut to its first characters as typed.</summary>
    public void ValidatePlayerName(string text)
    {
        text ??= "";
        if (inputFieldPlayerName != null)
        {
            if (text.Trim().Length > maxNameLength) inputFieldPlayerName.text = CutName(text, maxNameLength);
            FollowNameDirection(inputFieldPlayerName.textComponent, inputFieldPlayerName.text);
        }
    }

    /// <summary>The first <paramref name="length"/> characters, never splitting a character made of two code units.</summary>
    public static string CutName(string text, int length)
    {
        if (text.Length <= length) return text;
        if (length > 0 && char.IsHighSurrogate(text[length - 1])) length--;
        return text[..Math.Max(0, length)];
    }

    /// <summary>Name entry finished: a long enough name becomes the pending one; otherwise the field shows the pending name again.</summary>
    public void UpdatePlayerName(string text)
    {
        if (!string.IsNullOrEmpty(text) && text.Trim().Length >= minNameLength)
        {
            updatedPlayerName = text;
            return;
        }
        if (inputFieldPlayerName != null)
        {
            inputFieldPlayerName.SetTextWithoutNotify(updatedPlayerName);
            FollowNameDirection(inputFieldPlayerName.textComponent, updatedPlayerName);
        }
    }

    public void ShowLeaderboards() => SocialManager.Instance?.ShowLeaderboards();

    /// <summary>Hides the screen, then loads the main menu.</summary>
    public void Close() => LeaveTo(Consts.Scene_Menu_Main);

    // A name reads in its own direction: an Arabic name right to left, whatever the game's language.
    private static void FollowNameDirection(Text? label, string text)
    {
        if (label == null) return;
        var rtl = ArabicShaper.GetDirection(text) == TextDirection.RightToLeft;
        label.isRightToLeftText = rtl;
        label.alignment = rtl ? TextAlignment.Right : TextAlignment.Left;
    }

    private void PlayerDataManager_OnNameUpdate(string name)
    {
        if (textPlayerName != null) GameTexts.SetDataText(textPlayerName, name);
        if (inputFieldPlayerName != null)
        {
            inputFieldPlayerName.SetTextWithoutNotify(name);
            FollowNameDirection(inputFieldPlayerName.textComponent, name);
        }
    }

    private void PlayerDataManager_OnAvatarUpdate(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        StopRoutine(loadingAvatar);
        loadingAvatar = StartRoutine(AvatarLoader.Loading(this, url, sprite =>
        {
            if (sprite == null) return;
            foreach (var image in imagesPlayerAvatar) image.sprite = sprite;
            foreach (var mask in masksPlayerAvatar) mask.SetActive(true);
        }));
    }

    private void PlayerDataManager_OnScoreUpdate(long score)
    {
        if (textPlayerScore != null) textPlayerScore.text = MenuManager.FormatScore(GameTexts.Get("label_score"), score);
    }

    private void PlayerDataManager_OnRankUpdate(long rank)
    {
        if (textPlayerRank != null) textPlayerRank.text = FormatRank(rank);
    }

    /// <summary>The card's rank line: "Rank: No. 12", or the unranked text below rank 1.</summary>
    public static string FormatRank(long rank) => rank < 1
        ? string.Format("<color=#CFFB66>{0}:</color> {1}", GameTexts.Get("label_rank"), GameTexts.Get("label_undefined"))
        : string.Format(CultureInfo.InvariantCulture, "<color=#CFFB66>{0}:</color> {1} {2}", GameTexts.Get("label_rank"), GameTexts.Get("label_no"), rank);

    private void PlayerDataManager_OnNationalityUpdate(string code) => ShowFlag(code);

    private void ShowFlag(string code)
    {
        var flag = SharedData.Instance?.flagDataBase?.GetFlag(code);
        foreach (var image in imagesPlayerFlag)
        {
            image.sprite = flag;
            image.enabled = flag != null;
        }
    }
}
