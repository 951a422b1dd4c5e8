using System.Collections;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The board of a round: five category tabs, each a scrolling grid of pooled choice tiles. Builds and
/// clears the board, switches tabs, keeps the tiles' selection marks and carries out the two board
/// power-ups, the hint (flash one correct tile and scroll to it) and the elimination (shake away every
/// wrong tile of a tab).
/// </summary>
public class TapsManagerVokar : Component
{
    public Button[] categoryTaps = Array.Empty<Button>();
    public ScrollRect[] categoryScrolls = Array.Empty<ScrollRect>();
    public ObjectPooler? choicesPooler;
    public SFXHandler? sFXHandler;
    public bool multiSelect = true;
    public bool highlightSearchAllTaps = true;
    public bool eliminateSearchAllTaps = true;
    public List<ChoiceManager>[] choiceManagers = Array.Empty<List<ChoiceManager>>();
    public GridLayoutGroup?[] categoryGrids = Array.Empty<GridLayoutGroup?>();
    public int currentCategory;

    // Tabs whose grid goes back to its top the next time it is opened.
    private readonly HashSet<int> scrollToTop = new();

    protected override void Awake()
    {
        choiceManagers = new List<ChoiceManager>[categoryTaps.Length];
        for (var i = 0; i < choiceManagers.Length; i++) choiceManagers[i] = new List<ChoiceManager>();
        categoryGrids = new GridLayoutGroup?[categoryScrolls.Length];
        for (var i = 0; i < categoryScrolls.Length; i++) categoryGrids[i] = categoryScrolls[i]?.content?.gameObject.GetComponent<GridLayoutGroup>();
        CLear();
    }

    protected override void OnEnable() => ChoiceManager.OnChoiceSelected += ChoiceManager_OnChoiceSelected;

    private static readonly Key[] TabKeys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5 };

    // The number keys 1 to 5 open the tabs, as a click on the tab would (only when one could be clicked now).
    protected override void Update()
    {
        var keys = runtime.input.keysPressed;
        if (keys.Count == 0) return;
        for (var k = 0; k < TabKeys.Length && k < categoryTaps.Length; k++)
        {
            if (!runtime.input.WasPressed(TabKeys[k]) || categoryTaps[k] is not { } tab) continue;
            var navigation = KeyboardNavigation.For(runtime);
            if (UIInputSystem.For(runtime).currentEventSystem is not { enabled: true }) return;
            if (k != currentCategory && !navigation.Candidates().Contains(tab)) return;
            PlayClickSFX();
            Switch(k);
            // The focus follows to the tab's first tile, ready for the arrows.
            if (choiceManagers[k].FirstOrDefault(t => t.button != null && t.gameObject.activeInHierarchy) is { button: { } first }) navigation.Focus(first);
            return;
        }
    }

    protected override void OnDisable() => ChoiceManager.OnChoiceSelected -= ChoiceManager_OnChoiceSelected;

    /// <summary>Builds the board: a tile per choice under its tab's grid, valid when its letter is <paramref name="correctLetter"/>.</summary>
    public void Show(List<LetterChoice>[] choices, char correctLetter)
    {
        foreach (var tab in categoryTaps) tab?.gameObject.SetActive(true);
        Switch(currentCategory);
        var categories = Math.Min(choices?.Length ?? 0, Math.Min(choiceManagers.Length, categoryScrolls.Length));
        for (var c = 0; c < categories; c++)
        {
            var list = choices![c] ?? new List<LetterChoice>();
            for (var k = 0; k < list.Count; k++)
            {
                var tile = TakeTile();
                if (tile == null)
                {
                    Log.Error($"TapsManagerVokar: the tile pool is empty; {list.Count - k} choices of {(Enums.Category)c} are not shown.");
                    break;
                }
                tile.SetOrigin(choicesPooler!.transform);
                choiceManagers[c].Add(tile);
                tile.transform.SetParent(categoryScrolls[c].content);
                tile.SetUp((Enums.Category)c, k, list[k], list[k].letter == correctLetter);
                tile.sFXHandler = sFXHandler;
                tile.Show();
            }
        }
        // Only the open tab is laid out now; each other tab goes to its top when it is opened, so a reveal does
        // not lay out four grids nobody sees in the same frame.
        for (var c = 0; c < categoryScrolls.Length; c++) scrollToTop.Add(c);
        ScrollToTopIfDue(currentCategory);
    }

    private void ScrollToTopIfDue(int key)
    {
        if (!scrollToTop.Remove(key) || key < 0 || key >= categoryScrolls.Length) return;
        if (categoryScrolls[key] is { } scroll) scroll.verticalNormalizedPosition = 1f;
    }

    /// <summary>Hides every tab and grid and sends every tile back to the pool.</summary>
    public void CLear()
    {
        scrollToTop.Clear();
        foreach (var tab in categoryTaps) tab?.gameObject.SetActive(false);
        foreach (var scroll in categoryScrolls) scroll?.gameObject.SetActive(false);
        foreach (var list in choiceManagers)
        {
            foreach (var tile in list) tile.Hide();
            list.Clear();
        }
    }

    /// <summary>Shows tab <paramref name="key"/>: its button marked and locked, its grid the only one shown.</summary>
    public void Switch(int key)
    {
        if (key < 0 || key >= categoryTaps.Length)
        {
            Log.Warning($"TapsManagerVokar: there is no tab {key}.");
            return;
        }
        var shared = SharedData.Instance;
        foreach (var tab in categoryTaps)
        {
            if (tab == null) continue;
            if (shared != null) SetColor(tab, shared.colorBase);
            tab.interactable = true;
        }
        foreach (var scroll in categoryScrolls) scroll?.gameObject.SetActive(false);
        currentCategory = key;
        var current = categoryTaps[key];
        if (current != null)
        {
            if (shared != null) SetColor(current, shared.colorSelected);
            current.interactable = false;
        }
        if (key < categoryScrolls.Length) categoryScrolls[key]?.gameObject.SetActive(true);
        ScrollToTopIfDue(key);
    }

    /// <summary>The hint: flashes the first free correct tile of this tab (or, when allowed, of another tab) and brings it into view.</summary>
    public bool HighlightCorrectChoice()
    {
        var tile = FirstHintable(currentCategory);
        if (tile != null)
        {
            FocusOnChoice(tile);
            tile.Highlight();
            return true;
        }
        if (!highlightSearchAllTaps) return false;
        for (var c = 0; c < choiceManagers.Length; c++)
        {
            if (c == currentCategory) continue;
            tile = FirstHintable(c);
            if (tile == null) continue;
            tile.Highlight();
            FocusOnChoice(tile);
            Switch(c);
            return true;
        }
        return false;
    }

    /// <summary>The elimination: shakes away every wrong tile of this tab (or, when allowed, of the first other tab that has some).</summary>
    public bool EliminateWrongChoices()
    {
        if (EliminateIn(currentCategory)) return true;
        if (!eliminateSearchAllTaps) return false;
        for (var c = 0; c < choiceManagers.Length; c++)
        {
            if (c == currentCategory || !EliminateIn(c)) continue;
            Switch(c);
            return true;
        }
        return false;
    }

    /// <summary>Scrolls the tile's tab so that the tile's row is in view (once the grid has been laid out).</summary>
    public void FocusOnChoice(ChoiceManager choice)
    {
        if (choice == null) return;
        StartRoutine(Focusing(choice));
    }

    public void PlayClickSFX() => sFXHandler?.Play("click");

    private IEnumerator Focusing(ChoiceManager choice)
    {
        var c = (int)choice.category;
        if (c < 0 || c >= categoryScrolls.Length || categoryScrolls[c]?.content == null) yield break;
        var scroll = categoryScrolls[c];
        var grid = c < categoryGrids.Length ? categoryGrids[c] : null;
        float height;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            height = scroll.content!.rect.height;
            if (height > 0f) break;
        }
        var columns = Math.Max(1, grid?.constraintCount ?? 1);
        if (grid != null && grid.constraint != GridConstraint.FixedColumnCount) columns = grid.ColumnCount(choiceManagers[c].Count);
        var row = choice.key / columns;
        var spacing = grid?.spacing.Y ?? 0f;
        var position = row < 1 ? 1f : (height - choice.transform.rect.height * (row + 1) - spacing * (row + 2)) / height;
        scroll.verticalNormalizedPosition = Math.Clamp(position, 0f, 1f);
    }

    private void ChoiceManager_OnChoiceSelected(ChoiceManager choice)
    {
        var c = (int)choice.category;
        if (c < 0 || c >= choiceManagers.Length) return;
        var list = choiceManagers[c];
        if (choice.key < 0 || choice.key >= list.Count || list[choice.key] != choice) return;
        if (multiSelect)
        {
            choice.SetSelected();
            return;
        }
        foreach (var tile in list)
        {
            if (tile != choice) tile.SetDeselected();
        }
        choice.SetSelected();
    }

    private ChoiceManager? FirstHintable(int c)
    {
        if (c < 0 || c >= choiceManagers.Length) return null;
        foreach (var tile in choiceManagers[c])
        {
            if (tile.IsValid() && !tile.IsSelected()) return tile;
        }
        return null;
    }

    private bool EliminateIn(int c)
    {
        if (c < 0 || c >= choiceManagers.Length) return false;
        var any = false;
        foreach (var tile in choiceManagers[c])
        {
            if (tile.IsValid() || tile.IsEliminated()) continue;
            tile.Eliminate();
            any = true;
        }
        return any;
    }

    private ChoiceManager? TakeTile()
    {
        var pooled = choicesPooler?.PoolObject();
        return pooled?.GetComponent<ChoiceManager>();
    }

    private static void SetColor(Button tab, Color color)
    {
        var graphic = tab.targetGraphic ?? tab.GetComponent<Graphic>();
        if (graphic != null) graphic.color = color;
    }
}
