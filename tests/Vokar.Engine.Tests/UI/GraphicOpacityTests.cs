/*
 * Checks that a graphic's canvasAlpha scales the alpha it is drawn with, but neither its child's
 * alpha nor its stored colour. The test builds a translucent parent with an opaque child, sets the
 * opacity after the first step and reads the alphas from the vertices of a fresh draw list.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public sealed class GraphicOpacityTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The drawn alpha is 0.8 times the opacity, so 0.5 gives 0.4. An opacity of 3 is held to 1 and
    /// gives 0.8, not 2.4. The value -1 marks a parent that must add no vertices.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0f, -1f)]
    [InlineData(3f, 0.8f)]
    public void RendererOpacityScalesOnlyItsOwnGraphicAndLeavesTheColourAlone(float canvasAlpha, float drawnAlpha)
    {
        Image parent = null!, child = null!;
        host.runtime.scenes.Register("S", scene =>
        {
            var go = scene.CreateObject("Tile");
            go.transform.sizeDelta = new Vector2(100, 100);
            parent = go.AddComponent<Image>();
            parent.color = Color.White.WithAlpha(0.8f);
            var c = new GameObject("Label", go);
            c.transform.sizeDelta = new Vector2(50, 50);
            child = c.AddComponent<Image>();
            child.color = Color.Hex("#FF0000");
        });
        host.runtime.scenes.LoadNow("S");
        host.Step();
        parent.canvasAlpha = canvasAlpha;
        var list = new DrawList();
        UIRenderer.Build(host.runtime, list);

        // Sorted distinct values make the result independent of vertex count and drawing order.
        var alphas = list.Vertices.ToArray().Select(v => v.color.a).Distinct().OrderBy(a => a).ToArray();
        // The child always draws whole; the tile draws at colour alpha times its own opacity, or not at all.
        Assert.Equal(drawnAlpha < 0 ? new[] { 1f } : new[] { drawnAlpha, 1f }, alphas, new Tolerance());
        Assert.Equal(0.8f, parent.color.a);
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;
        /// <summary>
        /// Constant, so that nearly equal floats never differ by hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
