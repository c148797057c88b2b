namespace Engine.Platform;

/// <summary>Where the application keeps its files for the present user.</summary>
public static class DataFolder
{
    /// <summary>
    /// The per-user folder for a company and product's preferences, e.g. <c>~/.config/Company/Product</c> on Linux or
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

        return UnixCache(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Home, companyName, productName);
    }

    /// <summary>
    /// The per-user folder for a company and product's own data (records, saved games, databases), e.g.
    /// <c>$XDG_DATA_HOME/Company/Product</c> (<c>~/.local/share/Company/Product</c> when unset) on Linux or the
    /// preferences' folder on Windows. Not created here.
    /// </summary>
    public static string GetData(string companyName, string productName)
    {
        ArgumentException.ThrowIfNullOrEmpty(companyName);
        ArgumentException.ThrowIfNullOrEmpty(productName);
        if (OperatingSystem.IsWindows())
        {
            return GetDefault(companyName, productName);
        }

        return UnixData(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home, companyName, productName);
    }

    /// <summary>
    /// The per-user folder for what the application keeps about its own runs (its log), e.g.
    /// <c>$XDG_STATE_HOME/Product</c> (<c>~/.local/state/Product</c> when unset) on Linux or
    /// <c>%LOCALAPPDATA%\Product\State</c> on Windows. Not created here.
    /// </summary>
    public static string GetState(string productName)
    {
        ArgumentException.ThrowIfNullOrEmpty(productName);
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(local, Sanitize(productName), "State");
        }

        return UnixState(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Home, productName);
    }

    /// <summary>The cache folder as the desktop's rules place it: a relative <paramref name="xdgCacheHome"/> is invalid and ignored.</summary>
    internal static string UnixCache(string? xdgCacheHome, string home, string companyName, string productName)
        => UnixFolder(xdgCacheHome, home, ".cache", companyName, productName);

    /// <summary>The data folder as the desktop's rules place it: a relative <paramref name="xdgDataHome"/> is invalid and ignored.</summary>
    internal static string UnixData(string? xdgDataHome, string home, string companyName, string productName)
        => UnixFolder(xdgDataHome, home, Path.Combine(".local", "share"), companyName, productName);

    /// <summary>The state folder as the desktop's rules place it: a relative <paramref name="xdgStateHome"/> is invalid and ignored.</summary>
    internal static string UnixState(string? xdgStateHome, string home, string productName)
        => Path.Combine(UnixRoot(xdgStateHome, home, Path.Combine(".local", "state")), Sanitize(productName));

    // Without DoNotVerify a home folder that does not exist yet (a fresh account) reads as "", and every folder
    // below it would become relative to the working directory.
    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    private static string UnixFolder(string? xdgHome, string home, string homeRelative, string companyName, string productName)
        => Path.Combine(UnixRoot(xdgHome, home, homeRelative), Sanitize(companyName), Sanitize(productName));

    private static string UnixRoot(string? xdgHome, string home, string homeRelative)
        => string.IsNullOrEmpty(xdgHome) || !Path.IsPathRooted(xdgHome) ? Path.Combine(home, homeRelative) : xdgHome;

    // Names come from the application's own settings; still, a separator must not lead the folder elsewhere.
    private static string Sanitize(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var cleaned = new string(name.Select(c => invalid.Contains(c) || c == '/' || c == '\\' ? '_' : c).ToArray()).Trim();
        return cleaned is "" or "." or ".." ? "_" : cleaned;
    }
}
