using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Lays out a tutorial overlay: the darkening layer (a tap on it moves on), two speech bubbles (upper and lower
/// half) with a character, a Next and a Skip button, a pulsing pointer, and an invisible tap patch that lets
/// the player tap the element a step is about. Unless told otherwise, each step shows the bubble that covers
/// fewest of its targets.
/// </summary>
/// <remarks>
/// How the single-player gameplay screen uses it:
/// <code>
/// // While building the screen, after the header (letter, hearts, timer) and the board exist:
/// var tutorial = TutorialBuilder.BuildSinglePlayer(screenRoot, new TutorialBuilder.SinglePlayerTargets(
///     letter: letterLabel.transform, tabs: boardParts.root.Find("Tabs")?.transform, hearts: heartsRow.transform,
///     powerUps: boardParts.root.Find("PowerUps")?.transform, timer: timer.transform), rightToLeft);
/// manager.tutorialManager = tutorial;
/// manager.fakeTutorialTargets = TutorialBuilder.FakeTileTargets(boardParts.taps.categoryScrolls[0]);  // or its own
/// </code>
/// Then the controller calls <c>AddTarget(0, fake)</c> and <c>AddTarget(1, fake)</c> (steps 0 and 1 are the
/// letter with a picture and tapping a picture), <c>Cache()</c> right after the letter is picked, and
/// <c>Show()</c> once the board is on screen, and listens to <see cref="TutorialManager.OnTutorialFinished"/>
/// and <see cref="TutorialManager.OnTutorialSkipped"/>. <c>screenRoot</c> must stay active while the screen
/// hides its own UI between rounds (a sibling of it, drawn above it): the mask pictures are computed by a timed
/// sequence of the overlay, and a sequence only runs on an active object.
/// </remarks>
public static class TutorialBuilder
{
    public static readonly Color Card = Color.Hex("#F5F6FF");
    public static readonly Color Ink = Color.Hex("#1B1F4B");
    public static readonly Color Accent = Color.Hex("#FFC83D");

    /// <summary>
    /// One step as the screen authors it: its message, the elements left uncovered (more may be added at run
    /// time), which bubble speaks (upper, lower, or null: the one that covers fewest of the targets), whether the
    /// pointer points at its first target, whether the player moves on by tapping that target (a tap on the
    /// darkened area then does nothing), and the Next button's caption key (null: "Next"). The last step cannot
    /// be skipped: its button ends the tutorial.
    /// </summary>
    public sealed record StepSpec(string messageKey, RectTransform?[] targets, bool? upperBubble = null, bool point = false, bool tapTarget = false,
        string? nextKey = null);

    /// <summary>The elements of the single-player screen that the tutorial explains (any may be null).</summary>
    public sealed record SinglePlayerTargets(RectTransform? letter, RectTransform? tabs, RectTransform? hearts, RectTransform? powerUps,
        RectTransform? timer);

    /// <summary>The characters that speak in the bubbles.</summary>
    public static readonly string[] Characters = { "owl", "robot-face", "fox-face", "panda-face" };

    public const float BubbleWidth = 1000f;
    public const float BubbleHeight = 520f;
    public const float UpperBubbleY = 1400f;
    public const float LowerBubbleY = 560f;
    private const float BubbleCornerRadius = 40f;

    /// <summary>
    /// The steps of the first single-player game. Steps 0 and 1 are about the pictures: the gameplay controller
    /// gives each one picture-sized target at run time (step 0 also shows the letter, step 1 is tapped to go on);
    /// then the category tabs, the hearts, the power-ups, the timer, and a closing step.
    /// </summary>
    public static List<StepSpec> SinglePlayerSteps(SinglePlayerTargets screen) => new()
    {
        new("tutorial_single_0", new[] { screen.letter }, point: true),
        new("tutorial_single_1", Array.Empty<RectTransform?>(), point: true, tapTarget: true),
        new("tutorial_single_2", new[] { screen.tabs }),
        new("tutorial_single_3", new[] { screen.hearts }),
        new("tutorial_single_4", new[] { screen.powerUps }),
        new("tutorial_single_5", new[] { screen.timer }, point: true),
        new("tutorial_single_6", Array.Empty<RectTransform?>(), nextKey: "tutorial_start"),
    };

    /// <summary>
    /// The single-player tutorial, hidden, stretched over <paramref name="parent"/>. Captions come from
    /// <paramref name="text"/> (a key's text), by default from the localization manager.
    /// </summary>
    public static TutorialManager BuildSinglePlayer(GameObject parent, SinglePlayerTargets screen, bool rightToLeft, Func<string, string?>? text = null) =>
        Build(parent, SinglePlayerSteps(screen), rightToLeft, text ?? (key => Art.Text(key)));

    /// <summary>The elements of the multiplayer screen that its tutorial explains (any may be null).</summary>
    public sealed record MultiplayerTargets(RectTransform? letter, RectTransform? stop, RectTransform? timer);

    /// <summary>
    /// The steps of the first multiplayer game: steps 0 and 1 (one pick per category, changing a pick) get a
    /// picture-sized target from the controller at run time; then the stop control, the timer and a closing step.
    /// </summary>
    public static List<StepSpec> MultiplayerSteps(MultiplayerTargets screen) => new()
    {
        new("tutorial_multi_0", new[] { screen.letter }, point: true),
        new("tutorial_multi_1", Array.Empty<RectTransform?>(), point: true),
        new("tutorial_multi_2", new[] { screen.stop }, point: true),
        new("tutorial_multi_3", new[] { screen.timer }, point: true),
        new("tutorial_multi_4", Array.Empty<RectTransform?>(), nextKey: "tutorial_start"),
    };

    /// <summary>The multiplayer tutorial, hidden, stretched over <paramref name="parent"/>; used like <see cref="BuildSinglePlayer"/>.</summary>
    public static TutorialManager BuildMultiplayer(GameObject parent, MultiplayerTargets screen, bool rightToLeft, Func<string, string?>? text = null) =>
        Build(parent, MultiplayerSteps(screen), rightToLeft, text ?? (key => Art.Text(key)));

    /// <summary>
    /// Picture-sized rectangles over the first cells of a board tab's grid (left to right, row by row), for the
    /// controller's fake tutorial targets. They are children of the tab's viewport, so they stay put while the
    /// tiles scroll and never take part in the grid's layout.
    /// </summary>
    public static RectTransform[] FakeTileTargets(ScrollRect scroll, int count = 3)
    {
        var viewport = scroll.viewport?.gameObject ?? scroll.gameObject;
        var grid = scroll.content?.gameObject.GetComponent<GridLayoutGroup>();
        var cell = grid?.cellSize ?? new Vector2(ChoiceTileBuilder.TileSize, ChoiceTileBuilder.TileSize);
        var gap = grid?.spacing ?? new Vector2(30, 30);
        var top = grid?.padding.top ?? gap.Y;
        var columns = Math.Max(1, grid?.constraintCount ?? 3);
        var row = columns * cell.X + (columns - 1) * gap.X;
        // Right to left the grid starts in the upper right: target k still sits over tile k.
        var fromRight = grid is { startCorner: GridCorner.UpperRight or GridCorner.LowerRight };
        var targets = new RectTransform[count];
        for (var k = 0; k < count; k++)
        {
            var go = new GameObject("Fake Tutorial Target " + k, viewport);
            var column = fromRight ? columns - 1 - k % columns : k % columns;
            var line = k / columns;
            UIBuilder.Place(go, new Vector2(0.5f, 1f),
                new Vector2(-row / 2 + cell.X / 2 + column * (cell.X + gap.X), -top - cell.Y / 2 - line * (cell.Y + gap.Y)), cell);
            targets[k] = go.transform;
        }
        return targets;
    }

    /// <summary>Builds the overlay (hidden) stretched over <paramref name="parent"/>; <paramref name="text"/> gives a key's text.</summary>
    public static TutorialManager Build(GameObject parent, IReadOnlyList<StepSpec> steps, bool rightToLeft, Func<string, string?> text)
    {
        var root = new GameObject("Tutorial", parent);
        root.transform.Stretch();
        // The layer lives beside the overlay's root: it clears itself when hidden, and it must have started
        // (and measured itself) before the first step masks the screen.
        var maskGo = new GameObject("Mask", root);
        maskGo.transform.Stretch();
        var raw = maskGo.AddComponent<RawImage>();
        raw.color = new Color(1, 1, 1, 0);
        var maskButton = maskGo.AddComponent<Button>();
        // A layer, not a control: no press or disabled tint on the darkening.
        maskButton.colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, 0f);
        var mask = maskGo.AddComponent<MaskManager>();
        mask.rawImage = raw;
        mask.button = maskButton;
        var ui = new GameObject("UI", root);
        ui.transform.Stretch();

        var manager = new TutorialManager { uI = ui, maskManager = mask };
        var patch = BuildTapPatch(ui, manager);
        var pointer = BuildPointer(ui);
        manager.tutorialPointer = pointer;
        var aliens = Characters.Select(Art.Picture).Where(s => s != null).Select(s => s!).ToArray();
        var upper = BuildBubble(ui, "Bubble Upper", UpperBubbleY, rightToLeft, aliens, text, manager);
        var lower = BuildBubble(ui, "Bubble Lower", LowerBubbleY, rightToLeft, aliens, text, manager);
        manager.tutorialBubbles = new[] { upper.bubble, lower.bubble };
        // The darkening under the bubble that shows is hidden by its card: left out, not blended for nothing.
        raw.coveredBy = new[] { upper.card, lower.card };
        raw.coverInset = BubbleCornerRadius + 2f;
        maskButton.onClick.AddListener(manager.Next);

        var stepsComponent = root.AddComponent<TutorialSteps>();
        var nextCaption = text("tutorial_next") ?? "Next";
        for (var s = 0; s < steps.Count; s++)
        {
            var plan = steps[s];
            var step = new TutorialSteps.Step { messageKey = plan.messageKey };
            foreach (var t in plan.targets)
                if (t != null) step.targets.Add(t);
            var last = s == steps.Count - 1;
            var caption = plan.nextKey != null ? text(plan.nextKey) ?? nextCaption : nextCaption;
            step.events.AddListener(() =>
            {
                // The layer always stops taps reaching the screen below; in a tap step only the patch moves on.
                mask.Activate(true);
                if (plan.tapTarget) maskButton.interactable = false;
            });
            step.events.AddListener(pointer.Hide);
            step.events.AddListener(() =>
            {
                foreach (var b in new[] { upper, lower })
                {
                    b.next.text = caption;
                    b.skip.SetActive(!last);
                }
            });
            step.events.AddListener(() =>
            {
                var k = plan.upperBubble is { } upperOne ? (upperOne ? 0 : 1) : ChooseBubble(manager.tutorialBubbles, step.targets);
                manager.ShowBubble(k);
                PopIn(manager.tutorialBubbles[k].transform);
            });
            if (plan.point) step.events.AddListener(() => manager.PointAtTarget(0));
            if (plan.tapTarget) step.events.AddListener(() => CoverFirstTarget(patch, step.targets));
            else step.events.AddListener(() => patch.Activate(false));
            stepsComponent.steps.Add(step);
        }
        manager.tutorialSteps = stepsComponent;
        manager.postEvents.AddListener(pointer.Hide);
        manager.postEvents.AddListener(() => patch.Activate(false));
        // Added last: its first load switches the overlay off once everything in it exists.
        root.AddComponent(manager);
        return manager;
    }

    // Each new message springs in, so the player sees that the bubble changed even when it stays in place.
    private static void PopIn(RectTransform bubble)
    {
        bubble.KillTweens(complete: true);
        bubble.localScale = new Vector3(0.92f, 0.92f, 1f);
        bubble.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>The bubble that hides the least of the targets (the lower one when they tie).</summary>
    public static int ChooseBubble(TutorialBubble[] bubbles, IReadOnlyList<RectTransform> targets)
    {
        var best = -1;
        var bestCover = float.PositiveInfinity;
        for (var k = bubbles.Length - 1; k >= 0; k--)
        {
            var area = bubbles[k].uI?.transform.worldBounds;
            if (area == null) continue;
            var cover = 0f;
            foreach (var t in targets) cover += Overlap(area.Value, t.worldBounds);
            if (cover < bestCover)
            {
                best = k;
                bestCover = cover;
            }
        }
        return Math.Max(best, 0);
    }

    private static float Overlap(Rect a, Rect b)
    {
        var w = MathF.Min(a.x + a.width, b.x + b.width) - MathF.Max(a.x, b.x);
        var h = MathF.Min(a.y + a.height, b.y + b.height) - MathF.Max(a.y, b.y);
        return w > 0 && h > 0 ? w * h : 0f;
    }

    // The patch lies over the step's first target and takes the tap meant for it, so that the element under
    // the darkening is never pressed for real (a tutorial tap must not pick a picture).
    private static void CoverFirstTarget(TutorialTarget patch, List<RectTransform> targets)
    {
        if (targets.Count == 0)
        {
            patch.Activate(false);
            return;
        }
        var bounds = targets[0].worldBounds;
        var t = patch.transform;
        t.anchorMin = t.anchorMax = t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(bounds.width, bounds.height);
        t.position = new Vector2(bounds.x + bounds.width * 0.5f, bounds.y + bounds.height * 0.5f);
        patch.Activate(true);
    }

    private static TutorialTarget BuildTapPatch(GameObject ui, TutorialManager manager)
    {
        var go = new GameObject("Tap Target", ui);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, 0f);
        button.onClick.AddListener(manager.Next);
        return go.AddComponent(new TutorialTarget { target = image });
    }

    private static TutorialPointer BuildPointer(GameObject ui)
    {
        var holder = new GameObject("Pointer Holder", ui);
        var pointer = holder.AddComponent<TutorialPointer>();
        var go = new GameObject("Pointer", ui);
        UIBuilder.Place(go, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var ring = new GameObject("Ring", go);
        ring.transform.Stretch();
        var ringImage = ring.AddComponent<Image>();
        ringImage.shape = ImageShape.Ellipse;
        ringImage.fillCenter = false;
        ringImage.outlineWidth = 10f;
        ringImage.outlineColor = Accent;
        ringImage.color = Color.White;
        ringImage.raycastTarget = false;
        // The ring breathes and the arrow bobs towards the target: they catch the eye without hiding it.
        ring.transform.TweenScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var arrowHolder = new GameObject("Arrow Holder", go);
        arrowHolder.transform.Stretch();
        var arrowGo = new GameObject("Arrow", arrowHolder);
        UIBuilder.Place(arrowGo, new Vector2(0.5f, 1f), new Vector2(0, 85), new Vector2(90, 90));
        var arrow = arrowGo.AddComponent<TriangleGraphic>();
        arrow.color = Accent;
        arrow.raycastTarget = false;
        arrowGo.transform.TweenAnchorPosY(55f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        pointer.rectTransPointer = go.transform;
        pointer.rectTransArrow = arrowHolder.transform;
        pointer.rectTransArea = ui.transform;
        pointer.ringSizeRange = new Vector2(170, 380);
        go.SetActive(false);
        return pointer;
    }

    private sealed record BubbleParts(TutorialBubble bubble, Image card, Text next, GameObject skip);

    private static BubbleParts BuildBubble(GameObject ui, string name, float y, bool rightToLeft, Sprite[] aliens, Func<string, string?> text,
        TutorialManager manager)
    {
        var root = new GameObject(name, ui);
        UIBuilder.Place(root, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(BubbleWidth, BubbleHeight));
        var card = UIBuilder.CreatePanel(root, "Card", Card, BubbleCornerRadius);
        card.transform.Stretch();
        card.shadowColor = new Color(0, 0, 0, 0.5f);
        card.shadowBlur = 36f;
        // The card takes its own taps, so reading the bubble never moves on by accident.
        card.raycastTarget = true;

        // Mirrored in Arabic: the character on the reading side, the message after it, the buttons at the end.
        var start = rightToLeft ? 1f : 0f;
        var end = 1f - start;
        var inward = rightToLeft ? -1f : 1f;
        var badge = UIBuilder.CreatePanel(root, "Character Badge", Accent, 0f);
        badge.shape = ImageShape.Ellipse;
        badge.raycastTarget = false;
        UIBuilder.Place(badge.gameObject, new Vector2(start, 1f), new Vector2(inward * 40, -40), new Vector2(180, 180), new Vector2(start, 1f));
        var alien = new GameObject("Character", badge.gameObject);
        UIBuilder.Place(alien, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136, 136));
        var image = alien.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (aliens.Length > 0) image.sprite = aliens[0];
        else image.color = Color.Clear;

        // Between the badge and the far edge, above the buttons.
        var messageGo = new GameObject("Message", root);
        UIBuilder.Place(messageGo, new Vector2(end, 1f), new Vector2(-inward * 44, -44), new Vector2(BubbleWidth - 44 - 40 - 180 - 36, BubbleHeight - 44 - 40 - 124 - 32),
            new Vector2(end, 1f));
        var message = messageGo.AddComponent<Text>();
        message.fontSize = 46f;
        message.autoSize = true;
        message.minFontSize = 36f;
        message.color = Ink;
        message.wrap = true;
        message.lineSpacing = rightToLeft ? 1.3f : 1.15f;
        message.alignment = rightToLeft ? TextAlignment.TopRight : TextAlignment.TopLeft;
        message.isRightToLeftText = rightToLeft;
        message.richText = true;
        message.raycastTarget = false;

        var next = UIBuilder.CreateButton(root, "Next", text("tutorial_next") ?? "Next", Accent, Ink, 44f);
        UIBuilder.Place(next.gameObject, new Vector2(end, 0f), new Vector2(-inward * 40, 40), new Vector2(320, 124), new Vector2(end, 0f));
        next.GetComponent<Image>()!.cornerRadius = 62f;
        var caption = next.gameObject.GetComponentInChildren<Text>()!;
        caption.bold = true;
        caption.isRightToLeftText = rightToLeft;
        next.onClick.AddListener(manager.Next);

        // Quieter than Next: an outlined pill on the other side.
        var skip = UIBuilder.CreateButton(root, "Skip", text("tutorial_skip") ?? "Skip tutorial", Card, Ink.WithAlpha(0.75f), 38f);
        UIBuilder.Place(skip.gameObject, new Vector2(start, 0f), new Vector2(inward * 40, 40), new Vector2(320, 124), new Vector2(start, 0f));
        var skipImage = skip.GetComponent<Image>()!;
        skipImage.cornerRadius = 62f;
        skipImage.outlineWidth = 4f;
        skipImage.outlineColor = Ink.WithAlpha(0.35f);
        skipImage.shadowColor = Color.Clear;
        skip.gameObject.GetComponentInChildren<Text>()!.isRightToLeftText = rightToLeft;
        skip.onClick.AddListener(manager.Skip);

        var bubble = root.AddComponent(new TutorialBubble
        {
            uI = root,
            imageAlien = image,
            textMessage = message,
            // One guide throughout; a new face at every step reads as a new speaker.
            randomAlien = false,
            spriteAliens = aliens,
        });
        return new BubbleParts(bubble, card, caption, skip.gameObject);
    }
}
