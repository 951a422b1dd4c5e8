using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Vokar.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vokar.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded the first time a texture is drawn, uploaded again when its
/// version changes, freed when the texture is disposed (through the release queue) and at shutdown.
/// Keyed by texture id; the upload record is also kept in the texture's backend handle.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Upload> uploads = new();
    private readonly Logger log;

    public TextureCache(Logger log) => this.log = log;

    /// <summary>Number of textures currently uploaded.</summary>
    public int count => uploads.Count;

    /// <summary>The GPU texture for an engine texture, uploading or refreshing it as needed; null if it cannot be drawn.</summary>
    public GpuTexture? Resolve(EngineTexture texture)
    {
        if (texture.disposed) return null;
        if (!uploads.TryGetValue(texture.id, out var upload))
        {
            var gpu = UploadPixels(texture);
            if (gpu.Id == 0)
            {
                log.Error($"Texture '{texture.name}' ({texture.width} x {texture.height}) could not be uploaded.");
                return null;
            }
            upload = new Upload(gpu, texture.version, texture.filterMode);
            uploads[texture.id] = upload;
            texture.backendHandle = upload;
            // Clamped, so bilinear sampling at an image's edge does not pull in the opposite edge.
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            ApplyFilter(upload);
            // What can be made again from its source need not stay in memory beside its upload.
            texture.LetPixelsGo();
            return gpu;
        }
        if (upload.version != texture.version)
        {
            unsafe
            {
                fixed (byte* p = texture.pixels) RL.UpdateTexture(upload.texture, p);
            }
            upload.version = texture.version;
        }
        if (upload.filter != texture.filterMode)
        {
            upload.filter = texture.filterMode;
            ApplyFilter(upload);
        }
        return upload.texture;
    }

    /// <summary>Frees the uploads of textures disposed since the last call.</summary>
    public void ProcessReleases()
    {
        while (TextureReleases.TryTake(out var texture)) Free(texture);
    }

    private void Free(EngineTexture texture)
    {
        if (!uploads.Remove(texture.id, out var upload)) return;
        RL.UnloadTexture(upload.texture);
        if (ReferenceEquals(texture.backendHandle, upload)) texture.backendHandle = null;
    }

    private static unsafe GpuTexture UploadPixels(EngineTexture texture)
    {
        fixed (byte* p = texture.pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = texture.format == TexelFormat.GrayAlpha16 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    private static void ApplyFilter(Upload upload) =>
        RL.SetTextureFilter(upload.texture, upload.filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);

    public void Dispose()
    {
        foreach (var upload in uploads.Values) RL.UnloadTexture(upload.texture);
        uploads.Clear();
    }

    private sealed class Upload(GpuTexture texture, int version, FilterMode filter)
    {
        public readonly GpuTexture texture = texture;
        public int version = version;
        public FilterMode filter = filter;
    }
}
