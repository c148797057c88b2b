using Engine.Backend;
using Engine.Platform;

namespace Engine.Frame;

/// <summary>How a <see cref="GameLoop"/> starts.</summary>
public sealed class GameLoopOptions
{
    /// <summary>The window to open.</summary>
    public WindowSettings Window { get; init; } = new("Application", 1280, 720);

    /// <summary>What the application says about itself.</summary>
    public ApplicationInfo Application { get; init; } = ApplicationInfo.Default;

    /// <summary>The data folder; null for the per-user default of the application's company and product.</summary>
    public string? DataPath { get; init; }

    /// <summary>The preferences' folder; null for <see cref="DataPath"/> when that is given, else the per-user default.</summary>
    public string? ConfigPath { get; init; }

    /// <summary>How links are opened; null for the desktop's opener.</summary>
    public IUrlOpener? UrlOpener { get; init; }
}
