namespace Vokar.Engine.UI;

/// <summary>A component that answers the Escape key itself while it is up (a window with its own ways back).</summary>
public interface IEscapeHandler
{
    /// <summary>Whether Escape is this component's now; the keyboard navigation then leaves it alone.</summary>
    bool handlesEscape { get; }
}
