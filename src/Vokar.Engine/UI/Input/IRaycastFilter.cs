using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>Lets a component veto pointer hits on its object (and everything below it).</summary>
public interface IRaycastFilter
{
    /// <summary>Called by the UI input dispatcher.</summary>
    bool IsRaycastLocationValid(Vector2 canvasPoint);
}
