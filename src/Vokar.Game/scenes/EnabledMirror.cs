using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Draws a graphic only while another one is drawn (a frame that belongs to a picture that may be switched off).</summary>
public class EnabledMirror : Component
{
    public Graphic? source;
    public Graphic? target;

    protected override void Start() => Mirror();

    protected override void LateUpdate() => Mirror();

    private void Mirror()
    {
        if (source != null && target != null && target.enabled != source.enabled) target.enabled = source.enabled;
    }
}
