namespace TessaroOnline.Backup;

/// <summary>A backup file written on another type of device.</summary>
public sealed class DeviceTypeMismatchException : Exception
{
    /// <summary>Carries the device type that the file names.</summary>
    public DeviceTypeMismatchException(string deviceType, string? message = null)
        : base(message)
    {
        DeviceType = deviceType;
    }

    /// <summary>The device type that the file names.</summary>
    public string DeviceType { get; }
}
