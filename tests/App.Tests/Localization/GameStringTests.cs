/*
 * Checks the English string table against the keys used by the game scene and by its help tour.
 * Keys lists each key with the number of placeholders its text must contain, and the theory looks
 * up each one after loading the string folder. The last test builds the game tour and requires its
 * text keys to be in that same list, so a new tour step needs an entry in Keys as well as in the
 * table.
 */
using TessaroApp.Game.Driver;
using TessaroApp.Game.Panels;
using TessaroApp.Game.Result;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Startup;
using TessaroCore.Ports;

namespace TessaroApp.Tests.Localization;

/// <summary>Every text the game scene shows is in the English table, with the placeholders its caller fills.</summary>
public sealed class GameStringTests : ShellTestBase
{
    public static TheoryData<string, int> Keys()
    {
        var keys = new TheoryData<string, int>
        {
            { GameManager.StartTextKey, 0 },
            { GameManager.NewStageConfirmKey, 1 },
            { GameManager.RetryConfirmKey, 0 },
            { GameUiPanelController.ShowHintButtonTextKey, 1 },
            { GameUiPanelController.StepBackButtonTextKey, 1 },
            { GameUiPanelController.CheckStuckButtonTextKey, 0 },
            { GameUiPanelController.RemovableCountKey, 1 },
            { "GameUi_MenuButton_Text", 0 },
            { "ResultPanel_StageSizeText", 1 },
            { "ResultPanel_DifficultltyText", 1 },
            { "ResultPanel_TimeText", 1 },
            { "ResultPanel_ItemText", 2 },
            { "ResultPanel_CopyRight", 1 },
            { "AwardPanel_OkButton_Text", 0 },
            { "AwardPanel_Title_Text", 0 },
        };
        // Walks the enum, so a new result type needs both a result text and an action button text.
        foreach (var type in Enum.GetValues<ResultType>())
        {
            keys.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, ResultPanelController.ResultTextKeyFormat, type), 0);
            keys.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, GameManager.ActionButtonTextKeyFormat, type), 0);
        }

        foreach (var key in new[] { "Welcome", "Rule", "Hint", "StepBack", "CheckStuck", "Info", "Menu", "End" })
        {
            keys.Add("GameTour_" + key, 0);
        }

        return keys;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_game_scene_text_is_in_the_english_table_with_its_placeholders(string key, int placeholders)
    {
        TessaroApplication.LoadStrings(AppAssets.StringsFolder);
        var resource = new PlatformLocalizationResource();
        ResourceExtensions.Initialize(resource);

        var text = resource.GetLocalizedString(key);

        Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no English text");
        // Counts which of %%0, %%1 and %%2 occur, not how often: a text using %%0 twice counts as
        // one, and a higher index would go unnoticed.
        var used = Enumerable.Range(0, 3).Count(i => text!.Contains("%%" + i, StringComparison.Ordinal));
        Assert.Equal(placeholders, used);
    }

    [Fact]
    public void Every_game_tour_step_has_its_text()
    {
        // Only the key of each row matters here; the placeholder count is left to the theory.
        var keys = Keys().Select(row => (string)row[0]).ToHashSet();
        TessaroApplication.LoadStrings(AppAssets.StringsFolder);
        StartLoop();
        var overlay = TessaroApp.Screens.Help.HelpOverlay.Create();
        var horizontalButton = new Engine.Objects.GameObject("b").AddComponent<Engine.UI.Button>();
        var panel = new Engine.Objects.GameObject("p").AddComponent<GameUiPanelController>(p => p.ShowHintButton = horizontalButton);
        var tour = GameTour.Build(overlay, panel, null);

        var texts = tour.GetMarkerHelpResources().SelectMany(s => s.HelpTexts).ToArray();

        // Assert.All passes on an empty list, so this makes sure there is something to check.
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Contains(t, keys));
    }
}
