using System.Collections;
using System.Globalization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The content test screen: walks every record of one alphabet letter by letter and category by category,
/// downloads each picture, and lists the pictures still loading and those that arrived, with a live count.
/// An entry opens a detail panel with its letter, category, title, picture address, last error and link.
/// It reads the content through the remote data manager, so it tests whatever database the game is wired to.
/// </summary>
public class TestsManager : Singleton<TestsManager>
{
    public delegate void ReOrder();

    public static event ReOrder? OnReorder { add => onReorder.Add(value); remove => onReorder.Remove(value); }

    private static readonly RuntimeEvent<ReOrder> onReorder = new();

    /// <summary>Time between two entries of the run (scaled game time).</summary>
    public const float StepSeconds = 0.125f;

    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public ObjectPooler? choicesPooler;
    public SFXHandler? sFXHandler;
    public ScrollRect? scrollDownloading;
    public ScrollRect? scrollCompleted;
    public Text? textStats;
    public GameObject? uIDetails;
    public Image? imageChoice;
    public Text? textDesc;
    public Text? textTitle;
    public Text? textError;
    public TestChoiceManager? testChoiceManagerShown;
    public string alphabetTest = "";

    /// <summary>The shown entry's picture address as the downloader resolves it.</summary>
    public Text? textAddress;

    /// <summary>Opens the shown entry's link; usable only for a web address.</summary>
    public Button? buttonLink;

    private bool leaving;

    private static readonly string[] CategoryNames = { "Names", "Plants", "Animals", "Places", "Things" };

    protected override void Start()
    {
        alphabetTest = runtime.prefs.GetString(Consts.OtherPreferenceKeys.AlphabetTest, "EN");
        uIDetails?.SetActive(false);
        StartRoutine(Testing());
    }

    private IEnumerator Testing()
    {
        if (uI != null) yield return ScreenTransitions.Showing(uI, color);
        var order = 0;
        var step = new WaitForSeconds(StepSeconds);
        var alphabet = SharedData.Instance?.alphabets.FirstOrDefault(a => a != null && string.Equals(a.name, alphabetTest, StringComparison.Ordinal));
        if (alphabet == null)
        {
            Log.Warning($"Tests: no alphabet named {alphabetTest}; nothing to test.");
            yield break;
        }
        var content = RemoteDataManager.Instance?.GetAlphabetReference(alphabetTest);
        if (content == null)
        {
            Log.Warning($"Tests: no content for {alphabetTest}; nothing to test.");
            yield break;
        }
        foreach (var letter in alphabet.letters)
        {
            var record = content.GetLetterRecord(letter.ToString());
            if (record == null) continue;
            var categories = new[] { record.names, record.plants, record.animals, record.places, record.things };
            for (var c = 0; c < categories.Length; c++)
            {
                foreach (var item in categories[c] ?? Array.Empty<RemoteDataManager.CategoryRecord>())
                {
                    if (item == null) continue;
                    if (!AddEntry(order, letter, item, CategoryNames[c])) yield break;
                    order++;
                    yield return step;
                }
            }
        }
    }

    private bool AddEntry(int order, char letter, RemoteDataManager.CategoryRecord item, string category)
    {
        var pooled = choicesPooler?.PoolObject();
        var entry = pooled?.GetComponent<TestChoiceManager>();
        var list = scrollDownloading?.content;
        if (entry == null || list == null)
        {
            Log.Error("Tests: the entry pool gave no entry; the run stops.");
            return false;
        }
        pooled!.transform.SetParent(list);
        pooled.transform.SetSiblingIndex(Math.Min(order, list.childCount - 1));
        entry.order = order;
        entry.letterChoice = new LetterChoice { letter = letter, categoryRecord = item };
        entry.category = category;
        entry.sFXHandler = sFXHandler;
        entry.Show();
        return true;
    }

    // After the frame's routines, so an entry the run added this frame is already counted.
    protected override void LateUpdate()
    {
        if (textStats == null) return;
        textStats.text = string.Format(CultureInfo.InvariantCulture, "{0} -> Downloading: {1} | Completed: {2}",
            alphabetTest, CountEntries(scrollDownloading), CountEntries(scrollCompleted));
    }

    private static int CountEntries(ScrollRect? list)
    {
        if (list?.content == null) return 0;
        var count = 0;
        foreach (var child in list.content.children)
        {
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<TestChoiceManager>() != null) count++;
        }
        return count;
    }

    /// <summary>Opens the detail panel on an entry.</summary>
    public void ShowDetails(TestChoiceManager entry)
    {
        var record = entry.letterChoice.categoryRecord;
        if (textDesc != null) textDesc.text = string.Format("{0} - {1}", entry.letterChoice.letter, entry.category);
        if (imageChoice != null)
        {
            imageChoice.sprite = entry.letterChoice.sprite;
            imageChoice.color = entry.letterChoice.sprite != null ? Color.White : Color.Clear;
        }
        if (textTitle != null) GameTexts.SetDataText(textTitle, record.title);
        if (textError != null) textError.text = entry.GetLastError();
        var address = ResolvedAddress(record.url);
        if (textAddress != null) textAddress.text = address;
        if (buttonLink != null) buttonLink.interactable = LinkPolicy.IsOpenable(address, out _);
        testChoiceManagerShown = entry;
        uIDetails?.SetActive(true);
    }

    /// <summary>A record's picture link as the downloader would fetch it (relative links resolved against the content base).</summary>
    private string ResolvedAddress(string url)
    {
        var settings = runtime.GetSystem<global::Vokar.Services.ServiceHub>()?.settings;
        return ContentAddress.TryResolve(url, settings?.contentBaseUrl, out var address, out _) ? address : url ?? "";
    }

    public void HideDetails() => uIDetails?.SetActive(false);

    /// <summary>Opens the shown record's picture link; the platform opens web addresses only.</summary>
    public void OpenURL()
    {
        if (testChoiceManagerShown == null) return;
        var address = ResolvedAddress(testChoiceManagerShown.letterChoice.categoryRecord.url);
        if (!runtime.platform.OpenUrl(address)) Log.Warning($"Tests: the link {address} was not opened (only http and https links open).");
    }

    /// <summary>Asks every entry to take its place by run order.</summary>
    public void Reorder() => onReorder.handlers?.Invoke();

    /// <summary>Tests another alphabet: stores it and opens the screen again.</summary>
    public void SwitchAlphabet(string alphabet)
    {
        if (alphabet == alphabetTest || leaving) return;
        leaving = true;
        runtime.prefs.SetString(Consts.OtherPreferenceKeys.AlphabetTest, alphabet);
        runtime.prefs.Save();
        if (uI != null) StartRoutine(ScreenTransitions.Leaving(uI, color, Consts.Scene_Tests));
    }

    /// <summary>Hides the screen to its end, then loads the main menu.</summary>
    public void Close()
    {
        if (leaving) return;
        leaving = true;
        if (uI != null) StartRoutine(ScreenTransitions.Leaving(uI, color, Consts.Scene_Menu_Main));
        else runtime.scenes.Load(Consts.Scene_Menu_Main);
    }
}
