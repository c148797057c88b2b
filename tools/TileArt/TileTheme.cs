using SkiaSharp;

namespace TileArt;

/// <summary>How the count marks of the circle suit are drawn.</summary>
internal enum DotStyle { Ring, Blossom, Swirl, Coin, Leaf, Ember, Gem, DoubleRing }

/// <summary>How the count marks of the bamboo suit are drawn.</summary>
internal enum BarStyle { Bamboo, Branch, Streak, Oar, Stem, Flame, BeadString, Twig }

/// <summary>The faint pattern on the body of the base sprite.</summary>
internal enum BodyPattern { Plain, PlumBlossoms, Gusts, Waves, GingerLeaves, Flames, Beads, Broom }

/// <summary>Everything that makes one image set look like itself.</summary>
internal sealed record TileTheme
{
    public required string Name { get; init; }

    /// <summary>Outer rim of the tile body (the tile's back showing around the face), top and bottom.</summary>
    public required SKColor RimTop { get; init; }
    public required SKColor RimBottom { get; init; }

    /// <summary>The face area, top and bottom of its gradient; kept light so the highlight tint shows.</summary>
    public required SKColor BodyTop { get; init; }
    public required SKColor BodyBottom { get; init; }

    /// <summary>The thin frame line drawn inside the face area.</summary>
    public required SKColor Frame { get; init; }
    public bool DoubleFrame { get; init; }

    public required BodyPattern Pattern { get; init; }
    public required SKColor PatternColor { get; init; }

    public required SKColor Characters { get; init; }
    public required SKColor Circles { get; init; }
    public required SKColor Bamboo { get; init; }
    public required SKColor White { get; init; }
    public required SKColor Green { get; init; }
    public required SKColor Red { get; init; }
    public required SKColor Winds { get; init; }

    /// <summary>Second colour of marks and badges.</summary>
    public required SKColor Accent { get; init; }

    public required DotStyle Dots { get; init; }
    public required BarStyle Bars { get; init; }

    public float CornerRadius { get; init; } = 12f;

    /// <summary>Background of the sample picture, top and bottom.</summary>
    public required SKColor SampleTop { get; init; }
    public required SKColor SampleBottom { get; init; }
}
