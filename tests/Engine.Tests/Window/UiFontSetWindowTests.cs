/*
 * Checks that UiFontSet switches its default font with the selected locale, preloads the
 * characters of that locale's texts and falls back when a font file cannot be read. The test runs
 * on the window thread, starting in a locale without a font and then selecting one that names a
 * font.
 */
using Engine.Localization;
using Engine.Raylib;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class UiFontSetWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void Fonts_follow_the_locale_preload_its_texts_and_fall_back_when_unreadable() => fixture.Run(backend =>
    {
        string fontPath = WindowFixture.FontPath;
        var localizer = new Localizer();
        localizer.AddLocale(LocaleData.Parse(
            """{"locale":"en","name":"English","tables":{"StringTable":[{"id":1,"key":"A","text":"Hello"}]}}""", "en.json"));
        localizer.AddLocale(LocaleData.Parse(
            """{"locale":"ja","name":"日本語","font":"shipped","tables":{"StringTable":[{"id":1,"key":"A","text":"連続送信"}]}}""", "ja.json"));
        Assert.True(localizer.SelectLocale("en"));

        using var fonts = new UiFontSet(backend, null);
        // The callback turns a locale's font name into a path and receives null for English. Being
        // declared later, the subscription is disposed before the font set it drives.
        using var following = fonts.FollowLocale(localizer, path => path == "shipped" ? fontPath : path ?? "missing-default.ttf");

        // English names no font: its resolved default cannot be read, so the built-in font stands in.
        Assert.Equal("missing-default.ttf", fonts.DefaultFontPath);
        Assert.Same(backend.DefaultFont, fonts.Get(null));
        Assert.Contains("missing-default.ttf", fonts.FailedPaths);

        Assert.True(localizer.SelectLocale("ja"));
        Assert.Equal(fontPath, fonts.DefaultFontPath);
        var japanese = Assert.IsType<RaylibFont>(fonts.Get(null), exactMatch: false);
        Assert.Same(japanese, fonts.Get(fontPath));

        // A font loaded after the preload rasterises the table's characters up front: Latin-1 plus 連続送信.
        Assert.Equal(95 + 96 + 4, japanese.CodepointCount);
        // An unreadable path now yields the locale's default font, whereas earlier the default
        // itself was unreadable and the backend's font stood in.
        Assert.Same(japanese, fonts.Get("no-such-font.ttf"));
    });
}
