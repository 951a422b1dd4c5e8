using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The tutorial's darkening layer: a full-screen picture, one texel per <see cref="UnitsPerTexel"/> canvas units
/// each way, covered everywhere but over the rectangles of the current step's targets. The pictures are made in
/// advance, one per second, each filled on a worker so no frame of the board pays for them, and never more than
/// one ahead of the step shown: a step's picture goes when the next step shows. Rectangles are taken in
/// <see cref="rectTransCanvas"/>'s space, or in world space (which is canvas space) when it is not set.
/// </summary>
public class MaskManager : Component
{
    public RectTransform? rectTransMask;
    public Button? button;
    public RawImage? rawImage;
    public Rect rectMask;
    public int canvasWidth;
    public int canvasHeight;
    public Dictionary<List<RectTransform>, Texture2D> cachedMasks = new(ReferenceEqualityComparer.Instance);
    public RectTransform? rectTransCanvas;
    public Color colorMasked = new(0.04f, 0.05f, 0.14f, 0.85f);
    public Color colorUnMasked = new(0, 0, 0, 0);

    /// <summary>
    /// Canvas units a mask texel spans each way. The layer is flat colour with rectangular holes, so a coarse
    /// picture drawn unfiltered looks the same, its hole edges on a 4-unit grid (2 pixels in the default window):
    /// a step's picture is half a megabyte and fills in a fraction of a millisecond, not 8 MB at one texel a unit.
    /// </summary>
    public const int UnitsPerTexel = 4;

    /// <summary>Textures made by <see cref="CacheMasks"/> so far (tests and diagnostics).</summary>
    public int cachedCount { get; private set; }

    private Texture2D? uncached;

    protected override void Awake()
    {
        rectTransMask ??= transform;
        rawImage ??= GetComponent<RawImage>();
        button ??= GetComponent<Button>();
        cachedMasks = new Dictionary<List<RectTransform>, Texture2D>(ReferenceEqualityComparer.Instance);
    }

    protected override void Start()
    {
        Hide();
        Activate(false);
        Measure();
    }

    /// <summary>Takes the layer's own rectangle in canvas coordinates and sizes the mask pictures to it.</summary>
    public void Measure()
    {
        if (rectTransMask == null) return;
        rectMask = RectOf(rectTransMask);
        canvasWidth = (int)MathF.Round(rectMask.width);
        canvasHeight = (int)MathF.Round(rectMask.height);
    }

    /// <summary>Whether the layer catches taps (and its button can be pressed).</summary>
    public void Activate(bool active)
    {
        if (rawImage != null) rawImage.raycastTarget = active;
        if (button != null) button.interactable = active;
    }

    /// <summary>Takes the picture off and makes the layer transparent and tap-through.</summary>
    public void Hide()
    {
        Activate(false);
        if (rawImage == null) return;
        rawImage.texture = null;
        rawImage.color = new Color(1, 1, 1, 0);
        ReleaseUncached();
    }

    protected override void OnDestroy() => ReleaseMasks();

    /// <summary>
    /// Frees every mask picture (each a full-canvas texture with its upload); for when the
    /// tutorial is over. A later <see cref="Mask"/> computes what it needs again.
    /// </summary>
    public void ReleaseMasks()
    {
        StopAllRoutines();
        ReleaseUncached();
        if (rawImage != null) rawImage.texture = null;
        foreach (var texture in cachedMasks.Values) texture.Dispose();
        cachedMasks.Clear();
    }

    // The steps run forward once, so the cached picture of the step being left is not shown again; a list
    // shown again after all gets a picture made on the spot.
    private void ReleaseShown(Texture2D? next)
    {
        if (rawImage?.texture is not { } shown || shown == next || shown == uncached) return;
        foreach (var (list, texture) in cachedMasks)
        {
            if (texture != shown) continue;
            cachedMasks.Remove(list);
            shown.Dispose();
            return;
        }
    }

    // A picture made on the spot for a step shown before its cache was ready belongs to nobody else.
    private void ReleaseUncached()
    {
        uncached?.Dispose();
        uncached = null;
    }

    /// <summary>Covers the screen except over <paramref name="targets"/>, with the cached picture of this very list when there is one.</summary>
    public void Mask(List<RectTransform>? targets)
    {
        if (canvasWidth <= 0 || canvasHeight <= 0) Measure();
        Texture2D? texture = null;
        if (targets != null) cachedMasks.TryGetValue(targets, out texture);
        ReleaseShown(texture);
        ReleaseUncached();
        if (texture == null) texture = uncached = CreateMask(targets);
        if (rawImage == null) return;
        rawImage.texture = texture;
        rawImage.color = new Color(1, 1, 1, 1);
    }

    /// <summary>
    /// Makes the pictures of the given lists in order, one each second and only while no other made picture
    /// waits to be shown: the targets are measured on the main thread then, and the picture is filled from
    /// those rectangles on a worker and taken in a few frames later. A tutorial read to its end so holds the
    /// picture shown and the next one, not every step's, and no frame that draws one fills it.
    /// </summary>
    public void CacheMasks(List<List<RectTransform>> masks) => StartRoutine(Caching(masks));

    private IEnumerator Caching(List<List<RectTransform>> masks)
    {
        foreach (var targets in masks)
        {
            yield return new WaitForSeconds(1f);
            while (WaitingToShow() > 0) yield return null;
            if (canvasWidth <= 0 || canvasHeight <= 0) Measure();
            var (w, h, rects) = (TexelsWide, TexelsHigh, TargetRects(targets));
            var (masked, open) = (colorMasked, colorUnMasked);
            var filling = Task.Run(() => FilledPixels(w, h, rects, masked, open));
            yield return new WaitUntil(() => filling.IsCompleted);
            if (!filling.IsCompletedSuccessfully)
            {
                Log.Error($"MaskManager: a tutorial mask could not be made ({filling.Exception?.GetBaseException().Message}); the step makes its own.");
                continue;
            }
            // Filled already; after its upload lets the pixels go, a later read fills them again.
            var texture = new Texture2D(w, h, filling.Result, () => FilledPixels(w, h, rects, masked, open))
            {
                name = "Tutorial Mask",
                filterMode = FilterMode.Point,
            };
            if (cachedMasks.TryGetValue(targets, out var old))
            {
                // The replaced picture may be on screen now: it goes when the layer next changes.
                if (rawImage != null && rawImage.texture == old)
                {
                    ReleaseUncached();
                    uncached = old;
                }
                else
                {
                    old.Dispose();
                }
            }
            cachedMasks[targets] = texture;
            cachedCount++;
        }
    }

    /// <summary>A new picture of the layer's size for the targets, filled when first drawn or read.</summary>
    public Texture2D CreateMask(List<RectTransform>? targets) =>
        FilledOnFirstUse(TexelsWide, TexelsHigh, TargetRects(targets), colorMasked, colorUnMasked);

    private int TexelsWide => Math.Max(1, (canvasWidth + UnitsPerTexel - 1) / UnitsPerTexel);
    private int TexelsHigh => Math.Max(1, (canvasHeight + UnitsPerTexel - 1) / UnitsPerTexel);

    // The targets' rectangles relative to the layer's lower-left corner, in texels: every texel a target touches
    // is open, so a hole never covers the edge of its target (read from the transforms: main thread only).
    private List<Rect> TargetRects(List<RectTransform>? targets)
    {
        var rects = new List<Rect>();
        if (targets == null) return rects;
        foreach (var t in targets)
        {
            if (t == null) continue;
            var r = RectOf(t);
            var x0 = MathF.Floor((r.x - rectMask.x) / UnitsPerTexel);
            var y0 = MathF.Floor((r.y - rectMask.y) / UnitsPerTexel);
            var x1 = MathF.Floor((r.x - rectMask.x + r.width) / UnitsPerTexel);
            var y1 = MathF.Floor((r.y - rectMask.y + r.height) / UnitsPerTexel);
            rects.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
        }
        return rects;
    }

    // Made pictures not on screen now.
    private int WaitingToShow()
    {
        var count = 0;
        foreach (var texture in cachedMasks.Values)
        {
            if (texture != rawImage?.texture) count++;
        }
        return count;
    }

    // Touches nothing but its arguments, so it may run on any thread.
    private static byte[] FilledPixels(int w, int h, List<Rect> rects, Color masked, Color open)
    {
        var pixels = new byte[w * h * 4];
        Fill(rects, masked, open, pixels, w, h);
        return pixels;
    }

    // Filled when first drawn (and again if read after its upload let the pixels go), from rectangles measured now.
    private static Texture2D FilledOnFirstUse(int w, int h, List<Rect> rects, Color masked, Color open) =>
        new(w, h, () => FilledPixels(w, h, rects, masked, open)) { name = "Tutorial Mask", filterMode = FilterMode.Point };

    /// <summary>
    /// Fills a picture for target rectangles given relative to its bottom-left corner: texel (i, j), row 0 at the
    /// bottom, is <paramref name="unMasked"/> where some rectangle r has r.x ≤ i ≤ r.x + r.width and
    /// r.y ≤ j ≤ r.y + r.height (edges included), <paramref name="masked"/> elsewhere. The picture stores its top
    /// row first, so row j lands on the picture's row height − 1 − j.
    /// </summary>
    public static void Fill(IReadOnlyList<Rect> rects, Color masked, Color unMasked, Texture2D texture) =>
        Fill(rects, masked, unMasked, texture.pixels, texture.width, texture.height);

    private static void Fill(IReadOnlyList<Rect> rects, Color masked, Color unMasked, Span<byte> pixels, int w, int h)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(pixels);
        var covered = Packed(masked);
        var open = Packed(unMasked);
        texels.Fill(covered);
        // The integer columns inside [x, x + width] are ceil(x) to floor(x + width): the same texels as testing
        // each one, found once per row and rectangle.
        for (var j = 0; j < h; j++)
        {
            var row = texels.Slice((h - 1 - j) * w, w);
            foreach (var r in rects)
            {
                if (!(r.y <= j && j <= r.y + r.height)) continue;
                var from = (int)Math.Max(0, MathF.Ceiling(r.x));
                var to = (int)Math.Min(w - 1, MathF.Floor(r.x + r.width));
                if (from <= to) row.Slice(from, to - from + 1).Fill(open);
            }
        }
    }

    // One texel's RGBA bytes as they lie in the picture's buffer, rounded as the picture rounds them.
    private static uint Packed(Color c)
    {
        Span<byte> rgba = stackalloc byte[4] { ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a) };
        return MemoryMarshal.Read<uint>(rgba);
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);

    /// <summary>An element's rectangle in the canvas's space, from its four world corners.</summary>
    public Rect RectOf(RectTransform element)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        element.GetWorldCorners(c);
        if (rectTransCanvas != null)
        {
            for (var k = 0; k < 4; k++) c[k] = rectTransCanvas.WorldToLocal(c[k]);
        }
        return new Rect(c[0].X, c[0].Y, MathF.Abs(c[2].X - c[1].X), MathF.Abs(c[3].Y - c[2].Y));
    }
}
