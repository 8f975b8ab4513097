namespace Kalmora.Platform;

/// <summary>The install-attribution service: named events with a map of text parameters, sent as they come.</summary>
public interface IAttributionSdk
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> parameters);
}
