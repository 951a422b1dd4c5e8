namespace Vokar.Engine.UI;

/// <summary>Something that knows the size its content wants (a layout group, a text label's wrapper).</summary>
public interface ILayoutSource
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}
