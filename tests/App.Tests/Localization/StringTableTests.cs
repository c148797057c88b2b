/*
 * Checks the texts the game shows: the table it ships, the loader that builds tables from JSON
 * files, and the difficulty, size and award labels made from them. The tests share static state,
 * namely the current localizer and the resource registered with ResourceExtensions, so each loads
 * its own strings before it reads a label. LoadShipped does this for the shipped folder, while the
 * loader tests write small locale files with Locale and Labels and load those. EnumBuiltKeys
 * rebuilds the keys that code assembles at run time, which a search for literal keys would not
 * find.
 */
using Engine.Localization;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Startup;
using TessaroCore.Awards;
using TessaroCore.Data;
using TessaroCore.Game;
using TessaroCore.Ports;
using VarnokPuzzle.Board;

namespace TessaroApp.Tests.Localization;

public sealed class StringTableTests : ShellTestBase
{
    /// <summary>
    /// The order counts: Labels numbers the size entries by their position in this list.
    /// </summary>
    private static readonly StageSize[] LabelledSizes =
        [StageSize.UNDEFINED, StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12];

    /// <summary>
    /// Loads the strings before the resource is registered, so the label helpers that read through
    /// ResourceExtensions find a filled table.
    /// </summary>
    private PlatformLocalizationResource LoadShipped()
    {
        TessaroApplication.LoadStrings(AppAssets.StringsFolder);
        var resource = new PlatformLocalizationResource();
        ResourceExtensions.Initialize(resource);
        return resource;
    }

    /// <summary>Every key the game data and the shell build from their enumerations, with the placeholders each text needs.</summary>
    public static IEnumerable<(string Key, int Placeholders)> EnumBuiltKeys()
    {
        // Enumerating the values makes a newly added difficulty fail the test until its text
        // exists.
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            yield return ("Difficulty_" + difficulty, 0);
        }

        foreach (var size in LabelledSizes)
        {
            yield return ("StageSize_" + size, 0);
        }

        yield return ("Award_Class/SS", 2);
        yield return ("Award_Class/SU", 1);
        // The 0 given here is not compared with the text: the test handles this key apart and
        // looks for %%1.
        yield return ("Award_Class/US", 0);
        yield return ("Award_Class/UU", 0);
        foreach (var type in Enum.GetValues<AwardType>())
        {
            // An award type not named in the first arm is expected to use two placeholders, so a
            // new type with another count needs its own arm.
            var values = type switch
            {
                AwardType.FreePlay_FirstClear or AwardType.TodaysChallenge_MaxFirstSightStreakClear => 1,
                _ => 2,
            };
            // Only the key is read from this award, so the date and the empty value list do not
            // matter.
            yield return (new Award(type, DateTime.MinValue, []).TextResourceId, values);
        }

        foreach (var set in Enum.GetValues<PaiImageSet>())
        {
            yield return (set.GetLabelKey(), 0);
            yield return ($"AddOn_PaiImageSet_{set}.Description", 0);
        }

        // The keys contain the application version, so raising the version without adding its two
        // release note texts fails the test.
        yield return ($"Dialog_ReleaseNote_{TessaroApplication.Version}_Title", 0);
        yield return ($"Dialog_ReleaseNote_{TessaroApplication.Version}_Message", 0);
    }

    [Fact]
    public void Every_enum_built_key_has_an_english_text_with_its_placeholders()
    {
        var resource = LoadShipped();
        var missing = new List<string>();
        foreach (var (key, placeholders) in EnumBuiltKeys())
        {
            var text = resource.GetLocalizedString(key);
            // A blank text counts as missing. The keys are collected so that one failure lists
            // them together, whereas a wrong placeholder count stops the test at once.
            if (string.IsNullOrWhiteSpace(text))
            {
                missing.Add(key);
                continue;
            }

            // "Award_Class/SU" uses only the size label, "US" only the difficulty label: count the highest placeholder used.
            var used = Enumerable.Range(0, 3).Where(i => text.Contains("%%" + i, StringComparison.Ordinal)).ToArray();
            // The array above holds the distinct indexes from 0 to 2 found in the text, so %%0
            // used twice counts once. A text with only %%1 gives a length of 1, which would not
            // match the 0 listed for this key; hence the separate check.
            if (key == "Award_Class/US")
            {
                Assert.Contains("%%1", text);
                continue;
            }

            Assert.True(used.Length == placeholders, $"{key}: \"{text}\" uses {used.Length} placeholders, {placeholders} expected");
        }

        Assert.Empty(missing);
        Assert.Equal("English", Localizer.Current.SelectedLocale!.DisplayName);
    }

    [Fact]
    public void Labels_and_award_texts_are_built_from_the_shipped_table()
    {
        LoadShipped();
        // Labels are held statically, so they are reset after loading and cannot come from a table
        // used earlier.
        DifficultyExtension.ResetLabel();

        Assert.Equal("Very easy", DifficultyExtension.GetLabel(Difficulty.VeryEasy));
        Assert.All(LabelledSizes, size => Assert.NotNull(StageSizeExtension.GetStageSizeLabel(size)));
        Assert.Equal("Small 14×6, Normal", AwardManager.GetClassString(StageSize.L14_6, Difficulty.Normal));
        // The values fill the placeholders by index and not by position: 10 is the second value,
        // yet it comes first in the finished sentence.
        var award = new Award(AwardType.FreePlay_ClearCount, DateTime.MinValue, ["Small 14×6, Normal", 10]);
        Assert.Equal("10 clears of Small 14×6, Normal!", award.ToString());
    }

    [Fact]
    public void Lookups_of_missing_keys_and_ids_give_null_and_keys_are_found_by_substring()
    {
        var resource = LoadShipped();

        Assert.Null(resource.GetLocalizedString("No_Such_Key"));
        Assert.Null(resource.GetLocalizedString(987_654_321L));
        Assert.Equal("Any", resource.GetLocalizedString(1L));
        // The fragment stops after the L, which leaves out the P sizes and UNDEFINED.
        Assert.Equal(
            ["StageSize_L14_6", "StageSize_L16_7", "StageSize_L17_8"],
            PlatformLocalizationResource.Getkeys("StageSize_L"));
    }

    [Fact]
    public void Files_of_one_locale_merge_into_one_table_and_a_repeated_key_is_refused()
    {
        var folder = Directory.CreateDirectory(DataFile("strings")).FullName;
        File.WriteAllText(Path.Combine(folder, "en.json"), Locale("en", "English", ("A", 1), ("B", 2)));
        // Same locale code as en.json, but with the bare code as its name; the display name must
        // still come out as English.
        File.WriteAllText(Path.Combine(folder, "en-extra.json"), Locale("en", "en", ("C", 10000)));
        File.WriteAllText(Path.Combine(folder, "fi.json"), Locale("fi", "Suomi", ("A", 1)));

        var codes = StringTableLoader.LoadFolder(folder, Localizer.Current);

        // Three files give two codes, because a locale split over several files is reported once.
        Assert.Equal(["en", "fi"], codes);
        Localizer.Current.SelectLocale("en");
        Assert.Equal(["A", "B", "C"], Localizer.Current.GetKeys());
        Assert.Equal("English", Localizer.Current.SelectedLocale!.DisplayName);

        // B returns with a different id, so the repeated key alone must cause the refusal.
        File.WriteAllText(Path.Combine(folder, "en-more.json"), Locale("en", "en", ("B", 20000)));
        Assert.Throws<InvalidDataException>(() => StringTableLoader.LoadFolder(folder, Localizer.ResetForTests()));
    }

    [Fact]
    public void A_locale_change_switches_the_texts_and_rebuilds_the_labels()
    {
        var folder = Directory.CreateDirectory(DataFile("strings")).FullName;
        File.WriteAllText(Path.Combine(folder, "en.json"), Locale("en", "English", Labels("en")));
        File.WriteAllText(Path.Combine(folder, "fi.json"), Locale("fi", "Suomi", Labels("fi")));
        StringTableLoader.LoadFolder(folder, Localizer.Current);
        Localizer.Current.SelectLocale("en");
        var resource = new PlatformLocalizationResource();
        ResourceExtensions.Initialize(resource);
        // Reading the label before the switch makes sure it has been built in the first locale;
        // otherwise the later check could pass without any rebuild.
        Assert.Equal("en Normal", DifficultyExtension.GetLabel(Difficulty.Normal));

        Localizer.Current.SelectLocale("fi");

        Assert.Equal("fi Normal", resource.GetLocalizedString("Difficulty_Normal"));
        Assert.Equal("fi Normal", DifficultyExtension.GetLabel(Difficulty.Normal));
        Assert.Equal("fi L14_6", StageSizeExtension.GetStageSizeLabel(StageSize.L14_6));
    }

    /// <summary>
    /// Difficulty ids start from the enum value plus one and size ids from 100, which keeps the two
    /// groups apart: L14_6, at index 1, gets 101.
    /// </summary>
    private static (string, long)[] Labels(string prefix) =>
        Enum.GetValues<Difficulty>().Select(d => ("Difficulty_" + d, (long)d + 1))
            .Concat(LabelledSizes.Select((s, i) => ("StageSize_" + s, 100L + i)))
            .ToArray();

    /// <summary>
    /// Writes the JSON of one locale file. A label key loses everything up to its first underscore,
    /// so StageSize_L14_6 in fi becomes "fi L14_6" with its second underscore kept, while another
    /// key stays whole, as in "en A".
    /// </summary>
    private static string Locale(string code, string name, params (string Key, long Id)[] entries)
    {
        var prefix = code;
        var rows = entries.Select(e => new
        {
            id = e.Id, key = e.Key, text = e.Key.StartsWith("Difficulty_", StringComparison.Ordinal) || e.Key.StartsWith("StageSize_", StringComparison.Ordinal)
            ? $"{prefix} {e.Key[(e.Key.IndexOf('_') + 1)..]}"
            : $"{prefix} {e.Key}"
        });
        return System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["locale"] = code,
            ["name"] = name,
            ["tables"] = new Dictionary<string, object> { [Localizer.DefaultTableName] = rows },
        });
    }
}
