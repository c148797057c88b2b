namespace Engine.Platform;

/// <summary>What the application says about itself.</summary>
/// <param name="ProductName">The product's name (also the data folder's last part).</param>
/// <param name="CompanyName">The maker's name (the data folder's middle part).</param>
/// <param name="Version">The version text, e.g. "1.2.0".</param>
/// <param name="Platform">The kind of platform reported to the application.</param>
public sealed record ApplicationInfo(string ProductName, string CompanyName, string Version, PlatformKind Platform = PlatformKind.Desktop)
{
    /// <summary>The values used when the application gives none (tests).</summary>
    public static ApplicationInfo Default { get; } = new("Application", "Company", "0.0.0");
}
