namespace Kalmora.Platform;

/// <summary>
/// The social-network service on the desktop: its set-up completes at once, each activation is
/// written to <c>social-events.jsonl</c>, and <see cref="ShowOverlay"/> plays the service covering
/// the game and giving it back.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public const string FileName = "social-events.jsonl";
    public const string ActivateEvent = "app_activated";

    private static readonly IReadOnlyDictionary<string, string> NoParameters = new Dictionary<string, string>();
    private Action<bool>? onHideGame;

    public DesktopSocialSdk(string? dataDir, ILog log, Func<DateTime>? utcNow = null) =>
        File = new JsonLinesEventFile(dataDir != null ? Path.Combine(dataDir, FileName) : null, log, utcNow);

    public JsonLinesEventFile File { get; }

    /// <summary>Makes the set-up fail (the completion still comes), as when the service is not reachable.</summary>
    public bool FailInit { get; set; }

    public bool IsInitialized { get; private set; }

    public int InitCount { get; private set; }

    public int ActivationCount { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideGame);
        InitCount++;
        this.onHideGame = onHideGame;
        IsInitialized = !FailInit;
        onInitComplete();
    }

    public void ActivateApp()
    {
        ActivationCount++;
        File.Append(ActivateEvent, NoParameters);
        File.Flush();
    }

    /// <summary>The service covers the game (shown false) or gives it back (shown true).</summary>
    public void ShowOverlay(bool covering) => onHideGame?.Invoke(!covering);
}
