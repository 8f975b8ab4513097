namespace Kalmora.Platform;

/// <summary>
/// The app-analytics service: events with parameters in order (whole numbers or text), kept in a
/// buffer until <see cref="SendEventsBuffer"/> sends them.
/// </summary>
public interface IAppAnalyticsSdk
{
    void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Sends the buffered events at once.</summary>
    void SendEventsBuffer();
}
