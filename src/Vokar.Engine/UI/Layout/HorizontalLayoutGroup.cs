namespace Vokar.Engine.UI;

/// <summary>Stacks active children from left to right.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool isVertical => false;
}
