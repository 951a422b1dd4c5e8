using System.Numerics;
using Vokar.Engine.Text;
using UIText = Vokar.Engine.UI.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>A headless runtime with the game's fonts registered, making labels of a given size.</summary>
internal sealed class LabelFixture : IDisposable
{
    public LabelFixture(int atlasPageSize = 1024)
    {
        host = new HeadlessHost();
        fonts = host.runtime.AddSystem(TextTestFonts.Registry(host.log, atlasPageSize));
    }

    public HeadlessHost host { get; }
    public FontRegistry fonts { get; }

    /// <summary>A label centred on the canvas with the given rectangle size.</summary>
    public UIText Label(string text, float width, float height, float fontSize = 48, GameObject? parent = null)
    {
        var go = parent == null ? host.runtime.CreateObject("label") : new GameObject("label", parent);
        go.transform.anchorMin = go.transform.anchorMax = new Vector2(0.5f, 0.5f);
        go.transform.pivot = new Vector2(0.5f, 0.5f);
        go.transform.sizeDelta = new Vector2(width, height);
        var t = go.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        return t;
    }

    public void Dispose()
    {
        fonts.Dispose();
        host.Dispose();
    }
}
