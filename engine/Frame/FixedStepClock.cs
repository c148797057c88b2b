namespace Engine.Frame;

/// <summary>A clock whose every frame lasts the same time (1/60 s unless told otherwise): deterministic tests.</summary>
public sealed class FixedStepClock : IFrameClock
{
    /// <summary>The default step, one sixtieth of a second.</summary>
    public const double DefaultStep = 1.0 / 60.0;

    /// <summary>Makes a clock of the given step in seconds.</summary>
    public FixedStepClock(double step = DefaultStep)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        Step = step;
    }

    /// <summary>The length of each frame in seconds; may be changed between frames.</summary>
    public double Step { get; set; }

    /// <inheritdoc/>
    public double NextFrameDelta() => Step;
}
