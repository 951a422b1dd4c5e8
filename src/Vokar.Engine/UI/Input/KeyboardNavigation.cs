using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Plays the UI from the keyboard: Tab and Shift+Tab move a visible focus ring through the controls the
/// pointer could click now, in reading order (rows top to bottom, each row from the reading start, so
/// mirrored right to left); the arrow keys move it to the nearest control that way; Enter or Space press
/// the focused control; Escape presses the Back or Close control on screen. A control counts when a click
/// at its centre would reach it (an alert, the tutorial or a cover in front hides what is behind), or when
/// it lies in a scroll view that could be clicked, which is then scrolled to it. Nothing happens while the
/// event system is off or a text field has the keyboard. Run by <see cref="UIInputSystem"/> each frame.
/// </summary>
public sealed class KeyboardNavigation
{
    private readonly Runtime runtime;
    private readonly List<Selectable> candidates = new(64);
    private readonly PointerEventData press = new();
    private GameObject? ring;
    private Image? ringImage;

    internal KeyboardNavigation(Runtime runtime) => this.runtime = runtime;

    /// <summary>The navigation of a runtime (made with its UI input system).</summary>
    public static KeyboardNavigation For(Runtime runtime) => UIInputSystem.For(runtime).navigation;

    /// <summary>Rows read from the right (right-to-left languages); set by the game when the language changes.</summary>
    public bool rightToLeft { get; set; }

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Selectable? focused { get; private set; }

    /// <summary>Whether the focus ring shows (after a key moved the focus; a pointer press hides it).</summary>
    public bool ringShown => ring is { activeSelf: true };

    /// <summary>Colour of the focus ring.</summary>
    public Color ringColor { get; set; } = Color.White;

    /// <summary>Names of the controls Escape presses, in order of preference.</summary>
    public string[] backNames { get; set; } = { "Back", "Close", "Skip" };

    /// <summary>The controls Tab moves through now, in reading order.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        Collect();
        return candidates;
    }

    /// <summary>Moves the focus to a control (null clears it).</summary>
    public void Focus(Selectable? target)
    {
        focused = target;
        if (target != null) ScrollIntoView(target);
    }

    internal void Tick(InputState input)
    {
        if (input.pointerDown) HideRing();
        var keys = input.keysPressed;
        for (var i = 0; i < keys.Count; i++) Handle(keys[i], input.shiftHeld);
        PlaceRing();
    }

    private void Handle(Key key, bool shift)
    {
        switch (key)
        {
            case Key.Tab:
                Step(shift ? -1 : 1);
                break;
            case Key.Left:
                Move(new Vector2(-1, 0));
                break;
            case Key.Right:
                Move(new Vector2(1, 0));
                break;
            case Key.Up:
                Move(new Vector2(0, 1));
                break;
            case Key.Down:
                Move(new Vector2(0, -1));
                break;
            case Key.Enter:
            case Key.Space:
                if (focused != null && IsCandidate(focused)) Press(focused.gameObject);
                break;
            case Key.Escape:
                Back();
                break;
        }
    }

    private void Step(int direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            focused = null;
            return;
        }
        var at = focused != null ? candidates.IndexOf(focused) : -1;
        var next = at < 0 ? (direction > 0 ? 0 : candidates.Count - 1) : ((at + direction) % candidates.Count + candidates.Count) % candidates.Count;
        Focus(candidates[next]);
        ShowRing();
    }

    // The nearest control whose centre lies that way, favouring ones straight ahead.
    private void Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0) return;
        if (focused == null || !candidates.Contains(focused))
        {
            Focus(candidates[0]);
            ShowRing();
            return;
        }
        var from = focused.transform.worldBounds.center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == focused) continue;
            var d = c.transform.worldBounds.center - from;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            // Only what lies that way: within 45 degrees of the arrow.
            if (along <= 1f || across > along) continue;
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) Focus(best);
        ShowRing();
    }

    private void Back()
    {
        foreach (var c in runtime.FindObjectsOfType<Component>(false))
        {
            if (c is IEscapeHandler { handlesEscape: true } && c.isActiveAndEnabled) return;
        }
        Collect();
        foreach (var name in backNames)
        {
            var target = candidates.FirstOrDefault(c => c.gameObject.name == name);
            if (target == null) continue;
            Press(target.gameObject);
            return;
        }
    }

    private void Press(GameObject target)
    {
        var handler = UIInputSystem.FindHandler<IPointerClickHandler>(target);
        if (handler == null) return;
        press.position = target.transform.worldBounds.center;
        press.pressPosition = press.position;
        foreach (var c in handler.Components.ToArray())
        {
            if (c is IPointerClickHandler click && c.isActiveAndEnabled && !c.destroyed) click.OnPointerClick(press);
        }
    }

    private void Collect()
    {
        candidates.Clear();
        foreach (var s in runtime.FindObjectsOfType<Selectable>(false))
        {
            if (IsCandidate(s)) candidates.Add(s);
        }
        var rtl = rightToLeft;
        candidates.Sort((a, b) =>
        {
            var (blockA, innerA, heightA) = SortKey(a);
            var (blockB, innerB, heightB) = SortKey(b);
            var byBlock = ReadingOrder(blockA, blockB, MathF.Min(heightA, heightB), rtl);
            return byBlock != 0 ? byBlock : ReadingOrder(innerA, innerB, MathF.Min(a.transform.worldBounds.height, b.transform.worldBounds.height), rtl);
        });
    }

    // Rows top to bottom (one row when the centres are within a third of the smaller height), then from the reading start.
    private static int ReadingOrder(Vector2 a, Vector2 b, float height, bool rtl)
    {
        if (MathF.Abs(a.Y - b.Y) > height / 3f) return b.Y.CompareTo(a.Y);
        if (a.X == b.X) return 0;
        return rtl ? b.X.CompareTo(a.X) : a.X.CompareTo(b.X);
    }

    // A control in a scroll view reads where the view is, then by its place in the content as if unscrolled,
    // so the order stays put while the focus scrolls the view.
    private static (Vector2 block, Vector2 inner, float height) SortKey(Selectable s)
    {
        var bounds = s.transform.worldBounds;
        var scroll = s.gameObject.GetComponentInParent<ScrollRect>();
        if (scroll?.content == null) return (bounds.center, Vector2.Zero, bounds.height);
        var view = (scroll.viewport ?? scroll.transform).worldBounds;
        var content = scroll.content.worldBounds;
        var inner = new Vector2(bounds.center.X - content.xMin, bounds.center.Y - content.yMax);
        return (view.center, inner, view.height);
    }

    private bool IsCandidate(Selectable s)
    {
        if (s.destroyed || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        if (s.GetComponent<ScrollRect>() != null) return false;
        if (UIInputSystem.FindHandler<IPointerClickHandler>(s.gameObject) != s.gameObject) return false;
        var bounds = s.transform.worldBounds;
        if (bounds.width <= 0f || bounds.height <= 0f) return false;
        if (Reaches(bounds.center, s.gameObject)) return true;
        // Out of a scroll view's sight: it counts when the view itself is in front.
        var scroll = s.gameObject.GetComponentInParent<ScrollRect>();
        if (scroll == null) return false;
        var view = (scroll.viewport ?? scroll.transform).worldBounds;
        return Reaches(view.center, scroll.gameObject);
    }

    // Whether a click at the point lands on the object or inside it.
    private bool Reaches(Vector2 point, GameObject target)
    {
        var size = runtime.canvasSize;
        if (point.X < 0 || point.Y < 0 || point.X > size.X || point.Y > size.Y) return false;
        var hit = UIRaycaster.Raycast(runtime, point);
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            if (t.gameObject == target) return true;
        }
        return false;
    }

    // Scrolls the control's scroll view so that the control is inside the viewport.
    private static void ScrollIntoView(Selectable target)
    {
        var scroll = target.gameObject.GetComponentInParent<ScrollRect>();
        if (scroll?.content == null || !scroll.vertical) return;
        var view = (scroll.viewport ?? scroll.transform).worldBounds;
        var item = target.transform.worldBounds;
        var content = scroll.content.worldBounds;
        var hidden = content.height - view.height;
        if (hidden <= 0f) return;
        float shift = 0f;
        if (item.yMax > view.yMax) shift = item.yMax - view.yMax;
        else if (item.yMin < view.yMin) shift = item.yMin - view.yMin;
        if (shift == 0f) return;
        // Content moves up as the normalized position falls from 1 (top) to 0 (bottom).
        scroll.StopMovement();
        scroll.verticalNormalizedPosition = Math.Clamp(scroll.verticalNormalizedPosition + shift / hidden, 0f, 1f);
    }

    private void ShowRing()
    {
        if (ring == null || ring.destroyed)
        {
            ring = runtime.CreateObject("Focus Ring");
            ring.AddComponent<OverlayLayer>();
            ringImage = ring.AddComponent<Image>();
            ringImage.fillCenter = false;
            ringImage.outlineWidth = 12f;
            ringImage.shape = ImageShape.RoundedRectangle;
            ringImage.cornerRadius = 40f;
            ringImage.raycastTarget = false;
            Component.DontDestroyOnLoad(ring);
        }
        ring.SetActive(focused != null);
    }

    private void HideRing() => ring?.SetActive(false);

    private void PlaceRing()
    {
        if (ring == null || ring.destroyed || !ring.activeSelf) return;
        if (focused == null || focused.destroyed || !focused.gameObject.activeInHierarchy)
        {
            ring.SetActive(false);
            return;
        }
        var b = focused.transform.worldBounds;
        var t = ring.transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.anchoredPosition = new Vector2(b.x - 14f, b.y - 14f);
        t.sizeDelta = new Vector2(b.width + 28f, b.height + 28f);
        if (ringImage != null)
        {
            ringImage.color = ringColor;
            ringImage.outlineColor = ringColor;
        }
    }

    internal void Forget(GameObject go)
    {
        if (focused != null && focused.gameObject == go) focused = null;
    }
}
