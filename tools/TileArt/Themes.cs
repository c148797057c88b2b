/*
 * Holds the fixed design data of the image sets: colours, styles and corner radius as TileTheme
 * records. Nothing is drawn here. Program walks through All and passes each record to the
 * renderers, which read their colours and styles from it, so changing a value here changes the
 * pictures at the next run. Name also decides where the pictures are written. The records differ
 * in Pattern, Dots and Bars: no two share a value of any of these, so a new set that reuses one
 * will look closer to an existing set than the present ones do to each other.
 */
using SkiaSharp;

namespace TileArt;

/// <summary>The eight image sets, in the order of their enumeration values.</summary>
internal static class Themes
{
    /// <summary>
    /// Turns a "#RRGGBB" string into an opaque colour; C("#2F8A57") gives red 47, green 138 and
    /// blue 87. Parse throws on text that is not a colour. As the strings are read while the class
    /// initialises, one mistyped value makes the first use of Themes fail, not just the set that
    /// contains it.
    /// </summary>
    private static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Built once, when the class is first used, and shared from then on. In every entry White
    /// repeats Circles, Green repeats Bamboo and Red repeats Characters, so a change to a suit
    /// colour has to be made twice to keep the matching dragon in step. The top colour of the rim,
    /// body and sample gradients is the lighter one throughout. Leaving out a required property
    /// stops the build, while DoubleFrame and CornerRadius would quietly fall back to false and 12.
    /// </summary>
    public static IReadOnlyList<TileTheme> All { get; } =
    [
        new TileTheme
        {
            // The name becomes part of paths, so it must be unique and valid in a file name: this
            // set goes to the folder "Default", its preview to "Default_sample.png" and its check
            // sheets to "Default.png" and "Default_screen.png". A second entry with the same name
            // would overwrite these pictures. Its Pattern, Plain, has no case of its own in
            // SampleRenderer and gets the dotted backdrop, whose colour comes from SampleTop and
            // not from PatternColor.
            Name = "Default",
            RimTop = C("#2F8A57"), RimBottom = C("#1C5734"),
            BodyTop = C("#FDFAF0"), BodyBottom = C("#EFE7CF"),
            Frame = C("#C2AF82"), DoubleFrame = false,
            Pattern = BodyPattern.Plain, PatternColor = C("#C2AF82"),
            Characters = C("#C0262B"), Circles = C("#1D4E9E"), Bamboo = C("#1C7A3B"),
            White = C("#1D4E9E"), Green = C("#1C7A3B"), Red = C("#C0262B"), Winds = C("#20252E"),
            Accent = C("#C99A1E"),
            Dots = DotStyle.Ring, Bars = BarStyle.Bamboo,
            CornerRadius = 12f,
            SampleTop = C("#2E6B4A"), SampleBottom = C("#163826"),
        },
        new TileTheme
        {
            Name = "RedPlumBlossom",
            RimTop = C("#9C2447"), RimBottom = C("#5E1029"),
            BodyTop = C("#FFF3F5"), BodyBottom = C("#F5D3DC"),
            Frame = C("#D38AA0"), DoubleFrame = true,
            Pattern = BodyPattern.PlumBlossoms, PatternColor = C("#EDA3B6"),
            Characters = C("#B3143A"), Circles = C("#5A2A8A"), Bamboo = C("#2F6B3A"),
            White = C("#5A2A8A"), Green = C("#2F6B3A"), Red = C("#B3143A"), Winds = C("#3B1B2A"),
            Accent = C("#E7A23A"),
            Dots = DotStyle.Blossom, Bars = BarStyle.Branch,
            CornerRadius = 16f,
            SampleTop = C("#F4C6D2"), SampleBottom = C("#A8385A"),
        },
        new TileTheme
        {
            Name = "Typhoon",
            RimTop = C("#4A6784"), RimBottom = C("#23364B"),
            BodyTop = C("#EEF5FA"), BodyBottom = C("#C8DAE8"),
            Frame = C("#8AA4BC"), DoubleFrame = false,
            Pattern = BodyPattern.Gusts, PatternColor = C("#9DB6CC"),
            Characters = C("#B4232C"), Circles = C("#17498A"), Bamboo = C("#0F6F66"),
            White = C("#17498A"), Green = C("#0F6F66"), Red = C("#B4232C"), Winds = C("#17222F"),
            Accent = C("#E2A423"),
            Dots = DotStyle.Swirl, Bars = BarStyle.Streak,
            CornerRadius = 8f,
            SampleTop = C("#6C8AA6"), SampleBottom = C("#1C2A3A"),
        },
        new TileTheme
        {
            Name = "DriftingBoat",
            RimTop = C("#8A5E37"), RimBottom = C("#563719"),
            BodyTop = C("#FCF5E2"), BodyBottom = C("#E8D6AE"),
            Frame = C("#B0946A"), DoubleFrame = false,
            Pattern = BodyPattern.Waves, PatternColor = C("#86B5CF"),
            Characters = C("#B4432A"), Circles = C("#1D5C8A"), Bamboo = C("#2C7350"),
            White = C("#1D5C8A"), Green = C("#2C7350"), Red = C("#B4432A"), Winds = C("#262630"),
            Accent = C("#3A8DB8"),
            Dots = DotStyle.Coin, Bars = BarStyle.Oar,
            CornerRadius = 10f,
            SampleTop = C("#7FB3CF"), SampleBottom = C("#1F4F6E"),
        },
        new TileTheme
        {
            Name = "WildGinger",
            RimTop = C("#5E3C86"), RimBottom = C("#321C4E"),
            BodyTop = C("#F4FAEA"), BodyBottom = C("#D6E7BD"),
            Frame = C("#98B574"), DoubleFrame = true,
            Pattern = BodyPattern.GingerLeaves, PatternColor = C("#A9CB86"),
            Characters = C("#B0361E"), Circles = C("#3A3F92"), Bamboo = C("#3A7A1E"),
            White = C("#3A3F92"), Green = C("#3A7A1E"), Red = C("#B0361E"), Winds = C("#2B2138"),
            Accent = C("#8A5DB5"),
            Dots = DotStyle.Leaf, Bars = BarStyle.Stem,
            CornerRadius = 14f,
            SampleTop = C("#B9D99A"), SampleBottom = C("#46306A"),
        },
        new TileTheme
        {
            Name = "CressetFires",
            RimTop = C("#3A2418"), RimBottom = C("#140A06"),
            BodyTop = C("#FFF6E6"), BodyBottom = C("#F5D6A8"),
            Frame = C("#D9822B"), DoubleFrame = false,
            Pattern = BodyPattern.Flames, PatternColor = C("#F39A3A"),
            Characters = C("#C21F12"), Circles = C("#283A7C"), Bamboo = C("#2E6D2A"),
            White = C("#283A7C"), Green = C("#2E6D2A"), Red = C("#C21F12"), Winds = C("#1D140F"),
            Accent = C("#F2A516"),
            Dots = DotStyle.Ember, Bars = BarStyle.Flame,
            CornerRadius = 9f,
            SampleTop = C("#3A1A0C"), SampleBottom = C("#0C0604"),
        },
        new TileTheme
        {
            Name = "JewelledChaplet",
            RimTop = C("#B08A2E"), RimBottom = C("#6B4F10"),
            BodyTop = C("#FAF7FF"), BodyBottom = C("#DFD6F0"),
            Frame = C("#B7A0D8"), DoubleFrame = true,
            Pattern = BodyPattern.Beads, PatternColor = C("#C3B2E3"),
            Characters = C("#AE1240"), Circles = C("#1545A6"), Bamboo = C("#0E7C58"),
            White = C("#1545A6"), Green = C("#0E7C58"), Red = C("#AE1240"), Winds = C("#251C3C"),
            Accent = C("#D4AF37"),
            Dots = DotStyle.Gem, Bars = BarStyle.BeadString,
            CornerRadius = 18f,
            SampleTop = C("#4B3A7A"), SampleBottom = C("#1A1233"),
        },
        new TileTheme
        {
            Name = "BroomTree",
            RimTop = C("#66733A"), RimBottom = C("#373F1A"),
            BodyTop = C("#F8F1DA"), BodyBottom = C("#E2D3A4"),
            Frame = C("#A39A5E"), DoubleFrame = false,
            Pattern = BodyPattern.Broom, PatternColor = C("#A8A466"),
            Characters = C("#A3341A"), Circles = C("#2B4D7B"), Bamboo = C("#4D7A1C"),
            White = C("#2B4D7B"), Green = C("#4D7A1C"), Red = C("#A3341A"), Winds = C("#2A291D"),
            Accent = C("#B07A2A"),
            Dots = DotStyle.DoubleRing, Bars = BarStyle.Twig,
            CornerRadius = 6f,
            SampleTop = C("#D8CF9E"), SampleBottom = C("#59652E"),
        },
    ];
}
