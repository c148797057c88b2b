namespace Engine.Platform;

/// <summary>Where the application keeps its files for the present user.</summary>
public static class DataFolder
{
    /// <summary>
    /// The per-user application-data folder for a company and product, e.g. <c>~/.config/Company/Product</c> on Linux or
    /// <c>%APPDATA%\Company\Product</c> on Windows. Not created here.
    /// </summary>
    public static string GetDefault(string companyName, string productName)
    {
        ArgumentException.ThrowIfNullOrEmpty(companyName);
        ArgumentException.ThrowIfNullOrEmpty(productName);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(root, Sanitize(companyName), Sanitize(productName));
    }

    /// <summary>
    /// The per-user cache folder for a company and product: files the application can make again at any time, e.g.
    /// <c>$XDG_CACHE_HOME/Company/Product</c> (<c>~/.cache/Company/Product</c> when unset) on Linux or
    /// <c>%LOCALAPPDATA%\Company\Product\Cache</c> on Windows. Not created here.
    /// </summary>
    public static string GetCache(string companyName, string productName)
    {
        ArgumentException.ThrowIfNullOrEmpty(companyName);
        ArgumentException.ThrowIfNullOrEmpty(productName);
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(local, Sanitize(companyName), Sanitize(productName), "Cache");
        }

        return UnixCache(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), companyName, productName);
    }

    /// <summary>The cache folder as the desktop's rules place it: a relative <paramref name="xdgCacheHome"/> is invalid and ignored.</summary>
    internal static string UnixCache(string? xdgCacheHome, string home, string companyName, string productName)
    {
        var root = string.IsNullOrEmpty(xdgCacheHome) || !Path.IsPathRooted(xdgCacheHome) ? Path.Combine(home, ".cache") : xdgCacheHome;
        return Path.Combine(root, Sanitize(companyName), Sanitize(productName));
    }

    // Names come from the application's own settings; still, a separator must not lead the folder elsewhere.
    private static string Sanitize(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var cleaned = new string(name.Select(c => invalid.Contains(c) || c == '/' || c == '\\' ? '_' : c).ToArray()).Trim();
        return cleaned is "" or "." or ".." ? "_" : cleaned;
    }
}
