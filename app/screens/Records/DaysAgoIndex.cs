namespace TessaroApp.Screens.Records;

/// <summary>The day a statistics row stands for: the all-time total, today, or up to six days ago.</summary>
public enum DaysAgoIndex
{
    /// <summary>The all-time total.</summary>
    Sum = -1,

    /// <summary>Today.</summary>
    Today = 0,

    /// <summary>Yesterday.</summary>
    DaysAgo1 = 1,

    /// <summary>Two days ago.</summary>
    DaysAgo2 = 2,

    /// <summary>Three days ago.</summary>
    DaysAgo3 = 3,

    /// <summary>Four days ago.</summary>
    DaysAgo4 = 4,

    /// <summary>Five days ago.</summary>
    DaysAgo5 = 5,

    /// <summary>Six days ago.</summary>
    DaysAgo6 = 6,
}
