using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.GameServices;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The game services' leaderboard window, drawn by the game over every screen: each time the services open it,
/// it loads the scores of the leaderboard and lists rank, flag, name and score, the local player's row marked
/// and scrolled into view. It follows the services' open state; its close button asks them to close it.
/// </summary>
public class LeaderboardWindow : Component, IEscapeHandler
{
    public ILeaderboardWindow? window;

    /// <summary>The name of the leaderboard to list (read each time the window opens).</summary>
    public Func<string>? leaderboardName;

    // The view (set by LeaderboardWindowArt.BuildView).
    public GameObject? view;
    public ScrollRect? list;
    public Text? statusLabel;
    public Button? closeButton;

    private bool subscribed;
    private bool builtRightToLeft;
    private bool wasOpen;
    private int request;

    /// <summary>The scores listed now, best first.</summary>
    public List<LeaderboardScore> rows { get; } = new();

    /// <summary>Whether the window is drawn.</summary>
    public bool isShown => view is { activeSelf: true };

    /// <summary>The key of the status line (loading, failed, empty), or null while scores are listed.</summary>
    public string? status { get; private set; }

    protected override void Awake() => Subscribe(true);

    protected override void OnDestroy() => Subscribe(false);

    private void Subscribe(bool on)
    {
        if (window == null || subscribed == on) return;
        subscribed = on;
        if (on) window.LeaderboardWindowChanged += Window_OnLeaderboardWindowChanged;
        else window.LeaderboardWindowChanged -= Window_OnLeaderboardWindowChanged;
    }

    private void Window_OnLeaderboardWindowChanged() => Refresh();

    /// <summary>Escape is the window's own while it is up.</summary>
    public bool handlesEscape => isShown;

    protected override void Update()
    {
        if (isShown && runtime.input.WasPressed(Key.Escape)) CloseClicked();
    }

    /// <summary>Brings the drawing in line with the services' state; an opening loads the scores afresh.</summary>
    public void Refresh()
    {
        if (window == null || destroyed) return;
        if (!window.isLeaderboardWindowOpen)
        {
            wasOpen = false;
            request++;
            view?.SetActive(false);
            return;
        }
        if (view == null || view.destroyed || builtRightToLeft != Art.RightToLeft)
        {
            builtRightToLeft = Art.RightToLeft;
            LeaderboardWindowArt.BuildView(this);
            wasOpen = false;
        }
        if (!view!.activeSelf)
        {
            transform.SetAsLastSibling();
            view.SetActive(true);
        }
        if (wasOpen) return;
        wasOpen = true;
        Load();
    }

    private void Load()
    {
        var ticket = ++request;
        rows.Clear();
        if (list != null) LeaderboardWindowArt.FillRows(this, list, rows);
        Status("leaderboard_loading");
        var name = leaderboardName?.Invoke();
        if (string.IsNullOrEmpty(name)) name = "leaderboard";
        window!.LoadScores(name, (ok, scores) =>
        {
            // An answer for an earlier opening, or one that arrives after closing, is dropped.
            if (destroyed || ticket != request || window == null || !window.isLeaderboardWindowOpen) return;
            if (!ok)
            {
                runtime.log.Warning($"Leaderboard window: the scores of '{name}' could not be loaded.");
                Status("leaderboard_failed");
                return;
            }
            rows.Clear();
            foreach (var s in scores)
            {
                if (s != null) rows.Add(s);
            }
            Status(rows.Count == 0 ? "leaderboard_empty" : null);
            if (list != null) LeaderboardWindowArt.FillRows(this, list, rows);
        });
    }

    private void Status(string? key)
    {
        status = key;
        if (statusLabel == null) return;
        statusLabel.gameObject.SetActive(key != null);
        if (key != null) statusLabel.text = Art.Text(key);
        statusLabel.color = key == "leaderboard_failed" ? Art.Coral : Art.Muted;
    }

    /// <summary>The close button.</summary>
    public void CloseClicked() => window?.CloseLeaderboardWindow();
}
