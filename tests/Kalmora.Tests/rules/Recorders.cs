using Kalmora.Platform;

namespace Kalmora.Tests.Rules;

/// <summary>An app-analytics service that keeps every event with its parameters.</summary>
internal sealed class RecordingAppAnalytics : IAppAnalyticsSdk
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = [];

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((name, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public void SendEventsBuffer() { }

    /// <summary>The level finish events as (level, result).</summary>
    public List<(int Level, string Result)> Finishes =>
        Events.Where(e => e.Name == MetricsManager.LevelFinishEvent)
            .Select(e => ((int)e.Parameters[MetricsManager.LevelParameter], (string)e.Parameters[MetricsManager.ResultParameter])).ToList();

    public List<int> Starts =>
        Events.Where(e => e.Name == MetricsManager.LevelStartEvent).Select(e => (int)e.Parameters[MetricsManager.LevelParameter]).ToList();
}

/// <summary>An install-attribution service that keeps the names of the events sent.</summary>
internal sealed class RecordingAttribution : IAttributionSdk
{
    public List<string> Events { get; } = [];

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters) => Events.Add(name);
}

/// <summary>
/// A rewarded-video provider whose videos the test plays: it is ready when told so, keeps the
/// callback of the video asked for, and reports to it whatever the test says, in any order.
/// </summary>
public sealed class ScriptedAdsProvider : AdsProvider
{
    private Action<bool>? onFinish;

    public bool Ready { get; set; } = true;
    public int Shown { get; private set; }

    public override bool IsAdReady(AdType type) => Ready && type == AdType.unskipablevideo;

    public override void ShowAd(AdType type, Action<bool>? onFinish, string? placement)
    {
        Shown++;
        this.onFinish = onFinish;
    }

    /// <summary>One report of the video shown last.</summary>
    public void Report(bool completed) => onFinish?.Invoke(completed);
}
