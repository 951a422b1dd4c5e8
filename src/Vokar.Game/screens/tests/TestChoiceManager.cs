using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// One content record on the content test screen: downloads its picture (retrying until it arrives),
/// then moves itself from the downloading list to the completed one, keeping the run's order.
/// </summary>
public class TestChoiceManager : Component
{
    public Image? imageChoice;
    public int order;
    public LetterChoice letterChoice = new();
    public string category = "";
    public SFXHandler? sFXHandler;
    public ImageDownloadHandler? imageDownloadHandler;

    /// <summary>The entry's caption: letter and category, then the record's title.</summary>
    public Text? textCaption;

    /// <summary>Shown while a download of this entry has failed (the handler keeps retrying).</summary>
    public GameObject? failedMark;

    protected override void OnEnable() => TestsManager.OnReorder += TestsManager_OnReorder;

    protected override void OnDisable() => TestsManager.OnReorder -= TestsManager_OnReorder;

    /// <summary>Places the entry among its siblings by its run order: after every sibling that came earlier in the run.</summary>
    private void TestsManager_OnReorder()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var before = 0;
        foreach (var sibling in parent.children)
        {
            if (sibling == transform) continue;
            var other = sibling.gameObject.GetComponent<TestChoiceManager>();
            if (other != null && other.order < order) before++;
        }
        if (transform.GetSiblingIndex() != before) transform.SetSiblingIndex(before);
    }

    /// <summary>Switches the entry on and starts its picture download with automatic retry.</summary>
    public void Show()
    {
        gameObject.SetActive(true);
        if (textCaption != null)
        {
            GameTexts.SetDataText(textCaption, string.Format("{0} - {1}\n{2}", letterChoice.letter, category, letterChoice.categoryRecord.title));
        }
        failedMark?.SetActive(false);
        if (imageChoice != null) imageChoice.sprite = null;
        imageDownloadHandler = new ImageDownloadHandler(letterChoice, this, autoRetry: true);
    }

    protected override void Update()
    {
        if (imageDownloadHandler == null) return;
        if (failedMark != null && failedMark.activeSelf != (imageDownloadHandler.lastError.Length > 0))
        {
            failedMark.SetActive(imageDownloadHandler.lastError.Length > 0);
        }
        if (imageDownloadHandler.GetState() != ImageDownloadHandler.State.Succeeded) return;
        if (imageChoice != null)
        {
            imageChoice.sprite = letterChoice.sprite;
            imageChoice.color = Color.White;
        }
        failedMark?.SetActive(false);
        var completed = TestsManager.Instance.scrollCompleted?.content;
        if (completed != null) transform.SetParent(completed);
        TestsManager.Instance.Reorder();
        imageDownloadHandler = null;
    }

    public void Clicked() => TestsManager.Instance.ShowDetails(this);

    public void PlayClickSFX() => sFXHandler?.Play("click");

    /// <summary>The last download error, or empty once the picture has arrived.</summary>
    public string GetLastError() => imageDownloadHandler?.GetLastError() ?? "";
}
