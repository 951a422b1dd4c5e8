namespace Vokar.Engine;

/// <summary>How a texture's pixels are laid out in <see cref="Texture2D.pixels"/>.</summary>
public enum TexelFormat
{
    /// <summary>Red, green, blue, alpha: 4 bytes a pixel.</summary>
    Rgba32,

    /// <summary>Grey, alpha: 2 bytes a pixel, drawn as (grey, grey, grey, alpha).</summary>
    GrayAlpha16,
}

/// <summary>How a texture is sampled when scaled.</summary>
public enum FilterMode
{
    Bilinear,
    Point,
}

/// <summary>
/// A picture in memory as RGBA bytes, rows top first. The backend uploads it the first time it is drawn
/// and again after <see cref="MarkChanged"/>; <see cref="Dispose"/> releases the upload too, as does the
/// collector for an uploaded texture nothing refers to any more.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static int nextId;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixelData = rgba ?? new byte[width * height * 4];
        if (pixelData.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        id = Interlocked.Increment(ref nextId);
        // Only an uploaded texture needs its finalizer (see backendHandle).
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A texture whose pixels <paramref name="source"/> makes the first time they are read (drawn, shrunk,
    /// encoded), on whichever thread reads them, and again after <see cref="LetPixelsGo"/>: a set of pictures of
    /// which only a few are ever shown (the flags, say) then holds none decoded beyond their uploads. A source that fails or gives a buffer of the wrong size
    /// leaves the texture transparent; reporting why is the source's business.
    /// </summary>
    public Texture2D(int width, int height, Func<byte[]?> source) : this(width, height, null, source)
    {
    }

    /// <summary>
    /// A texture holding <paramref name="rgba"/> now (null: made on first read) that <paramref name="source"/>
    /// can make again after <see cref="LetPixelsGo"/>, e.g. a picture shrunk from bytes kept anyway.
    /// </summary>
    public Texture2D(int width, int height, byte[]? rgba, Func<byte[]?> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        ArgumentNullException.ThrowIfNull(source);
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        this.width = width;
        this.height = height;
        pixelData = rgba;
        pixelSource = source;
        pixelLock = new Lock();
        id = Interlocked.Increment(ref nextId);
        GC.SuppressFinalize(this);
    }

    // A texture dropped without Dispose would keep its upload for the rest of the run: its finalizer hands it
    // to the release queue, which the backend empties on the main thread.
    ~Texture2D()
    {
        if (disposed || handle == null) return;
        disposed = true;
        TextureReleases.Enqueue(this);
    }

    /// <summary>
    /// A grey-and-alpha texture, all clear black: half the bytes of RGBA, for pictures whose colour is one grey
    /// (the glyph atlas: white, coverage in alpha). Only the texture's own pixel calls and the backend read it.
    /// </summary>
    public static Texture2D GrayAlpha(int width, int height) => new(width, height, TexelFormat.GrayAlpha16);

    private Texture2D(int width, int height, TexelFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        this.format = format;
        pixelData = new byte[width * height * bytesPerPixel];
        id = Interlocked.Increment(ref nextId);
        GC.SuppressFinalize(this);
    }

    /// <summary>How <see cref="pixels"/> is laid out.</summary>
    public TexelFormat format { get; }

    /// <summary>Bytes a pixel in <see cref="pixels"/>: 4, or 2 for a grey-and-alpha texture.</summary>
    public int bytesPerPixel => format == TexelFormat.GrayAlpha16 ? 2 : 4;

    /// <summary>A process-unique id, for backends that key uploads by texture.</summary>
    public int id { get; }

    public int width { get; }
    public int height { get; }

    /// <summary>RGBA, 4 bytes a pixel (grey and alpha, 2 bytes, for <see cref="TexelFormat.GrayAlpha16"/>), rows top first.</summary>
    public byte[] pixels => pixelData ?? MakePixels();

    /// <summary>False while the pixels of a texture made from a source are not made (yet, or again).</summary>
    public bool hasPixels => pixelData != null;

    private volatile byte[]? pixelData;
    private Func<byte[]?>? pixelSource;
    // Only a texture made from a source has one: the others never make pixels.
    private readonly Lock? pixelLock;

    private byte[] MakePixels()
    {
        lock (pixelLock!)
        {
            if (pixelData != null) return pixelData;
            byte[]? made = null;
            try
            {
                made = pixelSource?.Invoke();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The source reports its own failures; a throwing one still leaves a drawable texture.
            }
            if (made != null && made.Length == width * height * 4) return pixelData = made;
            // Nothing to make them again from: the blank buffer stays.
            pixelSource = null;
            return pixelData = new byte[width * height * 4];
        }
    }

    /// <summary>
    /// Lets go of the pixels of a texture made from a source, which makes them again if they are read later;
    /// the backend calls it once it has uploaded them. Does nothing to any other texture, nor to one whose pixels
    /// were changed through <see cref="SetPixel"/> or <see cref="MarkChanged"/>. Returns whether they went.
    /// A texture from a source is read-only: writes straight into <see cref="pixels"/> would be lost here.
    /// </summary>
    public bool LetPixelsGo()
    {
        if (pixelLock == null) return false;
        lock (pixelLock)
        {
            if (pixelSource == null || edited || pixelData == null) return false;
            pixelData = null;
            return true;
        }
    }

    private bool edited;

    public string name { get; set; } = "";

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend re-uploads.</summary>
    public int version { get; private set; }

    public bool disposed { get; private set; }

    /// <summary>Whatever the backend keeps for the upload.</summary>
    public object? backendHandle
    {
        get => handle;
        set
        {
            handle = value;
            if (value != null && !disposed) GC.ReRegisterForFinalize(this);
        }
    }

    private object? handle;

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged()
    {
        edited = true;
        version++;
    }

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        if (format == TexelFormat.GrayAlpha16)
        {
            var g = (y * width + x) * 2;
            return Color.FromBytes(pixels[g], pixels[g], pixels[g], pixels[g + 1]);
        }
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        edited = true;
        if (format == TexelFormat.GrayAlpha16)
        {
            // The grey of a colour with equal channels; others keep their red.
            var g = (y * width + x) * 2;
            pixels[g] = ToByte(c.r);
            pixels[g + 1] = ToByte(c.a);
            return;
        }
        var i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);

    /// <summary>A 1 x 1 texture of one colour.</summary>
    public static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, c);
        return t;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        GC.SuppressFinalize(this);
        TextureReleases.Enqueue(this);
    }
}

/// <summary>Textures disposed since the backend last looked; it frees their uploads.</summary>
public static class TextureReleases
{
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Texture2D> queue = new();

    internal static void Enqueue(Texture2D t)
    {
        if (t.backendHandle != null) queue.Enqueue(t);
    }

    /// <summary>Takes the next disposed texture whose upload must be freed.</summary>
    public static bool TryTake(out Texture2D texture) => queue.TryDequeue(out texture!);
}
