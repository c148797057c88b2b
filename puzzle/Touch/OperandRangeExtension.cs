using System.Globalization;

namespace VarnokPuzzle.Touch;

/// <summary>Which assist types take an effective distance, and up to what limit.</summary>
public static class OperandRangeExtension
{
    // Limit of the distance per type; null marks a type that takes no distance.
    private static readonly Dictionary<TouchAssistant.AssistType, double?> s_limits = new()
    {
        [TouchAssistant.AssistType.NO_ASSIST] = null,
        [TouchAssistant.AssistType.NO_SELECT] = null,
        [TouchAssistant.AssistType.SELECT_IF_TOUCH] = null,
        [TouchAssistant.AssistType.SELECT_IF_OPEN] = null,
        [TouchAssistant.AssistType.SELECT_IF_REMOVABLE] = null,
        [TouchAssistant.AssistType.SELECT_IF_REMOVE_COMPLETED] = null,
        [TouchAssistant.AssistType.SNAP_IF_OPEN] = 2,
        [TouchAssistant.AssistType.SNAP_IF_REMOVABLE] = 2,
        [TouchAssistant.AssistType.SNAP_IF_REMOVE_COMPLETED] = 2,
        [TouchAssistant.AssistType.SNAP_IF_ALONE] = 3,
        [TouchAssistant.AssistType.SNAP_NEAREST] = 2,
        [TouchAssistant.AssistType.SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED] = 2,
    };

    /// <summary>The type takes no effective distance.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is no declared type.</exception>
    public static bool IsNoOperand(this TouchAssistant.AssistType assistType) => Lookup(assistType) is null;

    /// <summary>The largest effective distance of the type; 0 for a type without distance.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is no declared type.</exception>
    public static double GetLimit(this TouchAssistant.AssistType assistType) => Lookup(assistType) ?? 0;

    /// <summary>The method of a type without distance.</summary>
    /// <exception cref="ArgumentException">The type needs a distance.</exception>
    public static TouchAssistant.AssistMethod Create(this TouchAssistant.AssistType assistType)
    {
        double? limit = Lookup(assistType);
        if (limit is not null)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "effectiveDistance need argument 0 <= x <= {0}", limit.Value));
        }
        return new TouchAssistant.AssistMethod(assistType, 0);
    }

    /// <summary>The method of a type with a distance.</summary>
    /// <exception cref="ArgumentException">The type takes no distance, or the distance is outside 0..limit.</exception>
    public static TouchAssistant.AssistMethod CreateWithRange(this TouchAssistant.AssistType assistType, double effectiveDistance)
    {
        ValidateDistance(assistType, effectiveDistance, rejectAnyDistanceForNoOperand: true);
        return new TouchAssistant.AssistMethod(assistType, effectiveDistance);
    }

    /// <summary>Checks a type and distance as an assist method is built.</summary>
    internal static void ValidateDistance(TouchAssistant.AssistType assistType, double effectiveDistance,
        bool rejectAnyDistanceForNoOperand)
    {
        if (!s_limits.TryGetValue(assistType, out double? limit))
        {
            // An unknown type is refused when a touch meets it, not here.
            return;
        }
        if (limit is null)
        {
            if (rejectAnyDistanceForNoOperand || effectiveDistance != 0)
            {
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "{0} need no argument", assistType));
            }
            return;
        }
        if (!(effectiveDistance >= 0 && effectiveDistance <= limit.Value))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "effectiveDistance must be 0 <= x <= {0}", limit.Value));
        }
    }

    private static double? Lookup(TouchAssistant.AssistType assistType) =>
        s_limits.TryGetValue(assistType, out double? limit)
            ? limit
            : throw new ArgumentOutOfRangeException(nameof(assistType), assistType, "no such assist type.");
}
