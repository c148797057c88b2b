using System.Collections.ObjectModel;
using TessaroCore.Ports;
using VarnokPuzzle.Board;

namespace TessaroCore.Data;

/// <summary>Localized labels of the offered stage sizes (and UNDEFINED).</summary>
public static class StageSizeExtension
{
    private static readonly StageSize[] s_labelledSizes =
    [
        StageSize.UNDEFINED, StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12,
    ];

    private static readonly Dictionary<StageSize, string?> s_labels = new();
    private static readonly ReadOnlyDictionary<StageSize, string?> s_labelView = new(s_labels);
    private static readonly object s_labelLock = new();
    private static volatile bool s_labelsBuilt;

    /// <summary>Read-only view of the stage-size labels; a missing text is null.</summary>
    public static IReadOnlyDictionary<StageSize, string?> StageSizeLabels
    {
        get
        {
            EnsureLabels();
            return s_labelView;
        }
    }

    /// <summary>The label of a size.</summary>
    /// <exception cref="KeyNotFoundException">A size other than UNDEFINED and the six offered ones.</exception>
    public static string? GetStageSizeLabel(StageSize stageSize)
    {
        EnsureLabels();
        return s_labels[stageSize];
    }

    /// <summary>Rebuilds the labels from the current string table.</summary>
    public static void ResetLabel()
    {
        lock (s_labelLock)
        {
            BuildLabels();
            s_labelsBuilt = true;
        }
    }

    private static void EnsureLabels()
    {
        if (s_labelsBuilt)
        {
            return;
        }
        lock (s_labelLock)
        {
            if (!s_labelsBuilt)
            {
                BuildLabels();
                s_labelsBuilt = true;
            }
        }
    }

    private static void BuildLabels()
    {
        foreach (var size in s_labelledSizes)
        {
            s_labels[size] = ("StageSize_" + size).GetLocalized();
        }
    }

    internal static void ResetLabelsForTests()
    {
        lock (s_labelLock)
        {
            s_labels.Clear();
            s_labelsBuilt = false;
        }
    }
}
