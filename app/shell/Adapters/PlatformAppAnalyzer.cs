using TessaroApp.Shell.Common;
using TessaroCore.Ports;

namespace TessaroApp.Shell.Adapters;

/// <summary>
/// The analytics port. In release builds each event is converted to the service's parameter form and handed to
/// the desktop's event log, which sends nothing anywhere; debug builds drop events. Callable from any thread.
/// </summary>
public sealed class PlatformAppAnalyzer : IAppAnalyzer
{
    private static volatile bool s_sendInDebugForTests;
    private readonly AnalyticsEventLog _log;

    /// <summary>Makes an analyzer writing to <paramref name="log"/> (the shared log when null).</summary>
    public PlatformAppAnalyzer(AnalyticsEventLog? log = null) => _log = log ?? AnalyticsEventLog.Shared;

    /// <inheritdoc/>
    public void SendCustomEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        if (!Tools.IsRelease && !s_sendInDebugForTests)
        {
            return;
        }

        _log.Add(new AnalyticsEvent(eventName, ConvertParameters(parameters), DateTime.UtcNow));
    }

    /// <summary>
    /// The parameters in the service's form: ints, longs, floats, doubles, bools and texts unchanged; any other
    /// value as its text (an enumeration as its member name); a null value as the empty text, so that an event
    /// such as a fault report without a message is still delivered. Null stays null; an empty map is returned as is.
    /// </summary>
    public static IReadOnlyDictionary<string, object>? ConvertParameters(IDictionary<string, object?>? parameters)
    {
        if (parameters is null)
        {
            return null;
        }

        if (parameters.Count == 0)
        {
            return parameters as IReadOnlyDictionary<string, object> ?? new Dictionary<string, object>();
        }

        var converted = new Dictionary<string, object>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            converted[key] = value switch
            {
                int or long or float or double or bool or string => value,
                null => string.Empty,
                IFormattable formattable when value is not Enum => formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => value.ToString() ?? string.Empty,
            };
        }

        return converted;
    }

    internal static bool SendInDebugForTests
    {
        get => s_sendInDebugForTests;
        set => s_sendInDebugForTests = value;
    }
}
