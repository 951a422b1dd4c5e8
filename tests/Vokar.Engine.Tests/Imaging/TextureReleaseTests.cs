using System.Runtime.CompilerServices;

namespace Vokar.Engine.Tests.Imaging;

public class TextureReleaseTests
{
    // Made in a method of their own so no local keeps them reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (int uploaded, int drawnNever, int disposed) Drop()
    {
        var uploaded = new Texture2D(2, 2) { backendHandle = new object() };
        var drawnNever = new Texture2D(2, 2);
        var disposed = new Texture2D(2, 2) { backendHandle = new object() };
        disposed.Dispose();
        return (uploaded.id, drawnNever.id, disposed.id);
    }

    [Fact]
    public void An_uploaded_texture_dropped_without_dispose_reaches_the_release_queue_once()
    {
        var (uploaded, drawnNever, disposed) = Drop();
        var released = new List<int>();
        for (var round = 0; round < 10 && !released.Contains(uploaded); round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            while (TextureReleases.TryTake(out var t)) released.Add(t.id);
        }

        Assert.Single(released, id => id == uploaded);
        Assert.DoesNotContain(drawnNever, released); // nothing on the GPU to free
        Assert.Single(released, id => id == disposed); // queued by its Dispose, not again by the collector
    }
}
