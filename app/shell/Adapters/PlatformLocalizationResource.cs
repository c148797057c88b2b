using Engine.Localization;
using TessaroCore.Data;
using TessaroCore.Ports;

namespace TessaroApp.Shell.Adapters;

/// <summary>
/// The text port over the localization service's table "StringTable" of the selected locale. The table is
/// taken at first use and again at every change of the locale, when the cached difficulty and stage-size
/// labels are rebuilt too. Lookups never throw: a missing key, id or table gives null.
/// </summary>
public class PlatformLocalizationResource : ILocalizationResource
{
    private static readonly object s_lock = new();
    private static volatile StringTable? s_table;
    private static Localizer? s_subscribed;

    /// <summary>Makes a resource; the first one takes the table and listens for locale changes.</summary>
    public PlatformLocalizationResource() => EnsureTable();

    /// <inheritdoc/>
    public virtual string? GetLocalizedString(string key)
    {
        try
        {
            EnsureTable();
            return s_table?.GetText(key);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The text of the entry with <paramref name="keyId"/>; null on any failure.</summary>
    public string? GetLocalizedString(long keyId)
    {
        try
        {
            EnsureTable();
            return s_table?.GetText(keyId);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The keys of the current table containing <paramref name="key"/> (case-sensitive), in table order, evaluated lazily.</summary>
    public static IEnumerable<string> Getkeys(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureTable();
        var table = s_table;
        if (table is null)
        {
            yield break;
        }

        foreach (var entryKey in table.Keys)
        {
            if (entryKey.Contains(key, StringComparison.Ordinal))
            {
                yield return entryKey;
            }
        }
    }

    private static void EnsureTable()
    {
        var localizer = Localizer.Current;
        if (ReferenceEquals(s_subscribed, localizer))
        {
            return;
        }

        lock (s_lock)
        {
            if (ReferenceEquals(s_subscribed, localizer))
            {
                return;
            }

            localizer.LocaleChanged += OnLocaleChanged;
            s_subscribed = localizer;
            s_table = localizer.GetTable(Localizer.DefaultTableName);
        }
    }

    private static void OnLocaleChanged(LocaleInfo locale)
    {
        s_table = s_subscribed?.GetTable(Localizer.DefaultTableName);
        DifficultyExtension.ResetLabel();
        StageSizeExtension.ResetLabel();
    }

    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            if (s_subscribed is not null)
            {
                s_subscribed.LocaleChanged -= OnLocaleChanged;
            }

            s_subscribed = null;
            s_table = null;
        }
    }
}
