/*
 * Checks that the ads demo can be chosen on the command line and that it plays a rewarded video
 * without any input. The second test builds the demo in a temporary folder, steps it until the ad
 * panel opens and on past its closing, then reads the watcher's lines, the status text and the
 * written events file.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Ads;

public sealed class AdsDemoSceneTests
{
    [Fact]
    public void The_ads_demo_is_asked_for_by_name()
    {
        var result = CommandLine.Parse(["--demo", "ads", "--frames", "10"]);

        Assert.Null(result.Error);
        Assert.Equal(AdsDemoScene.DemoName, result.Options!.Demo);
        Assert.Contains("ads (rewarded video", CommandLine.Usage);
    }

    [Fact]
    public void The_first_rewarded_video_plays_by_itself_and_the_list_shows_its_two_reports()
    {
        using var folder = new TempFolder();
        var scene = TestScene.Create(out _);
        // Only the load failure variable gets a value; with failures at 0 percent the first video
        // is sure to load. Other variables read as unset.
        var demo = AdsDemoScene.Build(scene, folder.Path, name => name == AdsConfiguration.LoadFailureVariable ? "0" : null);
        scene.Load();
        scene.Camera.SetScreenSize(new Vector2(540f, 960f));

        bool opened = false;
        // Waits at most 4 s of frames, but stops as soon as the panel opens, since the load time
        // varies.
        for (int i = 0; i < 64 * 4 && !opened; i++)
        {
            scene.Step(TestScene.Frame);
            opened = demo.Services.AdPanel.IsOpen;
        }
        Assert.True(opened);
        for (int i = 0; i < 64 * 7; i++) scene.Step(TestScene.Frame);

        Assert.False(demo.Services.AdPanel.IsOpen);
        // Drops the leading time stamp up to and including "s  ", because the times depend on the
        // load.
        var lines = demo.Watcher.Lines.Select(l => l[(l.IndexOf("s  ", StringComparison.Ordinal) + 3)..]).ToList();
        int reward = lines.IndexOf("reward received: 5 moves");
        Assert.True(reward >= 0, string.Join(" | ", lines));
        // One video reports twice: true for the reward, then false after the ad has closed.
        Assert.Equal(["callback: true", "rewarded ad closed", "callback: false"], lines.Skip(reward + 1).Take(3));
        Assert.Equal(1, demo.Watcher.Rewards);
        Assert.Contains("rewards earned: 1", demo.Status.Value);
        Assert.Contains("af_ads_watched_2_times", File.ReadAllText(folder.File("attribution-events.jsonl")));
    }
}
