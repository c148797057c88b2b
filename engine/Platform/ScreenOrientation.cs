namespace Engine.Platform;

/// <summary>Screen orientations. On the desktop, portrait means a window taller than wide, landscape one wider than tall.</summary>
public enum ScreenOrientation
{
    /// <summary>Taller than wide.</summary>
    Portrait = 0,

    /// <summary>Taller than wide, upside down (treated as portrait on the desktop).</summary>
    PortraitUpsideDown = 1,

    /// <summary>Wider than tall.</summary>
    LandscapeLeft = 2,

    /// <summary>Wider than tall, turned the other way (treated as landscape on the desktop).</summary>
    LandscapeRight = 3,

    /// <summary>Follows the device; on the desktop the window keeps its shape.</summary>
    AutoRotation = 4,
}
