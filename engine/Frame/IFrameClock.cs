namespace Engine.Frame;

/// <summary>Where the frame loop takes the length of each frame from.</summary>
public interface IFrameClock
{
    /// <summary>Unscaled seconds since the previous call (the first call: since the clock was made); never negative.</summary>
    double NextFrameDelta();
}
