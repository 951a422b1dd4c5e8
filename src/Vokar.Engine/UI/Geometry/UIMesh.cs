using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// A graphic's triangles in its own space, kept between frames so an unchanged widget only has to be
/// transformed into the draw list. Each triangle is either textured (with the graphic's texture) or plain.
/// Buffers grow and are reused; clearing does not free them.
/// </summary>
public sealed class UIMesh
{
    private UIVertex[] vertices = new UIVertex[4];
    private int[] indices = new int[6];
    private bool[] textured = new bool[2];

    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    public int triangleCount => indexCount / 3;

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Whether triangle <paramref name="triangle"/> samples the texture.</summary>
    public bool IsTextured(int triangle) => textured[triangle];

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>
    /// Makes room for that many more vertices and triangles in one step, so a mesh built from a known count of
    /// rings is allocated once at its size rather than through a chain of doublings.
    /// </summary>
    public void Reserve(int moreVertices, int moreTriangles)
    {
        if (vertexCount + moreVertices > vertices.Length) Array.Resize(ref vertices, vertexCount + moreVertices);
        if (indexCount + moreTriangles * 3 > indices.Length) Array.Resize(ref indices, indexCount + moreTriangles * 3);
        if (indexCount / 3 + moreTriangles > textured.Length) Array.Resize(ref textured, indexCount / 3 + moreTriangles);
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = new UIVertex(position, uv, color);
        return vertexCount++;
    }

    public int AddVertex(in UIVertex v)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = v;
        return vertexCount++;
    }

    public ref UIVertex Vertex(int index) => ref vertices[index];

    public void AddTriangle(int a, int b, int c, bool isTextured)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        var t = indexCount / 3;
        if (t >= textured.Length) Array.Resize(ref textured, textured.Length * 2);
        textured[t] = isTextured;
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>Adds a quad from lower-left, upper-left, upper-right, lower-right corners.</summary>
    public void AddQuad(UIVertex ll, UIVertex ul, UIVertex ur, UIVertex lr, bool isTextured)
    {
        var a = AddVertex(ll);
        var b = AddVertex(ul);
        var c = AddVertex(ur);
        var d = AddVertex(lr);
        AddTriangle(a, b, c, isTextured);
        AddTriangle(a, c, d, isTextured);
    }

    /// <summary>Removes triangles from <paramref name="start"/> on (vertices stay until the next clear).</summary>
    internal void TruncateTriangles(int start) => indexCount = start * 3;

    /// <summary>Moves triangles [from, from + count) down to index <paramref name="to"/>.</summary>
    internal void MoveTriangles(int from, int count, int to)
    {
        if (from == to) return;
        Array.Copy(indices, from * 3, indices, to * 3, count * 3);
        Array.Copy(textured, from, textured, to, count);
        indexCount = (to + count) * 3;
    }

    /// <summary>Total area of the triangles (for tests and diagnostics).</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i < indexCount; i += 3)
        {
            var a = vertices[indices[i]].position;
            var b = vertices[indices[i + 1]].position;
            var c = vertices[indices[i + 2]].position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    /// <summary>Adds the triangles to a draw list through a matrix, alpha scaled by the group opacity.</summary>
    public void AppendTo(DrawList list, in Matrix4x4 m, Texture2D? texture, float alpha)
    {
        if (indexCount == 0) return;
        var drawn = list.AddVertices(vertexCount, out var baseIndex);
        for (var i = 0; i < drawn.Length; i++)
        {
            ref var v = ref vertices[i];
            var p = new Vector2(v.position.X * m.M11 + v.position.Y * m.M21 + m.M41, v.position.X * m.M12 + v.position.Y * m.M22 + m.M42);
            var c = v.color;
            drawn[i] = new UIVertex(p, v.uv, alpha >= 1f ? c : c.WithAlpha(c.a * alpha));
        }
        // Triangles go over in runs of the same texture: a shape's shadow, fill and outline are each one run.
        var triangles = indexCount / 3;
        for (var t = 0; t < triangles;)
        {
            var isTextured = textured[t];
            var end = t + 1;
            while (end < triangles && textured[end] == isTextured) end++;
            var run = list.AddIndices(isTextured ? texture : null, (end - t) * 3);
            var source = indices.AsSpan(t * 3, run.Length);
            for (var k = 0; k < run.Length; k++) run[k] = baseIndex + source[k];
            t = end;
        }
    }
}
