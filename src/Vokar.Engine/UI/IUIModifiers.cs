namespace Vokar.Engine.UI;

/// <summary>A component that clips everything below its object to its rectangle (masks, scroll viewports).</summary>
public interface IClipper
{
    /// <summary>Whether clipping is in force now.</summary>
    bool isClipping { get; }
}

/// <summary>A component that scales the opacity of everything below its object (canvas groups).</summary>
public interface IGroupAlpha
{
    /// <summary>The factor applied to descendants' alpha (0..1).</summary>
    float groupAlpha { get; }
}
