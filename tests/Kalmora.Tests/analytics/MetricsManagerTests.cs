/*
 * Checks the level reports of MetricsManager against a recording SDK that turns every event and
 * every buffer send into one line of text. Make puts the component and the recorder into a test
 * scene, loads it and runs one frame. The tests then advance game time frame by frame between a
 * level start and its end, and compare the recorded lines.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Analytics;

public sealed class MetricsManagerTests
{
    private sealed class RecordingAppSdk : IAppAnalyticsSdk
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Parameters are joined in the order given, so a changed order changes the recorded line
        /// and fails the test.
        /// </summary>
        public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
            Calls.Add(name + " " + string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}")));

        public void SendEventsBuffer() => Calls.Add("send");
    }

    private static (Scene Scene, MetricsManager Metrics, RecordingAppSdk Sdk) Make()
    {
        var scene = TestScene.Create();
        var metrics = scene.CreateNode("Metrics").AddComponent<MetricsManager>();
        var sdk = new RecordingAppSdk();
        metrics.Sdk = sdk;
        scene.Load();
        scene.Step(TestScene.Frame);
        return (scene, metrics, sdk);
    }

    [Fact]
    public void Start_and_end_are_reported_with_their_parameters_in_order_and_sent_at_once()
    {
        var (scene, metrics, sdk) = Make();

        metrics.SendMessageStartLevel(3);
        // A frame is 1/64 s, so 640 frames make the time=10 expected below.
        for (int i = 0; i < 64 * 10; i++) scene.Step(TestScene.Frame);
        metrics.SendMessageEndLevel(3, MetricsManager.DefeatResult, 6);

        Assert.Equal(["level_start level=3", "send", "level_finish level=3, result=Defeat, time=10, progress=6", "send"], sdk.Calls);
    }

    [Fact]
    public void The_time_is_whole_seconds_of_game_time_rounded_down_and_a_pause_does_not_count()
    {
        var (scene, metrics, sdk) = Make();
        metrics.SendMessageStartLevel(0);
        // 95.703 s of play (6125 frames of 1/64 s) with a long pause in the middle.
        for (int i = 0; i < 3000; i++) scene.Step(TestScene.Frame);
        scene.Clock.TimeScale = 0f;
        // If the pause counted, these frames would add 93.75 s.
        for (int i = 0; i < 6000; i++) scene.Step(TestScene.Frame);
        scene.Clock.TimeScale = 1f;
        for (int i = 0; i < 3125; i++) scene.Step(TestScene.Frame);

        metrics.SendMessageEndLevel(0, MetricsManager.VictoryResult, 9);

        Assert.InRange(scene.Clock.Time - metrics.BeginTime, 95.6f, 95.8f);
        // Entries 0 and 1 are the start event and its send. Rounding to nearest would give 96
        // here.
        Assert.Equal("level_finish level=0, result=Victory, time=95, progress=9", sdk.Calls[2]);
    }
}
