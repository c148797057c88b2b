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

    // Names come from the application's own settings; still, a separator must not lead the folder elsewhere.
    private static string Sanitize(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var cleaned = new string(name.Select(c => invalid.Contains(c) || c == '/' || c == '\\' ? '_' : c).ToArray()).Trim();
        return cleaned is "" or "." or ".." ? "_" : cleaned;
    }
}
