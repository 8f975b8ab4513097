namespace Kalmora.Platform;

/// <summary>The app-analytics service on the desktop: events wait in a buffer and go to <c>app-events.jsonl</c> when sent.</summary>
public sealed class DesktopAppAnalyticsSdk : IAppAnalyticsSdk
{
    public const string FileName = "app-events.jsonl";

    public DesktopAppAnalyticsSdk(string? dataDir, ILog log, Func<DateTime>? utcNow = null) =>
        File = new JsonLinesEventFile(dataDir != null ? Path.Combine(dataDir, FileName) : null, log, utcNow);

    public JsonLinesEventFile File { get; }

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => File.Append(name, parameters);

    public void SendEventsBuffer() => File.Flush();
}
