using System.Collections;
using System.Reflection;

namespace TessaroCore.Ports;

/// <summary>
/// The type check a storage adapter applies to a value it has parsed from the store: JSON can hold values that
/// the value's type cannot mean, and those are damage of the stored text just like text that does not parse.
/// </summary>
public static class StoredValue
{
    /// <summary>
    /// Whether <paramref name="value"/>, parsed from the store for a caller that passed
    /// <paramref name="defaultValue"/>, is a value its type allows: no null where the default is not null
    /// (a stored "null" colour or list), no enumeration value the enumeration does not define (for a flag
    /// enumeration: no bit outside its flags), and the same for the elements and keys of a collection and the
    /// enumeration-typed properties of a stored record.
    /// </summary>
    public static bool IsAcceptable<T>(T value, T defaultValue)
    {
        if (value is null)
        {
            return defaultValue is null;
        }
        return IsAcceptableObject(value, depth: 0);
    }

    private static bool IsAcceptableObject(object value, int depth)
    {
        switch (value)
        {
            case Enum member:
                return IsDefined(member);
            case string or bool or int or long or double or float or decimal or DateTime or byte or short:
                return true;
            case IDictionary map:
                foreach (DictionaryEntry entry in map)
                {
                    if (!IsAcceptableObject(entry.Key, depth + 1) || entry.Value is null || !IsAcceptableObject(entry.Value, depth + 1))
                    {
                        return false;
                    }
                }
                return true;
            case IEnumerable items:
                foreach (var item in items)
                {
                    if (item is null || !IsAcceptableObject(item, depth + 1))
                    {
                        return false;
                    }
                }
                return true;
            default:
                return depth > 4 || AreEnumPropertiesDefined(value, depth);
        }
    }

    // A stored record (an assist rule, a colour): its enumeration members must be defined.
    private static bool AreEnumPropertiesDefined(object value, int depth)
    {
        foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.PropertyType.IsEnum && property.GetIndexParameters().Length == 0
                && property.GetValue(value) is Enum member && !IsAcceptableObject(member, depth + 1))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsDefined(Enum member)
    {
        var type = member.GetType();
        if (Enum.IsDefined(type, member))
        {
            return true;
        }
        if (type.GetCustomAttribute<FlagsAttribute>() is null)
        {
            return false;
        }
        ulong all = 0;
        foreach (var defined in Enum.GetValues(type))
        {
            all |= Bits((Enum)defined);
        }
        var bits = Bits(member);
        return (bits & ~all) == 0;
    }

    private static ulong Bits(Enum member) => unchecked((ulong)((IConvertible)member).ToInt64(System.Globalization.CultureInfo.InvariantCulture));
}
