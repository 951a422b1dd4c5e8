using System.Numerics;

namespace Vokar.Engine;

/// <summary>One vertex of the UI mesh: canvas position (y up), texture coordinate (0,0 = top-left of the image) and colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>A run of triangles drawn with one texture (null = plain colour) inside one clip rectangle.</summary>
public struct DrawCommand
{
    public Texture2D? texture;
    public int indexStart;
    public int indexCount;

    /// <summary>Canvas-space clip rectangle, or null for none.</summary>
    public Rect? clip;
}

/// <summary>
/// The frame's UI as triangles, in draw order. The engine fills it; the backend draws it command by
/// command. Buffers are reused from frame to frame, so steady frames do not allocate.
/// </summary>
public sealed class DrawList
{
    // Sized for a full board of tiles with their shadows and outlines (about 32 000 vertices), so the first
    // frame that shows one does not grow the buffers through several doublings.
    private UIVertex[] vertices = new UIVertex[65536];
    private int[] indices = new int[131072];
    private readonly List<DrawCommand> commands = new(256);
    private readonly List<Rect> clipStack = new(8);

    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The clip in force (intersection of the pushed ones), or null.</summary>
    public Rect? currentClip => clipStack.Count > 0 ? clipStack[^1] : null;

    /// <summary>
    /// The colour the frame starts from, or null for the backend's own. Set when an opaque layer covers the whole
    /// canvas: clearing to its colour costs far less than blending it over everything below.
    /// </summary>
    public Color? clearColor { get; private set; }

    public void Clear()
    {
        DiscardDrawn();
        clipStack.Clear();
    }

    /// <summary>
    /// Forgets every triangle added so far (the clips in force stay) and starts the frame from a plain colour:
    /// for an opaque layer over the whole canvas, which hides everything drawn before it.
    /// </summary>
    public void CoverWith(Color color)
    {
        DiscardDrawn();
        clearColor = color;
    }

    private void DiscardDrawn()
    {
        vertexCount = 0;
        indexCount = 0;
        commands.Clear();
        clearColor = null;
    }

    /// <summary>Clips what follows to a canvas rectangle (intersected with the current clip).</summary>
    public void PushClip(Rect clip)
    {
        var c = clipStack.Count > 0 ? clipStack[^1].Intersect(clip) : clip;
        clipStack.Add(c);
    }

    public void PopClip()
    {
        if (clipStack.Count > 0) clipStack.RemoveAt(clipStack.Count - 1);
    }

    /// <summary>Adds a vertex and returns its index; pair with <see cref="AddTriangle"/>.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = new UIVertex(position, uv, color);
        return vertexCount++;
    }

    /// <summary>
    /// Appends <paramref name="count"/> vertices for the caller to fill and returns them; the first one's index is
    /// <paramref name="first"/>. For meshes and text, which add hundreds of vertices at a time.
    /// </summary>
    public Span<UIVertex> AddVertices(int count, out int first)
    {
        if (vertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + count));
        first = vertexCount;
        vertexCount += count;
        return vertices.AsSpan(first, count);
    }

    /// <summary>
    /// Appends <paramref name="count"/> indices (whole triangles) to the run of the given texture for the caller to
    /// fill, and returns them: one run lookup for a batch, where <see cref="AddTriangle"/> does one per triangle.
    /// </summary>
    public Span<int> AddIndices(Texture2D? texture, int count)
    {
        if (indexCount + count > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + count));
        Open(texture, count);
        var start = indexCount;
        indexCount += count;
        return indices.AsSpan(start, count);
    }

    /// <summary>Adds a triangle of vertex indices to the run of the given texture.</summary>
    public void AddTriangle(Texture2D? texture, int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        Open(texture, 3);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>Adds a quad from four corners (lower-left, upper-left, upper-right, lower-right) with uvs.</summary>
    public void AddQuad(Texture2D? texture, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Color color,
        Vector2 uvLL, Vector2 uvUL, Vector2 uvUR, Vector2 uvLR)
    {
        var a = AddVertex(ll, uvLL, color);
        var b = AddVertex(ul, uvUL, color);
        var c = AddVertex(ur, uvUR, color);
        var d = AddVertex(lr, uvLR, color);
        AddTriangle(texture, a, b, c);
        AddTriangle(texture, a, c, d);
    }

    /// <summary>Adds an axis-aligned quad over a canvas rectangle with the whole texture.</summary>
    public void AddRect(Texture2D? texture, Rect r, Color color) =>
        AddQuad(texture, new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin), color,
            new(0, 1), new(0, 0), new(1, 0), new(1, 1));

    /// <summary>
    /// The canvas area the triangles cover, counted once per triangle (overlaps count again) and cut to each
    /// command's clip and to the canvas: the pixels a renderer blends, in canvas units. Vertices are clamped to
    /// the clip, which is exact for the axis-aligned quads most of a UI is made of.
    /// </summary>
    public double CoveredArea(Vector2 canvasSize)
    {
        var canvas = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        var sum = 0.0;
        for (var c = 0; c < commands.Count; c++)
        {
            var command = commands[c];
            var r = command.clip is { } k ? k.Intersect(canvas) : canvas;
            if (r.width <= 0 || r.height <= 0) continue;
            var end = command.indexStart + command.indexCount;
            for (var i = command.indexStart; i < end; i += 3)
            {
                var a = vertices[indices[i]].position;
                var b = vertices[indices[i + 1]].position;
                var d = vertices[indices[i + 2]].position;
                a = Clamp(a, r);
                b = Clamp(b, r);
                d = Clamp(d, r);
                sum += Math.Abs((double)(b.X - a.X) * (d.Y - a.Y) - (double)(d.X - a.X) * (b.Y - a.Y)) * 0.5;
            }
        }
        return sum;
    }

    private static Vector2 Clamp(Vector2 p, Rect r) => new(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));

    private void Open(Texture2D? texture, int count)
    {
        var clip = currentClip;
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.texture == texture && last.clip == clip && last.indexStart + last.indexCount == indexCount)
            {
                last.indexCount += count;
                commands[^1] = last;
                return;
            }
        }
        commands.Add(new DrawCommand { texture = texture, indexStart = indexCount, indexCount = count, clip = clip });
    }
}
