using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Draws a frame's draw list into the bound render target, which has the canvas's shape: canvas y (up) becomes
/// target y (down), each command gets its texture (white when none) and its clip rectangle as a scissor. The
/// frame's triangles go to the GPU in one vertex buffer upload, then each command is one draw call with the
/// default shader: a board's tens of thousands of vertices would otherwise be that many native calls.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    // OpenGL enumerants the vertex layout names.
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Between the target's near (0) and far (1) planes, clear of both.
    private const float Depth = -0.5f;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct GpuVertex
    {
        public float x, y, z, u, v;
        public uint color;
    }

    private static readonly int VertexSize = Marshal.SizeOf<GpuVertex>();

    private readonly TextureCache textures;
    // Sized for a full board (the draw list starts at the same size), so a game's first board allocates nothing here.
    private GpuVertex[] staged = new GpuVertex[131072];
    private uint vertexArray;
    private uint vertexBuffer;
    private int bufferVertices;

    public DrawListRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>
    /// Draws every command of the list; call between BeginTextureMode and EndTextureMode. The target has the
    /// canvas's shape at <paramref name="scale"/> pixels per canvas unit.
    /// </summary>
    public unsafe void Draw(DrawList list, float canvasHeight, float scale = 1f)
    {
        // Whatever was queued through the immediate batch goes first, in its order.
        Rlgl.DrawRenderBatchActive();
        var vertices = list.Vertices;
        var indices = list.Indices;
        var commands = list.Commands;
        var count = indices.Length;
        if (count == 0) return;
        Stage(vertices, indices, canvasHeight, scale);
        var locs = Rlgl.GetShaderLocsDefault();
        Upload(count, locs);

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp],
            Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Bind(locs);
        Rlgl.ActiveTextureSlot(0);

        var whiteId = Rlgl.GetTextureIdDefault();
        Rect? scissor = null;
        var scissorOn = false;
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
                scissorOn = ApplyScissor(scissor, scale, scissorOn);
            }
            if (scissor is { } s && (s.width <= 0 || s.height <= 0)) continue;
            Rlgl.EnableTexture(textureId);
            Rlgl.DrawVertexArray(command.indexStart, command.indexCount);
        }
        Rlgl.DisableTexture();
        Unbind(locs);
        Rlgl.DisableShader();
        if (scissorOn) Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    // One vertex per index, in target pixels (y down), colours as bytes: each command is then a plain run.
    private void Stage(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, float canvasHeight, float scale)
    {
        // A quarter more than asked, so a board that grows by a few tiles does not re-create it.
        if (staged.Length < indices.Length) staged = new GpuVertex[indices.Length + indices.Length / 4];
        var lastColor = new Color(float.NaN, 0f, 0f, 0f);
        var packed = 0u;
        for (var i = 0; i < indices.Length; i++)
        {
            ref readonly var v = ref vertices[indices[i]];
            // Neighbouring vertices mostly share a colour: pack it once for the run.
            if (v.color.r != lastColor.r || v.color.g != lastColor.g || v.color.b != lastColor.b || v.color.a != lastColor.a)
            {
                lastColor = v.color;
                packed = Pack(v.color);
            }
            staged[i] = new GpuVertex
            {
                x = v.position.X * scale,
                y = (canvasHeight - v.position.Y) * scale,
                z = Depth,
                u = v.uv.X,
                v = v.uv.Y,
                color = packed,
            };
        }
    }

    private unsafe void Upload(int count, int* locs)
    {
        fixed (GpuVertex* data = staged)
        {
            if (vertexBuffer != 0 && count <= bufferVertices)
            {
                Rlgl.UpdateVertexBuffer(vertexBuffer, data, count * VertexSize, 0);
                return;
            }
            FreeBuffers();
            // Room for the largest frame so far and then some, so a growing board re-creates it rarely.
            bufferVertices = Math.Max(count, staged.Length);
            vertexArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vertexArray);
            vertexBuffer = Rlgl.LoadVertexBuffer(null, bufferVertices * VertexSize, true);
            Rlgl.UpdateVertexBuffer(vertexBuffer, data, count * VertexSize, 0);
            if (vertexArray != 0)
            {
                Attributes(locs);
                Rlgl.DisableVertexArray();
            }
        }
    }

    private unsafe void Bind(int* locs)
    {
        // Without vertex array objects the layout is given again at every use.
        if (Rlgl.EnableVertexArray(vertexArray)) return;
        Rlgl.EnableVertexBuffer(vertexBuffer);
        Attributes(locs);
    }

    private unsafe void Unbind(int* locs)
    {
        if (vertexArray != 0)
        {
            Rlgl.DisableVertexArray();
            return;
        }
        Rlgl.DisableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition]);
        Rlgl.DisableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01]);
        Rlgl.DisableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor]);
        Rlgl.DisableVertexBuffer();
    }

    private static unsafe void Attributes(int* locs)
    {
        var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, GlFloat, false, VertexSize, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, VertexSize, 12);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, VertexSize, 20);
        Rlgl.EnableVertexAttribute(color);
    }

    private void FreeBuffers()
    {
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        vertexBuffer = 0;
        vertexArray = 0;
        bufferVertices = 0;
    }

    /// <summary>Frees the vertex buffer; call before the window closes.</summary>
    public void Dispose() => FreeBuffers();

    // The scissor is set on the GL state directly: the library's scissor mode flushes its batch first, which
    // also unbinds the shader these draws use.
    private static bool ApplyScissor(Rect? clip, float scale, bool wasOn)
    {
        if (clip is not { } r)
        {
            if (wasOn) Rlgl.DisableScissorTest();
            return false;
        }
        // Whole pixels that cover the clip. GL counts rows from the bottom, as the canvas does.
        var x0 = (int)MathF.Floor(r.xMin * scale);
        var x1 = (int)MathF.Ceiling(r.xMax * scale);
        var y0 = (int)MathF.Floor(r.yMin * scale);
        var y1 = (int)MathF.Ceiling(r.yMax * scale);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        return true;
    }

    private static uint Pack(Color c) =>
        ToByte(c.r) | (uint)ToByte(c.g) << 8 | (uint)ToByte(c.b) << 16 | (uint)ToByte(c.a) << 24;

    private static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}
