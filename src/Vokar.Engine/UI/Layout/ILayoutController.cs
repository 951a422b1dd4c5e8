namespace Vokar.Engine.UI;

/// <summary>A component that sizes or places rectangles once per frame (layout groups, fitters).</summary>
public interface ILayoutController
{
    /// <summary>Fitters run before the groups of the same object, deeper objects before shallower ones.</summary>
    int layoutOrder { get; }

    /// <summary>Applies the layout now; writes transforms only where they change.</summary>
    void ApplyLayout();
}
