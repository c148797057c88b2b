namespace TessaroCore.Ports;

/// <summary>Analytics port: hands one custom event to the analytics service. Must accept calls from any thread.</summary>
public interface IAppAnalyzer
{
    /// <summary>Sends one event; parameter values are texts, bools, 32/64-bit integers or enumeration values.</summary>
    void SendCustomEvent(string eventName, IDictionary<string, object?>? parameters);
}
