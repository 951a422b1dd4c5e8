namespace Vokar.Engine.UI;

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,

    /// <summary>Exactly <c>constraintCount</c> columns.</summary>
    FixedColumnCount,

    /// <summary>Exactly <c>constraintCount</c> rows.</summary>
    FixedRowCount,
}
