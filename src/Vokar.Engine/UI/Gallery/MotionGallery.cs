/*
 * Builds a page of endlessly animated shapes, two text samples and a button that plays a
 * full-screen transition. Build lays everything out and hands each shape to a GalleryMotion
 * component, which only queues it; the animations begin when that component's Start runs. The kind
 * string links the two halves, serving as the cell's name, its label and the case Begin selects.
 * The transition is separate: it tweens a cutoff on a material that is set as the runtime's screen
 * material just while it plays.
 */
using System.Collections;
using System.Numerics;
using Vokar.Engine.Text;
using Vokar.Engine.Tweening;

namespace Vokar.Engine.UI;

/// <summary>
/// The second gallery page: a running tween of each kind, labels in English and Arabic, and the screen
/// transition covering and uncovering the picture in a pattern. For looking at motion and text, and for the
/// window test.
/// </summary>
public static class MotionGallery
{
    public const string SceneName = "Gallery Motion";

    /// <summary>The transition material the page drives (also what the renderer draws through).</summary>
    public const string TransitionShader = "transition";

    public static void Build(Scene scene)
    {
        UIBuilder.CreateEventSystem(scene);
        var root = scene.CreateObject("Motion Gallery");
        root.transform.Stretch();
        root.AddComponent<Image>().color = Gallery.Night;
        var title = UIBuilder.CreateLabel(root, "Title", "Motion and text", 84f, Color.White);
        title.bold = true;
        UIBuilder.Place(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 120));

        var grid = UIBuilder.CreatePanel(root, "Tweens Card", Gallery.Indigo);
        UIBuilder.Place(grid.gameObject, new Vector2(0.5f, 1), new Vector2(0, -690), new Vector2(1000, 1000));
        var motion = root.AddComponent<GalleryMotion>();
        // Each name must match a case in Begin; one without a case would still get a cell and a
        // label, but its shape would stay still without any error.
        string[] kinds = ["Move", "Scale", "Rotate", "Size", "Colour", "Fade", "Fill", "Punch", "Shake", "Yoyo", "Spin", "Delayed"];
        for (var i = 0; i < kinds.Length; i++)
        {
            var cell = new GameObject(kinds[i], grid.gameObject);
            // Three columns, filled row by row: i = 5 is column 2, row 1, at (830, -370). Twelve
            // kinds make four rows, the last at -850.
            UIBuilder.Place(cell, new Vector2(0, 1), new Vector2(170 + (i % 3) * 330, -130 - (i / 3) * 240), new Vector2(300, 220));
            var label = UIBuilder.CreateLabel(cell, "Label", kinds[i], 38f, Gallery.Lime);
            label.transform.anchorMin = Vector2.Zero;
            label.transform.anchorMax = new Vector2(1, 0);
            label.transform.pivot = new Vector2(0.5f, 0);
            label.transform.sizeDelta = new Vector2(0, 56);
            var shape = UIBuilder.CreatePanel(cell, "Shape", i % 2 == 0 ? Gallery.Sunflower : Gallery.Correct, 24f);
            UIBuilder.Place(shape.gameObject, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(110, 110));
            motion.Animate(kinds[i], shape);
        }

        var words = UIBuilder.CreatePanel(root, "Text Card", Gallery.Indigo);
        UIBuilder.Place(words.gameObject, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(1000, 380), new Vector2(0.5f, 0));
        var english = UIBuilder.CreateLabel(words.gameObject, "English", "Tap every picture that starts with the letter B.", 46f,
            Color.White, TextAlignment.TopLeft);
        // The offsets split the 380 high card: English runs from 190 to 350 above the bottom edge,
        // Arabic from 30 to 180, so the two never overlap.
        english.transform.offsetMin = new Vector2(40, 190);
        english.transform.offsetMax = new Vector2(-40, -30);
        var arabic = UIBuilder.CreateLabel(words.gameObject, "Arabic", "اضغط على كل صورة تبدأ بحرف الباء، لديك 120 ثانية!", 46f,
            Gallery.Lime, TextAlignment.TopRight);
        arabic.isRightToLeftText = true;
        arabic.transform.offsetMin = new Vector2(40, 30);
        arabic.transform.offsetMax = new Vector2(-40, -200);

        var cover = UIBuilder.CreateButton(root, "Transition Button", "Play transition", Gallery.Sunflower);
        UIBuilder.Place(cover.gameObject, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(600, 130));
        cover.onClick.AddListener(motion.PlayTransition);
    }

    /// <summary>A radial pattern: the cover grows from the centre outwards.</summary>
    public static Texture2D RadialPattern(int size = 128)
    {
        var t = new Texture2D(size, size) { name = "radial" };
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Dividing by just over half the diagonal keeps the corners inside the range. For
                // 128, c is 63.5, a corner lies about 89.80 away and the divisor is about 89.85,
                // giving 0.999; the middle is near 0. The size must be above 1, since c is a
                // divisor.
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c * 1.415f);
                var v = Math.Clamp(d, 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v, 1));
            }
        }
        return t;
    }

    /// <summary>Runs the page's animations and its transition.</summary>
    private sealed class GalleryMotion : Component
    {
        private readonly List<(string kind, Image image)> pending = new();
        private Material? material;

        public void Animate(string kind, Image image) => pending.Add((kind, image));

        /// <summary>
        /// Nothing else drains the queue, so a shape passed to Animate after this has run would not
        /// be animated.
        /// </summary>
        protected internal override void Start()
        {
            foreach (var (kind, image) in pending) Begin(kind, image);
            pending.Clear();
        }

        private void Begin(string kind, Image image)
        {
            var t = image.transform;
            // Read once before any tween moves the shape, so Move and Yoyo swing between this
            // resting place and a fixed offset from it.
            var home = t.anchoredPosition;
            switch (kind)
            {
                case "Move": t.TweenAnchorPos(home + new Vector2(80, 0), 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case "Scale": t.TweenScale(1.3f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                case "Rotate": t.TweenRotate(new Vector3(0, 0, 90), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad); break;
                case "Size": t.TweenSizeDelta(new Vector2(170, 70), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutCubic); break;
                case "Colour": image.TweenColor(Gallery.Wrong, 0.9f).SetLoops(-1, LoopType.Yoyo); break;
                case "Fade": image.TweenFade(0.1f, 0.9f).SetLoops(-1, LoopType.Yoyo); break;
                case "Fill":
                    // The image must be of the Filled type for its fill amount to have a visible
                    // effect.
                    image.type = ImageType.Filled;
                    image.fillMethod = FillMethod.Radial360;
                    runtime.Tweens().To(() => image.fillAmount, v => image.fillAmount = v, 0f, 1.2f, image).SetLoops(-1, LoopType.Yoyo);
                    break;
                // A punch is a single half-second tween, so a routine starts a new one every 1.2
                // seconds, leaving about 0.7 at rest. Shake works the same way.
                case "Punch": StartRoutine(Repeating(() => t.TweenPunchScale(new Vector3(0.4f, 0.4f, 0), 0.5f))); break;
                case "Shake": StartRoutine(Repeating(() => t.TweenShakeAnchorPos(new Vector2(24, 24), 0.5f))); break;
                case "Yoyo": t.TweenAnchorPos(home + new Vector2(0, 40), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce); break;
                case "Spin": t.TweenRotate(new Vector3(0, 0, -360), 1.5f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear); break;
                // The shape starts out Correct green, which isn't Lime, so the first call turns it
                // Lime, the next Sunflower, and it alternates between those two from then on.
                case "Delayed": StartRoutine(Repeating(() => runtime.Tweens().DelayedCall(0.4f, () => image.color = image.color == Gallery.Lime ? Gallery.Sunflower : Gallery.Lime))); break;
            }
        }

        /// <summary>
        /// Starts the effect before waiting, so the first one plays at once. The loop has no exit
        /// and lasts as long as the routine is run.
        /// </summary>
        private static IEnumerator Repeating(Func<object> start)
        {
            var pause = new WaitForSeconds(1.2f);
            while (true)
            {
                start();
                yield return pause;
            }
        }

        /// <summary>Covers the screen in night blue through a radial pattern, then uncovers it.</summary>
        public void PlayTransition()
        {
            // Kept between clicks, so the 128 by 128 pattern is filled pixel by pixel only once.
            material ??= NewMaterial();
            runtime.screenMaterial = material;
            // A click during a running transition would otherwise leave two tweens writing the
            // same cutoff, and the older one's completion would remove the screen material too
            // early.
            material.KillTweens();
            // Two yoyo loops of 0.5 seconds take the cutoff from 0 to 1 and back, one second in
            // all; completion then takes the material off the screen.
            runtime.Tweens().To(() => material.GetFloat("_Cutoff"), v => material.SetFloat("_Cutoff", v), 1f, 0.5f, material)
                .SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine)
                .OnComplete(() => runtime.screenMaterial = null);
        }

        private static Material NewMaterial()
        {
            var m = new Material(TransitionShader);
            // The tween reads its starting value from the material, so this zero makes the first
            // transition begin with the picture uncovered.
            m.SetFloat("_Cutoff", 0f);
            m.SetColor("_Color", Gallery.Night);
            m.SetTexture("_TransitionTex", RadialPattern());
            return m;
        }
    }
}
