using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Draws a frame's draw list with immediate-mode triangles into the bound render target, which has the
/// canvas's size: canvas y (up) becomes target y (down), each command gets its texture (white when none)
/// and its clip rectangle as a scissor.
/// </summary>
public sealed class DrawListRenderer
{
    // Triangles per immediate-mode run; the batch is flushed between runs when it would overflow.
    private const int TrianglesPerRun = 1024;

    private readonly TextureCache textures;

    public DrawListRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>
    /// Draws every command of the list; call between BeginTextureMode and EndTextureMode. The target has the
    /// canvas's shape at <paramref name="scale"/> pixels per canvas unit.
    /// </summary>
    public void Draw(DrawList list, float canvasHeight, float scale = 1f)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        var commands = list.Commands;
        var whiteId = Rlgl.GetTextureIdDefault();
        Rect? scissor = null;
        var scissorOn = false;
        // Whatever drew last left its own colour and coordinate behind: force the first of each.
        var color = 0u;
        var uv = new System.Numerics.Vector2(float.NaN);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        if (scale != 1f) Rlgl.Scalef(scale, scale, 1f);
        for (var c = 0; c < commands.Count; c++)
        {
            var command = commands[c];
            if (command.indexCount <= 0) continue;
            var textureId = whiteId;
            if (command.texture != null)
            {
                var gpu = textures.Resolve(command.texture);
                if (gpu == null) continue;
                textureId = gpu.Value.Id;
            }
            if (command.clip != scissor)
            {
                scissor = command.clip;
                scissorOn = ApplyScissor(scissor, canvasHeight, scale, scissorOn);
            }
            if (scissor is { } s && (s.width <= 0 || s.height <= 0)) continue;

            Rlgl.SetTexture(textureId);
            var end = command.indexStart + command.indexCount;
            for (var start = command.indexStart; start < end; start += TrianglesPerRun * 3)
            {
                var runEnd = Math.Min(end, start + TrianglesPerRun * 3);
                Rlgl.CheckRenderBatchLimit(runEnd - start);
                // Begin resets the texture when the draw mode changes, so the texture is set again inside it.
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(textureId);
                for (var i = start; i < runEnd; i++)
                {
                    ref readonly var v = ref vertices[indices[i]];
                    // rlgl stamps its current colour and texture coordinate on every vertex, so they are
                    // only sent when they change: most neighbouring vertices share them.
                    var packed = Pack(v.color);
                    if (packed != color)
                    {
                        color = packed;
                        Rlgl.Color4ub((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));
                    }
                    if (v.uv != uv)
                    {
                        uv = v.uv;
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                    }
                    Rlgl.Vertex2f(v.position.X, canvasHeight - v.position.Y);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        if (scissorOn) RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool ApplyScissor(Rect? clip, float canvasHeight, float scale, bool wasOn)
    {
        if (clip is not { } r)
        {
            if (wasOn) RL.EndScissorMode();
            return false;
        }
        // Whole pixels that cover the clip; the target's rows run from the top.
        var x0 = (int)MathF.Floor(r.xMin * scale);
        var x1 = (int)MathF.Ceiling(r.xMax * scale);
        var top = (int)MathF.Floor((canvasHeight - r.yMax) * scale);
        var bottom = (int)MathF.Ceiling((canvasHeight - r.yMin) * scale);
        RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        return true;
    }

    private static uint Pack(Color c) =>
        ToByte(c.r) | (uint)ToByte(c.g) << 8 | (uint)ToByte(c.b) << 16 | (uint)ToByte(c.a) << 24;

    private static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}
