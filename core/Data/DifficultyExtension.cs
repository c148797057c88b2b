using System.Collections.ObjectModel;
using System.Reflection;
using TessaroCore.Ports;
using VarnokPuzzle.Board;

namespace TessaroCore.Data;

/// <summary>Classification of solve rates into difficulties, the stock each offered size needs, and the difficulty labels.</summary>
public static class DifficultyExtension
{
    private static readonly Dictionary<Difficulty, SolveRateAttribute> s_bands = BuildBands();
    private static readonly Dictionary<Difficulty, string> s_labels = new();
    private static readonly object s_labelLock = new();
    private static volatile bool s_labelsBuilt;

    /// <summary>The eight members in value order.</summary>
    public static IReadOnlyList<Difficulty> AllDifficulties { get; } = Array.AsReadOnly(Enum.GetValues<Difficulty>().OrderBy(d => (int)d).ToArray());

    /// <summary><see cref="Difficulty.VeryEasy"/> to <see cref="Difficulty.Ultimate"/> in value order.</summary>
    public static IReadOnlyList<Difficulty> DifficultiesWithoutUnspecified { get; } =
        Array.AsReadOnly(AllDifficulties.Where(d => d != Difficulty.Unspecified).ToArray());

    /// <summary>For each offered stage size, the difficulties the seed generator keeps in stock, easiest first.</summary>
    public static IReadOnlyDictionary<StageSize, IReadOnlyList<Difficulty>> EssentialDifficulties { get; } = BuildEssential();

    /// <summary>For each offered stage size, its hardest selectable difficulty.</summary>
    public static IReadOnlyDictionary<StageSize, Difficulty> SelctableMaxDifficulties { get; } =
        new ReadOnlyDictionary<StageSize, Difficulty>(EssentialDifficulties.ToDictionary(p => p.Key, p => p.Value.Max()));

    /// <summary>Read-only view of the difficulty labels; it reflects every rebuild.</summary>
    public static IReadOnlyDictionary<Difficulty, string> DifficultyLabels
    {
        get
        {
            EnsureLabels();
            return s_labelView;
        }
    }

    private static readonly ReadOnlyDictionary<Difficulty, string> s_labelView = new(s_labels);

    /// <summary>The class of a rate; <see cref="Difficulty.Unspecified"/> for 0, a rate outside [0, 1] or NaN.</summary>
    public static Difficulty GetDifficulty(double solveRate)
    {
        EnsureLabels();
        if (double.IsNaN(solveRate) || solveRate < 0.0 || solveRate > 1.0)
        {
            return Difficulty.Unspecified;
        }
        for (var value = (int)Difficulty.Ultimate; value >= (int)Difficulty.Unspecified; value--)
        {
            if (Match((Difficulty)value, solveRate, false))
            {
                return (Difficulty)value;
            }
        }
        return Difficulty.Unspecified;
    }

    /// <summary>Whether a rate lies in a difficulty's band; with <paramref name="noLimit"/> the lower bound is dropped. A rate of 0 matches only Unspecified.</summary>
    public static bool Match(Difficulty difficulty, double solveRate, bool noLimit)
    {
        if (solveRate == 0.0)
        {
            return difficulty == Difficulty.Unspecified;
        }
        var band = GetSolveRateAttribute(difficulty);
        return (band.LowerLimit < solveRate || noLimit) && solveRate <= band.UpperLimit;
    }

    /// <summary>Whether a seed of this rate may be stocked as <paramref name="difficulty"/> for the size.</summary>
    public static bool IsRequiredDifficulty(StageSize stageSize, Difficulty difficulty, double solveRate)
    {
        if (difficulty == Difficulty.Unspecified)
        {
            return true;
        }
        return Match(difficulty, solveRate, difficulty == SelctableMaxDifficulties[stageSize]);
    }

    /// <summary>The midpoint of a difficulty's band.</summary>
    public static double GetTypicalSolveRatio(Difficulty difficulty)
    {
        var band = GetSolveRateAttribute(difficulty);
        return (band.LowerLimit + band.UpperLimit) * 0.5;
    }

    /// <summary>0 &lt;= rate &lt;= 1.</summary>
    public static bool IsAvailableRate(double rate) => rate >= 0.0 && rate <= 1.0;

    /// <summary>The band carried by a member.</summary>
    /// <exception cref="InvalidOperationException">The member carries no band or more than one.</exception>
    public static SolveRateAttribute GetSolveRateAttribute(Difficulty difficulty)
    {
        if (s_bands.TryGetValue(difficulty, out var band))
        {
            return band;
        }
        throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Illigal Attribute : {0}", difficulty));
    }

    /// <summary>The localized label of a difficulty.</summary>
    /// <exception cref="KeyNotFoundException">The value is outside the enumeration.</exception>
    public static string GetLabel(Difficulty difficulty)
    {
        EnsureLabels();
        return s_labels[difficulty];
    }

    /// <summary>Rebuilds the labels from the current string table.</summary>
    /// <exception cref="InvalidProgramException">
    /// A difficulty has no label; every other label is still rebuilt, and the class goes on with those it has.
    /// </exception>
    public static void ResetLabel()
    {
        lock (s_labelLock)
        {
            BuildLabels();
        }
    }

    // Labels are read at first use, so first use must come after the localization port is installed.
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
            }
        }
    }

    // Builds every label it can and counts the table as built even when one is missing: the missing one is
    // reported once, and the rest of the class (the seed generator's worker included) goes on working.
    private static void BuildLabels()
    {
        Difficulty? firstMissing = null;
        foreach (var difficulty in AllDifficulties)
        {
            var key = "Difficulty_" + difficulty;
            if (key.GetLocalized() is { } text)
            {
                s_labels[difficulty] = text;
            }
            else
            {
                // A label built before stays rather than leaving a hole.
                firstMissing ??= difficulty;
            }
        }

        s_labelsBuilt = true;
        if (firstMissing is { } missing)
        {
            throw new InvalidProgramException(missing + " has no label.");
        }
    }

    private static Dictionary<Difficulty, SolveRateAttribute> BuildBands()
    {
        var bands = new Dictionary<Difficulty, SolveRateAttribute>();
        foreach (var field in typeof(Difficulty).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var attributes = field.GetCustomAttributes<SolveRateAttribute>(false).ToArray();
            if (attributes.Length == 1)
            {
                bands[(Difficulty)field.GetValue(null)!] = attributes[0];
            }
        }
        return bands;
    }

    private static IReadOnlyDictionary<StageSize, IReadOnlyList<Difficulty>> BuildEssential()
    {
        static IReadOnlyList<Difficulty> Of(params Difficulty[] difficulties) => Array.AsReadOnly(difficulties);
        var table = new Dictionary<StageSize, IReadOnlyList<Difficulty>>
        {
            [StageSize.L14_6] = Of(Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal),
            [StageSize.L16_7] = Of(Difficulty.Easy, Difficulty.Normal, Difficulty.Difficult, Difficulty.VeryDifficult),
            [StageSize.L17_8] = Of(Difficulty.Easy, Difficulty.Normal, Difficulty.Difficult, Difficulty.VeryDifficult, Difficulty.UltraDifficult),
            [StageSize.P8_10] = Of(Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal, Difficulty.Difficult),
            [StageSize.P9_12] = Of(Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal, Difficulty.Difficult, Difficulty.VeryDifficult, Difficulty.UltraDifficult),
            [StageSize.P10_12] = Of(Difficulty.Easy, Difficulty.Normal, Difficulty.Difficult, Difficulty.VeryDifficult, Difficulty.UltraDifficult),
        };
        return new ReadOnlyDictionary<StageSize, IReadOnlyList<Difficulty>>(table);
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
