using System.Globalization;
using TessaroCore.Ports;

namespace TessaroCore.Awards;

/// <summary>One award with its date and template values; equal by type and values, not by date.</summary>
public sealed class Award : IEquatable<Award>
{
    private readonly object[] _values;

    /// <summary>Makes an award.</summary>
    public Award(AwardType awardType, DateTime dateTime, object[] values)
    {
        AwardType = awardType;
        DateTime = dateTime;
        _values = (object[])(values ?? Array.Empty<object>()).Clone();
    }

    /// <summary>The kind.</summary>
    public AwardType AwardType { get; }

    /// <summary>Local date-time when it was earned.</summary>
    public DateTime DateTime { get; }

    /// <summary>Template arguments in order (texts and integers).</summary>
    public IReadOnlyList<object> Values => _values;

    /// <summary>Key of the award's template text.</summary>
    public string TextResourceId => string.Format(CultureInfo.InvariantCulture, "AwardTemplate_{0}/Text", AwardType);

    /// <summary>The date as the award panel shows it.</summary>
    public string DateTimeText => DateTime.ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    public bool Equals(Award? other) =>
        other is not null && AwardType == other.AwardType && _values.SequenceEqual(other._values);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as Award);

    /// <inheritdoc/>
    public override int GetHashCode() => AwardType.GetHashCode();

    /// <inheritdoc/>
    public override string ToString() => TextResourceId.GetLocalized(_values) ?? TextResourceId;
}
