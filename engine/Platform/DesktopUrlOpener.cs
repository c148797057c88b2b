using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Opens addresses with the desktop's opener program (xdg-open, open, or explorer). The address is passed as one
/// element of an argument list, never through a shell, so no character in it can run a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <inheritdoc/>
    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        try
        {
            using var process = Process.Start(CreateStartInfo(url));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The process start of the opener for an address on this operating system.</summary>
    internal static ProcessStartInfo CreateStartInfo(Uri url)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url.AbsoluteUri);
        return info;
    }
}
