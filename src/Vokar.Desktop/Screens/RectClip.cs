using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Desktop.Screens;

/// <summary>Clips everything below its object to its rectangle.</summary>
public sealed class RectClip : Component, IClipper
{
    public bool isClipping => enabled;
}
