using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.UI;

/// <summary>A raycast filter that lets pointer hits through exactly while its object is active in the hierarchy.</summary>
public class IgnoreUiRaycastWhenInactive : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 canvasPoint) => gameObject.activeInHierarchy;
}
