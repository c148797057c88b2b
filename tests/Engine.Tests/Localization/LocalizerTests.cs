/*
 * Checks loading locale files, choosing a locale, looking up texts and refusing malformed files.
 * The constructor writes two locales into a temporary folder and loads them, and xUnit creates a
 * new instance per test, so tests share neither the folder nor the selected locale. No locale is
 * selected after loading, so a test that looks up texts must select one first. No game loop is
 * involved, which is why the class is not in the engine loop collection.
 */
using System.Globalization;
using Engine.Localization;
using Engine.Tests.Storage;

namespace Engine.Tests.Localization;

public sealed class LocalizerTests : IDisposable
{
    private const string English = """
        {
          "locale": "en", "name": "English", "font": "fonts/Latin.ttf",
          "tables": { "StringTable": [
            { "id": 10, "key": "MenuItem_NewGame", "text": "New game" },
            { "id": 11, "key": "MenuItem_Retry", "text": "Retry" },
            { "id": 12, "key": "ReleaseNote_1.2", "text": "Faster hints" }
          ] }
        }
        """;

    /// <summary>
    /// This locale has no entry with id 12, which lets a test show that a missing text is not taken
    /// from English.
    /// </summary>
    private const string Japanese = """
        {
          "locale": "ja", "name": "日本語", "font": "fonts/Cjk.ttf",
          "tables": { "StringTable": [
            { "id": 10, "key": "MenuItem_NewGame", "text": "新しいゲーム" },
            { "id": 11, "key": "MenuItem_Retry", "text": "やり直す" }
          ] }
        }
        """;

    private readonly TempFolder _folder = new();
    private readonly Localizer _localizer = new();

    public LocalizerTests()
    {
        File.WriteAllText(_folder.File("en.json"), English);
        File.WriteAllText(_folder.File("ja.json"), Japanese);
        // The folder load has to pass over this file: its content is not JSON and would be refused
        // as a locale.
        File.WriteAllText(_folder.File("notes.txt"), "not a locale");
        _localizer.LoadFolder(_folder.Path);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void LooksUpByKeyAndIdInTheSelectedLocale()
    {
        // Before a locale is selected, a lookup gives null and does not throw.
        Assert.Null(_localizer.GetText("MenuItem_Retry"));
        Assert.True(_localizer.SelectLocale("en"));

        Assert.Equal("Retry", _localizer.GetText("MenuItem_Retry"));
        Assert.Equal("New game", _localizer.GetText(10));
        // Keys are case-sensitive. An unknown key, id or table and a null key also give null.
        Assert.Null(_localizer.GetText("menuitem_retry"));
        Assert.Null(_localizer.GetText((string?)null));
        Assert.Null(_localizer.GetText(99));
        Assert.Null(_localizer.GetText("MenuItem_Retry", "OtherTable"));
        Assert.Equal(["MenuItem_NewGame", "MenuItem_Retry", "ReleaseNote_1.2"], _localizer.GetKeys());
        Assert.Equal("fonts/Latin.ttf", _localizer.SelectedFontPath);
    }

    [Fact]
    public void ALocaleChangeRaisesOnceAndLookupsFollowIt()
    {
        _localizer.SelectLocale("en");
        var raised = new List<string>();
        // The handler looks up a text itself, which shows that the new locale is already in place
        // when the event is raised.
        _localizer.LocaleChanged += locale => raised.Add(locale.Code + ":" + _localizer.GetText(11));

        // Codes match regardless of case. Selecting the current locale again succeeds without
        // raising the event, and an unknown code returns false and keeps the selection.
        Assert.True(_localizer.SelectLocale("JA"));
        Assert.True(_localizer.SelectLocale("ja"));
        Assert.False(_localizer.SelectLocale("fr"));

        Assert.Equal(["ja:やり直す"], raised);
        Assert.Equal("日本語", _localizer.SelectedLocale!.DisplayName);
        Assert.Equal("fonts/Cjk.ttf", _localizer.SelectedFontPath);
        Assert.Equal("fonts/Latin.ttf", _localizer.GetFontPath("en"));
        Assert.Null(_localizer.GetText("ReleaseNote_1.2"));
    }

    [Theory]
    [InlineData("ja-JP", "ja")]
    [InlineData("en-GB", "en")]
    [InlineData("fi-FI", "en")]
    public void TheBestLocaleFollowsTheCulture(string culture, string expected)
    {
        // "ja-JP" and "en-GB" match by their language part. Finnish has no locale here, so the
        // fallback "en" is taken.
        Assert.Equal(expected, _localizer.SelectBestLocale(CultureInfo.GetCultureInfo(culture), "en")!.Code);
    }

    [Theory]
    [InlineData("{\"locale\": \"en\"}", "\"tables\"")]
    [InlineData("{\"tables\": {}}", "\"locale\"")]
    [InlineData("{\"locale\": \"en\", \"tables\": {\"T\": [{\"key\": \"a\", \"text\": \"b\"}]}}", "\"id\"")]
    [InlineData("{\"locale\": \"en\", \"tables\": {\"T\": [{\"id\": 1, \"key\": \"a\", \"text\": \"b\"}, {\"id\": 2, \"key\": \"a\", \"text\": \"c\"}]}}", "repeats the key")]
    [InlineData("{\"locale\": \"en\", \"tables\": {\"T\": [{\"id\": 1, \"key\": \"a\", \"text\": \"b\"}, {\"id\": 1, \"key\": \"b\", \"text\": \"c\"}]}}", "repeats the id")]
    [InlineData("{\"locale\": ", "not a locale file")]
    [InlineData("{\"locale\": \"\", \"tables\": {}}", "\"locale\" is empty")]
    [InlineData("{\"locale\": \"en\", \"tables\": {\"\": []}}", "empty name")]
    [InlineData("{\"locale\": \"en\", \"tables\": {\"T\": [{\"id\": 1, \"key\": \"a\", \"text\": \"\\ud800\"}]}}", "cannot be decoded")]
    [InlineData("{\"locale\": \"en\", \"tables\": {\"\\udc00\": []}}", "cannot be decoded")]
    [InlineData("{\"locale\": \"\\ud800\", \"tables\": {}}", "cannot be decoded")]
    public void AMalformedLocaleFileIsRefusedWithItsName(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => LocaleData.Parse(json, "bad.json"));

        // The message must open with the name given to Parse, so that a reader can tell which file
        // is bad.
        Assert.StartsWith("bad.json:", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALocaleFileWithAByteOrderMarkReads()
    {
        // The three leading bytes are the UTF-8 byte order mark, which the byte overload of Parse
        // must skip before it reads the JSON.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes(Japanese)).ToArray();

        Assert.Equal("ja", LocaleData.Parse(bytes, "ja.json").Info.Code);
    }

    [Fact]
    public void ReloadingTheSelectedLocaleRaisesTheChange()
    {
        _localizer.SelectLocale("en");
        var raised = 0;
        _localizer.LocaleChanged += _ => raised++;

        // The quotes in the pattern limit the replacement to the text, since the key
        // "MenuItem_Retry" has no quote before "Retry". The code is still "en", so AddLocale
        // replaces that locale; "en2" is just the name used in errors.
        _localizer.AddLocale(LocaleData.Parse(English.Replace("\"Retry\"", "\"Again\"", StringComparison.Ordinal), "en2"));

        Assert.Equal(1, raised);
        Assert.Equal("Again", _localizer.GetText("MenuItem_Retry"));
        // The count stays at two because the reloaded locale took the place of the old one.
        Assert.Equal(2, _localizer.Locales.Count);
    }
}
