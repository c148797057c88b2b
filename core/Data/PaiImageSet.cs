namespace TessaroCore.Data;

/// <summary>The tile image sets; stored by number.</summary>
public enum PaiImageSet
{
    /// <summary>The default set.</summary>
    Default = 0,
    /// <summary>Red plum blossom.</summary>
    RedPlumBlossom = 1,
    /// <summary>Typhoon.</summary>
    Typhoon = 2,
    /// <summary>Drifting boat.</summary>
    DriftingBoat = 3,
    /// <summary>Wild ginger.</summary>
    WildGinger = 4,
    /// <summary>Cresset fires.</summary>
    CressetFires = 5,
    /// <summary>Jewelled chaplet.</summary>
    JewelledChaplet = 6,
    /// <summary>Broom tree.</summary>
    BroomTree = 7,
}
