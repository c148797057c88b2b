namespace TessaroApp.Shell.Common;

/// <summary>Where the application's shipped files (sounds, textures, fonts, string tables) are found.</summary>
public static class AppAssets
{
    /// <summary>The assets folder beside the application's binaries.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder of the string tables.</summary>
    public static string StringsFolder => Path.Combine(Root, "Strings");

    /// <summary>The window's icon (made by tools/AppIcon from the tile art).</summary>
    public static string IconPath => Path.Combine(Root, "Icon", "Tessaro.png");

    /// <summary>The font every locale draws with unless it names its own.</summary>
    public static string DefaultFontPath => Path.Combine(Root, "Fonts", "WenQuanYiMicroHei-Subset.ttf");
}
