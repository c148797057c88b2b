using TessaroCore.Ports;
using TessaroCore.Tools;

namespace TessaroCore.Analytics;

/// <summary>
/// The one exit of analytics events: builds parameter dictionaries, gates sending on the release build,
/// and never disturbs its caller. Also names every event of the system.
/// </summary>
public static partial class AppAnalytics
{
    private static volatile IAppAnalyzer? s_analyzer;

    // Tests turn sending on in debug builds to watch the events; the release gate is unchanged otherwise.
    private static volatile bool s_sendInDebugForTests;

    /// <summary>Stores the analyzer; called once in start-up.</summary>
    /// <exception cref="ArgumentException">The analyzer is null.</exception>
    public static void Initialize(IAppAnalyzer appAnalyzer)
    {
        s_analyzer = appAnalyzer ?? throw new ArgumentException("appAnalyzer is null", nameof(appAnalyzer));
    }

    /// <summary>
    /// Builds a parameter dictionary from a flat key, value, key, value... list (an odd last element is ignored);
    /// null for an empty list. Keys keep their building order.
    /// </summary>
    public static Dictionary<string, object?>? MakeParameter(params object?[]? keyAndValues)
    {
        if (keyAndValues is null || keyAndValues.Length == 0)
        {
            return null;
        }
        var parameters = new Dictionary<string, object?>();
        try
        {
            for (var i = 0; i < keyAndValues.Length / 2; i++)
            {
                var key = keyAndValues[2 * i]?.ToString();
                var value = keyAndValues[2 * i + 1];
                try
                {
                    parameters[key!] = value;
                }
                catch (Exception)
                {
                    try
                    {
                        parameters[key!] = "null";
                    }
                    catch (Exception)
                    {
                        parameters["errorNo"] = i;
                    }
                }
            }
        }
        catch (Exception)
        {
            // Building stops at the first failure beyond the fallbacks; what was built is sent.
        }
        return parameters;
    }

    /// <summary>Sends one event in release builds; every failure, a missing analyzer included, is dropped.</summary>
    public static void SendTrackEvent(Dictionary<string, object?>? parameters, string eventName)
    {
        if (!TsTools.IsRelease && !s_sendInDebugForTests)
        {
            return;
        }
        try
        {
            s_analyzer!.SendCustomEvent(eventName, parameters);
        }
        catch (Exception)
        {
            // Analytics must never disturb the caller.
        }
    }

    /// <summary>Reports a survivable fault as the event "FatalError" with "Message".</summary>
    public static void FatalError(string? message)
    {
        SendTrackEvent(MakeParameter("Message", message), "FatalError");
    }

    internal static bool SendInDebugForTests
    {
        get => s_sendInDebugForTests;
        set => s_sendInDebugForTests = value;
    }

    internal static void ResetForTests()
    {
        s_analyzer = null;
        s_sendInDebugForTests = false;
        s_isPlayRestrictionSent = false;
    }
}
