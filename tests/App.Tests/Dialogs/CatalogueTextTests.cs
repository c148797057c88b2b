using TessaroApp.Shell.Dialogs;
using TessaroApp.Tests.UI;
using TessaroCore.Ports;

namespace TessaroApp.Tests.Dialogs;

/// <summary>Every dialog of the catalogue has its English texts in the shipped string tables.</summary>
[Collection(ShellCollection.Name)]
public sealed class CatalogueTextTests : UiTestBase
{
    [Fact]
    public void EveryCatalogueEntryHasItsTitleMessageAndButtonTexts()
    {
        var missing = new List<string>();
        foreach (var entry in TessaroApp.Shell.Dialogs.Dialogs.Catalogue)
        {
            Check(entry.ResourceName + " title", entry.Title);
            Check(entry.ResourceName + " message", entry.MessageKey.GetLocalized());
            switch (entry.DialogType)
            {
                case DialogType.Ok:
                    Check(entry.ResourceName + " Ok button", entry.OkButton);
                    break;
                case DialogType.YesNo:
                    Check(entry.ResourceName + " Yes button", entry.YesButton);
                    Check(entry.ResourceName + " No button", entry.NoButton);
                    break;
                case DialogType.ProgressCancel:
                    Check(entry.ResourceName + " cancel button", entry.CancelButton);
                    break;
            }
        }

        Assert.Empty(missing);

        void Check(string what, string? text)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                missing.Add(what);
            }
        }
    }

    [Theory]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.ReachPlayTimeRestriction), 1)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.OutofStageStock), 2)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.ConfirmStartGame), 1)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.NotifyUnsupportedVersion), 1)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.NotifyDeviceTypeMismatch), 1)]
    public void MessagesThatTakeValuesHaveAPlaceForEach(string name, int count)
    {
        var entry = TessaroApp.Shell.Dialogs.Dialogs.Catalogue.Single(e => e.ResourceName == name);
        var args = Enumerable.Range(0, count).Select(i => (object?)("<" + i + ">")).ToArray();

        var message = entry.MessageKey.GetLocalized(args);

        Assert.NotNull(message);
        Assert.DoesNotContain("%%", message);
        Assert.All(args, a => Assert.Contains((string)a!, message));
    }
}
