using Engine.Frame;
using Engine.Localization;
using TessaroApp.Shell.Options;
using TessaroCore.Tools;

namespace TessaroApp.Shell.Dialogs;

/// <summary>
/// Release notes: Ok dialogs whose texts live in the string table as Dialog_ReleaseNote_{version}_Title and
/// _Message, so a new note needs no code. Shows the notes newer than the last one shown and remembers the
/// application version as shown.
/// </summary>
public sealed class ReleaseNoteDialogManager
{
    /// <summary>The name part of every note's dialog.</summary>
    public const string ResourceKey = "ReleaseNote";

    /// <summary>The prefix of every note key.</summary>
    public const string ResourcePrefix = DialogResources.ResourcePrefix + ResourceKey;

    /// <summary>The ending of a note's title key.</summary>
    public const string ResourcePostfixTitle = "Title";

    /// <summary>The ending of a note's message key.</summary>
    public const string ResourcePostfixMessage = "Message";

    private static readonly Lazy<ReleaseNoteDialogManager> s_instance = new(() => new ReleaseNoteDialogManager());

    private ReleaseNoteDialogManager()
    {
    }

    /// <summary>The one instance.</summary>
    public static ReleaseNoteDialogManager Instance => s_instance.Value;

    /// <summary>Whether the application version is newer than the last note version shown.</summary>
    public bool HasNewReleaseNote => TsTools.IsNewerVersion(ApplicationVersion, PlatformSettings.Instance.LastShowReleaseNoteVersion);

    /// <summary>The application version, as the running loop reports it.</summary>
    internal static string ApplicationVersion => GameLoop.Current.Application.Version;

    /// <summary>The Ok dialog of the note of <paramref name="version"/>.</summary>
    public static DialogResources GetDialogResources(string version) => new(DialogType.Ok, 0, ResourceKey + "_" + version);

    /// <summary>The versions that have notes in the current string table, oldest first (equal versions keep the table's order).</summary>
    public IReadOnlyList<string> GetAllReleaseNotesVersions()
    {
        var versions = Localizer.Current.GetKeys(Localizer.DefaultTableName)
            .Where(k => k.StartsWith(ResourcePrefix, StringComparison.Ordinal) && k.EndsWith(ResourcePostfixTitle, StringComparison.Ordinal))
            .Select(k => k.Replace(ResourcePrefix, string.Empty, StringComparison.Ordinal)
                .Replace(ResourcePostfixTitle, string.Empty, StringComparison.Ordinal)
                .Replace("_", string.Empty, StringComparison.Ordinal))
            .ToList();

        // OrderBy is stable, so versions that compare equal stay in the table's order.
        return versions.OrderBy(v => v, Comparer<string>.Create(CompareVersions)).ToArray();
    }

    /// <summary>
    /// Shows the notes one after another: every one newer than the last shown, or all of them when
    /// <paramref name="isForce"/>; only the newest when <paramref name="showLatest"/>. Unless
    /// <paramref name="isTest"/>, the application version is then stored as the last shown.
    /// </summary>
    public async Task ShowAsync(bool isTest, bool isForce, bool showLatest)
    {
        IReadOnlyList<string> versions = GetAllReleaseNotesVersions();
        if (versions.Count == 0)
        {
            return;
        }

        if (showLatest)
        {
            versions = [versions[^1]];
        }

        foreach (var version in versions)
        {
            if (isForce || TsTools.IsNewerVersion(version, PlatformSettings.Instance.LastShowReleaseNoteVersion))
            {
                await Dialogs.ShowAsync(GetDialogResources(version));
            }
        }

        if (!isTest)
        {
            PlatformSettings.Instance.LastShowReleaseNoteVersion = ApplicationVersion;
        }
    }

    private static int CompareVersions(string? a, string? b)
    {
        if (TsTools.IsNewerVersion(a, b))
        {
            return 1;
        }

        return TsTools.IsNewerVersion(b, a) ? -1 : 0;
    }
}
