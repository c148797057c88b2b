using System.Text.Json.Serialization;

namespace VarnokPuzzle.Touch;

public sealed partial class TouchAssistant
{
    /// <summary>One rule of the assist list: its type and its effective distance in tile units.
    /// Stored as {"AssistType": number, "EffectiveDistance": number}.</summary>
    public sealed class AssistMethod
    {
        /// <summary>Creates the rule.</summary>
        /// <exception cref="ArgumentException">
        /// "{0} need no argument" for a type without distance and a distance other than 0;
        /// "effectiveDistance must be 0 &lt;= x &lt;= {0}" for a distance outside the type's range.
        /// </exception>
        [JsonConstructor]
        public AssistMethod(AssistType assistType, double effectiveDistance)
        {
            OperandRangeExtension.ValidateDistance(assistType, effectiveDistance, rejectAnyDistanceForNoOperand: false);
            AssistType = assistType;
            EffectiveDistance = effectiveDistance;
        }

        /// <summary>The rule.</summary>
        [JsonPropertyOrder(0)]
        public AssistType AssistType { get; }

        /// <summary>The distance in tile units within which the rule looks for a tile.</summary>
        [JsonPropertyOrder(1)]
        public double EffectiveDistance { get; }
    }
}
