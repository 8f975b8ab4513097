namespace Kalmora.Platform;

/// <summary>The install-attribution service on the desktop: each event goes to <c>attribution-events.jsonl</c> at once.</summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string FileName = "attribution-events.jsonl";

    public DesktopAttributionSdk(string? dataDir, ILog log, Func<DateTime>? utcNow = null) =>
        File = new JsonLinesEventFile(dataDir != null ? Path.Combine(dataDir, FileName) : null, log, utcNow);

    public JsonLinesEventFile File { get; }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        File.Append(name, parameters);
        File.Flush();
    }
}
