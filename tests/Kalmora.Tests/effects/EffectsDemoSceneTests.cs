/*
 * Runs the effects demo in a test scene with the real effect content and watches it from outside,
 * through its caption, its step index and the manager's last id. One full pass and a little more
 * must show each effect type in enum order, create each one and log no error or warning. Building
 * the demo with no content folder must fail with a content fault.
 */
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Effects;

public sealed class EffectsDemoSceneTests
{
    [Fact]
    public void The_demo_shows_every_effect_in_turn_with_its_name_and_loops_without_leaving_effects_behind()
    {
        var scene = TestScene.Create(out var log);
        var demo = EffectsDemoScene.Build(scene, ContentDirectory.Find(EffectContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory));
        scene.Load();

        var captions = new List<string>();
        var created = new HashSet<EffectType>();
        // One pass at 64 steps a second, plus one second more to reach the second pass, which is
        // why the first name closes the expected captions.
        int steps = (int)(EffectsDemoScene.StepTime * EffectsDemoScene.StepCount * 64f) + 64;
        for (int i = 0; i < steps; i++)
        {
            int before = scene.Ids<EffectManager>().Last;
            scene.Step(1f / 64f);
            // A changed last id means this step created an effect, which is credited to the demo
            // step now showing.
            if (scene.Ids<EffectManager>().Last != before) created.Add(EffectsDemoScene.TypeOfStep(demo.StepIndex));
            // A caption is noted when it changes, so the list holds the order of the steps and not
            // one entry per frame.
            if (captions.Count == 0 || captions[^1] != demo.Caption.Value) captions.Add(demo.Caption.Value);
        }

        var names = Enum.GetValues<EffectType>().Select(t => t.ToString()).ToList();
        Assert.Equal([.. names, names[0]], captions);
        Assert.Equal(Enum.GetValues<EffectType>().ToHashSet(), created);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warning", StringComparison.Ordinal));
        Assert.InRange(demo.Manager.LiveCount, 0, 3);
    }

    [Fact]
    public void Without_a_content_folder_the_demo_fails_with_a_content_fault()
    {
        var error = Assert.Throws<ContentException>(() => EffectsDemoScene.Build(TestScene.Create(), null));

        Assert.Equal("effects.json: no content folder found", error.Message);
    }
}
