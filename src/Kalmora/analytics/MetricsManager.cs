using Kalmora.Platform;

/// <summary>
/// Reports the start and the end of every level to the app-analytics service, with the level,
/// the result, the whole seconds of game time it took and the progress made, and has them sent at once.
/// </summary>
public sealed class MetricsManager : Component
{
    public const string VictoryResult = "Victory";
    public const string DefeatResult = "Defeat";

    public const string LevelStartEvent = "level_start";
    public const string LevelFinishEvent = "level_finish";
    public const string LevelParameter = "level";
    public const string ResultParameter = "result";
    public const string TimeParameter = "time";
    public const string ProgressParameter = "progress";

    private float beginTime;

    /// <summary>The app-analytics service; set when the scene is composed.</summary>
    public IAppAnalyticsSdk? Sdk { get; set; }

    /// <summary>Game time at which the current level started.</summary>
    public float BeginTime => beginTime;

    public void SendMessageStartLevel(int level)
    {
        beginTime = Clock.Time;
        Report(LevelStartEvent, [new(LevelParameter, level)]);
    }

    public void SendMessageEndLevel(int level, string result, int progress)
    {
        ArgumentNullException.ThrowIfNull(result);
        int seconds = (int)Math.Floor(Clock.Time - beginTime);
        Report(LevelFinishEvent,
        [
            new(LevelParameter, level),
            new(ResultParameter, result),
            new(TimeParameter, seconds),
            new(ProgressParameter, progress),
        ]);
    }

    private void Report(string name, KeyValuePair<string, object>[] parameters)
    {
        if (Sdk == null) return;
        Sdk.ReportEvent(name, parameters);
        Sdk.SendEventsBuffer();
    }
}
