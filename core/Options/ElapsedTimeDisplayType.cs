namespace TessaroCore.Options;

/// <summary>Kind of in-game time display. Stored by number.</summary>
public enum ElapsedTimeDisplayType
{
    /// <summary>Elapsed time.</summary>
    Normal = 0,
    /// <summary>Time attack.</summary>
    TimeAttack = 1,
    /// <summary>Clock.</summary>
    Clock = 2,
}
