namespace Vokar.Engine.UI;

/// <summary>Stacks active children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override bool isVertical => true;
}
