using System.Collections;
using System.Globalization;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The panel over the main menu that pages through the three best players, one page each: avatar, flag,
/// name, score and how long ago the score was set.
/// </summary>
public class TopPlayersManager : Component
{
    public static event Action? OnClose { add => onClose.Add(value); remove => onClose.Remove(value); }

    private static readonly RuntimeEvent<Action> onClose = new();

    public TopThreeManager? topThreeManager;
    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject? arrowLeft;
    public GameObject? arrowRight;
    public GameObject?[] players = new GameObject?[3];
    public GameObject?[] masksAvatar = new GameObject?[3];
    public Image?[] imagesAvatar = new Image?[3];
    public Image?[] imagesFlags = new Image?[3];
    public Text?[] textsName = new Text?[3];
    public Text?[] textsScore = new Text?[3];
    public Text?[] textsSince = new Text?[3];
    public int currentPlayer;

    private bool closing;

    protected override void Awake() => uI?.SetActive(false);

    /// <summary>Fills all three pages and opens the panel on page <paramref name="rank"/> (0 = the best player).</summary>
    public void Show(int rank)
    {
        for (var k = 0; k < 3; k++) FillPage(k);
        currentPlayer = Math.Clamp(rank, 0, players.Length - 1);
        UpdatePages();
        closing = false;
        if (uI != null) StartRoutine(ScreenTransitions.Showing(uI, color));
    }

    private void FillPage(int k)
    {
        var record = topThreeManager?.topThreeRecords.ElementAtOrDefault(k) ?? new SocialManager.LeaderboardRecord();
        var avatar = topThreeManager?.avatars.ElementAtOrDefault(k);
        if (imagesAvatar[k] is { } image && avatar != null) image.sprite = avatar;
        masksAvatar[k]?.SetActive(avatar != null);
        if (imagesFlags[k] is { } flag)
        {
            flag.sprite = SharedData.Instance?.GetFlagWithEmoji(record.customData);
            flag.enabled = flag.sprite != null;
        }
        if (textsName[k] is { } name) GameTexts.SetDataText(name, record.playerName);
        if (textsScore[k] is { } score) score.text = string.Format("{0} {1}", record.score.ToString("N0", CultureInfo.InvariantCulture), GameTexts.Get("label_points"));
        if (textsSince[k] is { } since) since.text = GetAsOfTime(record.updateTime);
    }

    private void UpdatePages()
    {
        for (var i = 0; i < players.Length; i++) players[i]?.SetActive(i == currentPlayer);
        arrowLeft?.SetActive(currentPlayer > 0);
        arrowRight?.SetActive(currentPlayer < players.Length - 1);
    }

    public void Previous()
    {
        if (currentPlayer <= 0) return;
        currentPlayer--;
        UpdatePages();
    }

    public void Next()
    {
        if (currentPlayer >= players.Length - 1) return;
        currentPlayer++;
        UpdatePages();
    }

    public void CloseClicked()
    {
        if (closing || uI == null || !uI.activeSelf) return;
        closing = true;
        StartRoutine(Closing());
    }

    private IEnumerator Closing()
    {
        yield return ScreenTransitions.Hiding(uI!, color);
        closing = false;
        onClose.handlers?.Invoke();
    }

    public void PlayClickSFX() => sFXHandler?.Play("click");

    public void ShowLeaderboards() => SocialManager.Instance?.ShowLeaderboards();

    /// <summary>How long ago a UTC time was, in the current language ("2 weeks ago", "منذ أسبوعين").</summary>
    public static string GetAsOfTime(DateTime time) => GetAsOfTime(time, DateTime.UtcNow);

    /// <summary>
    /// The age text of <paramref name="time"/> seen at <paramref name="now"/>. A record without a time
    /// (the minimum date) has no age: the text is empty rather than some hundred thousand weeks.
    /// </summary>
    public static string GetAsOfTime(DateTime time, DateTime now)
    {
        if (time == DateTime.MinValue) return "";
        // A time without a zone is taken as UTC, as the service writes it.
        var span = now - (time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time);
        var (number, key) = span.Days switch
        {
            >= 8 => ((long)Math.Round(span.Days / 7.0, MidpointRounding.AwayFromZero), "label_weeks"),
            >= 1 => (span.Days, "label_days"),
            _ when span.Hours > 0 => (span.Hours, "label_hours"),
            _ when span.Minutes > 0 => (span.Minutes, "label_minutes"),
            _ when span.Seconds > 0 => (span.Seconds, "label_seconds"),
            _ => ((long)Math.Abs(span.Milliseconds), "label_milliseconds"),
        };
        var form = key + CountForm(number, LocalizationManager.Instance?.GetLocal());
        var text = GameTexts.Get(form);
        if (text == form) text = GameTexts.Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, number);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} {1}", number, text);
        }
    }

    /// <summary>
    /// The ending of the text key for a count in a language: Arabic words a number as one, two, few (3 to 10),
    /// many (11 to 99) or otherwise (0, 100, 101...: the last two digits decide), as in "منذ أسبوعين" and
    /// "منذ 11 أسبوعًا"; English words one apart from the rest ("1 week ago", "2 weeks ago").
    /// </summary>
    internal static string CountForm(long number, string? local)
    {
        if (local == null) return "";
        if (number == 1) return "_one";
        if (!local.StartsWith("ar", StringComparison.OrdinalIgnoreCase)) return "";
        if (number == 2) return "_two";
        return (number % 100) switch
        {
            >= 3 and <= 10 => "_few",
            >= 11 and <= 99 => "_many",
            _ => "",
        };
    }
}
