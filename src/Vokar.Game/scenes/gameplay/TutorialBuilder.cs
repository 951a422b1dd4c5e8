using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Lays out a tutorial overlay: the darkening layer (a tap on it moves on), two speech bubbles (upper and lower
/// half) with a character and a Next button, a Skip button and a pulsing pointer. Each step shows one bubble,
/// lets the layer take taps, and points at its first target when asked.
/// </summary>
public static class TutorialBuilder
{
    public static readonly Color Card = Color.Hex("#F5F6FF");
    public static readonly Color Ink = Color.Hex("#1B1F4B");
    public static readonly Color Accent = Color.Hex("#FFC83D");

    /// <summary>One step as the screen authors it.</summary>
    public sealed record StepSpec(string messageKey, RectTransform?[] targets, bool upperBubble, bool point);

    /// <summary>The characters that speak in the bubbles.</summary>
    public static readonly string[] Characters = { "robot-face", "owl", "fox-face", "panda-face" };

    /// <summary>Builds the overlay (hidden) stretched over <paramref name="parent"/>; <paramref name="text"/> gives a key's text.</summary>
    public static TutorialManager Build(GameObject parent, IReadOnlyList<StepSpec> steps, bool rightToLeft, Func<string, string?> text)
    {
        var log = parent.runtime.log;
        var root = new GameObject("Tutorial", parent);
        root.transform.Stretch();
        // The layer lives beside the overlay's root: it clears itself when hidden, and it must have started
        // (and measured itself) before the first step masks the screen.
        var maskGo = new GameObject("Mask", root);
        maskGo.transform.Stretch();
        var raw = maskGo.AddComponent<RawImage>();
        raw.color = new Color(1, 1, 1, 0);
        var maskButton = maskGo.AddComponent<Button>();
        var mask = maskGo.AddComponent<MaskManager>();
        mask.rawImage = raw;
        mask.button = maskButton;
        var ui = new GameObject("UI", root);
        ui.transform.Stretch();

        var pointer = BuildPointer(ui);
        var aliens = Characters.Select(c => GameIcons.Load(c, log)).Where(s => s != null).Select(s => s!).ToArray();
        var manager = new TutorialManager { uI = ui, maskManager = mask, tutorialPointer = pointer };
        var upper = BuildBubble(ui, "Bubble Upper", 1420f, rightToLeft, aliens, text, manager);
        var lower = BuildBubble(ui, "Bubble Lower", 620f, rightToLeft, aliens, text, manager);
        manager.tutorialBubbles = new[] { upper, lower };
        maskButton.onClick.AddListener(manager.Next);

        var skip = UIBuilder.CreateButton(ui, "Skip", text("tutorial_skip") ?? "Skip tutorial", new Color(1, 1, 1, 0.16f), Color.White, 40f);
        UIBuilder.Place(skip.gameObject, new Vector2(rightToLeft ? 0f : 1f, 1f), new Vector2(rightToLeft ? 40 : -40, -60), new Vector2(380, 120),
            new Vector2(rightToLeft ? 0f : 1f, 1f));
        skip.GetComponent<Image>()!.cornerRadius = 60f;
        skip.gameObject.GetComponentInChildren<Text>()!.isRightToLeftText = rightToLeft;
        skip.onClick.AddListener(manager.Skip);

        var stepsComponent = root.AddComponent<TutorialSteps>();
        foreach (var spec in steps)
        {
            var step = new TutorialSteps.Step { messageKey = spec.messageKey };
            foreach (var t in spec.targets)
                if (t != null) step.targets.Add(t);
            var bubble = spec.upperBubble ? 0 : 1;
            var point = spec.point;
            step.events.AddListener(() => mask.Activate(true));
            step.events.AddListener(pointer.Hide);
            step.events.AddListener(() => manager.ShowBubble(bubble));
            if (point) step.events.AddListener(() => manager.PointAtTarget(0));
            stepsComponent.steps.Add(step);
        }
        manager.tutorialSteps = stepsComponent;
        manager.postEvents.AddListener(pointer.Hide);
        // Added last: its first load switches the overlay off once everything in it exists.
        root.AddComponent(manager);
        return manager;
    }

    private static TutorialPointer BuildPointer(GameObject ui)
    {
        var holder = new GameObject("Pointer Holder", ui);
        var pointer = holder.AddComponent<TutorialPointer>();
        var go = new GameObject("Pointer", ui);
        UIBuilder.Place(go, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var ring = go.AddComponent<Image>();
        ring.shape = ImageShape.Ellipse;
        ring.fillCenter = false;
        ring.outlineWidth = 10f;
        ring.outlineColor = Accent;
        ring.color = Color.White;
        ring.raycastTarget = false;
        var arrowGo = new GameObject("Arrow", go);
        UIBuilder.Place(arrowGo, new Vector2(0.5f, 1f), new Vector2(0, 70), new Vector2(90, 90));
        var arrow = arrowGo.AddComponent<TriangleGraphic>();
        arrow.color = Accent;
        arrow.raycastTarget = false;
        // A gentle bob draws the eye without hiding what it points at.
        arrowGo.transform.TweenAnchorPosY(100f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        pointer.rectTransPointer = go.transform;
        go.SetActive(false);
        return pointer;
    }

    private static TutorialBubble BuildBubble(GameObject ui, string name, float y, bool rightToLeft, Sprite[] aliens, Func<string, string?> text,
        TutorialManager manager)
    {
        var root = new GameObject(name, ui);
        UIBuilder.Place(root, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(1000, 440));
        var card = UIBuilder.CreatePanel(root, "Card", Card, 40f);
        card.transform.Stretch();
        card.shadowColor = new Color(0, 0, 0, 0.5f);
        card.shadowBlur = 36f;
        card.raycastTarget = true;

        var side = rightToLeft ? -1f : 1f;
        var badge = UIBuilder.CreatePanel(root, "Character Badge", Accent, 0f);
        badge.shape = ImageShape.Ellipse;
        badge.raycastTarget = false;
        UIBuilder.Place(badge.gameObject, new Vector2(rightToLeft ? 1f : 0f, 1f), new Vector2(side * 130, -130), new Vector2(200, 200));
        var alien = new GameObject("Character", badge.gameObject);
        UIBuilder.Place(alien, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        var image = alien.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (aliens.Length > 0) image.sprite = aliens[0];
        else image.color = Color.Clear;

        var messageGo = new GameObject("Message", root);
        UIBuilder.Place(messageGo, new Vector2(rightToLeft ? 0f : 1f, 1f), new Vector2(-side * 30, -36), new Vector2(720, 250),
            new Vector2(rightToLeft ? 0f : 1f, 1f));
        var message = messageGo.AddComponent<Text>();
        message.fontSize = 44f;
        message.color = Ink;
        message.wrap = true;
        message.lineSpacing = rightToLeft ? 1.3f : 1.15f;
        message.alignment = rightToLeft ? TextAlignment.TopRight : TextAlignment.TopLeft;
        message.isRightToLeftText = rightToLeft;
        message.richText = true;
        message.raycastTarget = false;

        var next = UIBuilder.CreateButton(root, "Next", text("tutorial_next") ?? "Next", Accent, Ink, 46f);
        UIBuilder.Place(next.gameObject, new Vector2(rightToLeft ? 0f : 1f, 0f), new Vector2(-side * 40, 36), new Vector2(300, 124),
            new Vector2(rightToLeft ? 0f : 1f, 0f));
        next.GetComponent<Image>()!.cornerRadius = 62f;
        var caption = next.gameObject.GetComponentInChildren<Text>()!;
        caption.bold = true;
        caption.isRightToLeftText = rightToLeft;
        next.onClick.AddListener(manager.Next);

        var bubble = root.AddComponent(new TutorialBubble
        {
            uI = root,
            imageAlien = image,
            textMessage = message,
            randomAlien = aliens.Length > 1,
            spriteAliens = aliens,
        });
        return bubble;
    }
}
