using System.Reflection;

namespace VarnokPuzzle.Board;

/// <summary>Width, height, orientation and kind count of each <see cref="StageSize"/>, and the side
/// limits of every layout the analysis accepts. Immutable; safe from any thread.</summary>
public static class StageSizes
{
    private static readonly SizeAttribute?[] s_sizes;

    static StageSizes()
    {
        var values = Enum.GetValues<StageSize>().OrderBy(v => (int)v).ToArray();
        s_sizes = new SizeAttribute?[values.Max(v => (int)v) + 1];
        foreach (var value in values)
        {
            var field = typeof(StageSize).GetField(value.ToString(), BindingFlags.Public | BindingFlags.Static)!;
            s_sizes[(int)value] = field.GetCustomAttribute<SizeAttribute>();
        }
        Values = Array.AsReadOnly(values);
        EffectiveValues = Array.AsReadOnly(values.Where(v => v != StageSize.UNDEFINED).ToArray());
        MinLongSideSize = GetWidth(StageSize.MINIMUM);
        MinShortSideSize = GetHeight(StageSize.MINIMUM);
        for (var i = 0; i < values.Length; i++)
        {
            for (var j = i + 1; j < values.Length; j++)
            {
                var a = Size(values[i]);
                var b = Size(values[j]);
                if (a.Width == b.Width && a.Height == b.Height && a.IsLandscape == b.IsLandscape)
                {
                    throw new InvalidProgramException("StageSize is duplicated.");
                }
            }
        }
        MaxLongSideSize = EffectiveValues.Max(v => Math.Max(GetWidth(v), GetHeight(v)));
        MaxShortSideSize = EffectiveValues.Max(v => Math.Min(GetWidth(v), GetHeight(v)));
    }

    /// <summary>All members in value order, <see cref="StageSize.UNDEFINED"/> first.</summary>
    public static IReadOnlyList<StageSize> Values { get; }

    /// <summary>All members but <see cref="StageSize.UNDEFINED"/>, in value order.</summary>
    public static IReadOnlyList<StageSize> EffectiveValues { get; }

    /// <summary>Smallest accepted layout width (2).</summary>
    public static int MinLongSideSize { get; }

    /// <summary>Smallest accepted layout height (2).</summary>
    public static int MinShortSideSize { get; }

    /// <summary>Largest accepted layout width (17).</summary>
    public static int MaxLongSideSize { get; }

    /// <summary>Largest accepted layout height (11).</summary>
    public static int MaxShortSideSize { get; }

    /// <summary>Columns of a size (display orientation).</summary>
    public static int GetWidth(this StageSize stageSize) => Size(stageSize).Width;

    /// <summary>Rows of a size (display orientation).</summary>
    public static int GetHeight(this StageSize stageSize) => Size(stageSize).Height;

    /// <summary>True for a landscape or square size.</summary>
    public static bool IsLandscape(this StageSize stageSize) => Size(stageSize).IsLandscape;

    /// <summary>width * height / 4.</summary>
    public static int GetPaiKindCount(this StageSize stageSize)
    {
        var size = Size(stageSize);
        return size.Width * size.Height / 4;
    }

    /// <summary>A new empty layout of the size, display orientation.</summary>
    public static Pai[,] GetNullPaiArray(this StageSize stageSize)
    {
        var size = Size(stageSize);
        return new Pai[size.Width, size.Height];
    }

    /// <summary>True when stages of this size keep their layout and states transposed: portrait sizes whose
    /// (height + 2) * 19 position frame does not fit the 256-element position sets.</summary>
    public static bool IsKeptTransposed(this StageSize stageSize)
    {
        var size = Size(stageSize);
        return !size.IsLandscape && Position.GetMaxUseIndex(size.Width, size.Height) >= 256;
    }

    /// <summary>The first size in value order with these sides; <see cref="StageSize.UNDEFINED"/> when none matches.</summary>
    public static StageSize GetStageSize(int width, int height)
    {
        foreach (var value in Values)
        {
            var size = Size(value);
            if (size.Width == width && size.Height == height)
            {
                return value;
            }
        }
        return StageSize.UNDEFINED;
    }

    private static SizeAttribute Size(StageSize stageSize)
    {
        var i = (int)stageSize;
        if ((uint)i >= (uint)s_sizes.Length || s_sizes[i] is not { } size)
        {
            throw new ArgumentOutOfRangeException(nameof(stageSize), stageSize, null);
        }
        return size;
    }
}
