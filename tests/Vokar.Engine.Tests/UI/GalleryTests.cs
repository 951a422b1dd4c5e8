/*
 * Loads the Gallery scene in a headless host and checks it as a whole: its widgets exist, it
 * draws, and steady frames allocate nothing. LoadGallery registers and loads the scene, steps it
 * and builds a first draw list; the caller takes over the host and must dispose it.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class GalleryTests
{
    private static (HeadlessHost host, DrawList list) LoadGallery()
    {
        var host = new HeadlessHost();
        host.runtime.scenes.Register("Gallery", Gallery.Build);
        host.runtime.scenes.LoadNow("Gallery");
        host.Step(3);
        var list = new DrawList();
        UIRenderer.Build(host.runtime, list);
        return (host, list);
    }

    [Fact]
    public void Gallery_builds_every_widget_and_draws_without_errors()
    {
        var (host, list) = LoadGallery();
        using var _ = host;
        var rt = host.runtime;
        Assert.NotNull(rt.FindObjectOfType<Button>());
        Assert.NotNull(rt.FindObjectOfType<Slider>());
        Assert.NotNull(rt.FindObjectOfType<ScrollRect>());
        Assert.NotNull(rt.FindObjectOfType<InputField>());
        Assert.NotNull(rt.FindObjectOfType<Dropdown>());
        Assert.NotNull(rt.FindObjectOfType<Toggle>());
        Assert.Equal(0.5f, rt.FindObjectOfType<CanvasGroup>()!.alpha);
        Assert.True(list.indexCount > 1000);
        Assert.Contains(list.Commands, c => c.clip != null); // the scroll view's viewport
        Assert.False(host.log.Contains("failed"));
        var scroll = rt.FindObjectOfType<ScrollRect>()!;
        // Five rows of 300, four gaps of 24 and padding of 24 at both ends come to 1644.
        Assert.Equal(5 * 300 + 4 * 24 + 2 * 24, scroll.content!.rect.height, 1); // 15 tiles in rows of 3
    }

    [Fact]
    public void Steady_frames_with_a_moving_pointer_do_not_allocate()
    {
        var (host, list) = LoadGallery();
        using var _ = host;
        var input = host.runtime.input;
        // Moves the pointer through x 200 to 690 and y 600 to 890 so that hover states keep
        // changing. The draw list from loading is reused, since a new one per frame would itself
        // allocate.
        void Frame(int i)
        {
            input.pointerPosition = new Vector2(200 + i % 50 * 10, 600 + i % 30 * 10); // over the scroll view's tiles
            host.Step();
            UIRenderer.Build(host.runtime, list);
        }
        for (var i = 0; i < 120; i++) Frame(i); // let tint fades and caches settle
        Assert.Equal(0, Allocations.Least(() =>
        {
            // Repeats the same 120 positions as the warm-up, so the measured frames meet no state
            // for the first time.
            for (var i = 0; i < 120; i++) Frame(i);
        }));
    }
}
