namespace Engine.UI;

/// <summary>How a grid layout decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the group's width.</summary>
    Flexible,

    /// <summary>A fixed number of columns.</summary>
    FixedColumnCount,

    /// <summary>A fixed number of rows; columns follow from the child count.</summary>
    FixedRowCount,
}
