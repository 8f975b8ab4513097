/*
 * Checks the floating score text: what it reads, how it rises and fades, and how it ends. Each
 * test registers a prototype with an EffectFixture, creates the effect through the manager, sets
 * its points where the text matters, and steps frames. The prototype is also used by the other
 * score tests.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.Tests.Effects;
using Kalmora.UI;

namespace Kalmora.Tests.Hud;

public sealed class ScoreEffectTests
{
    /// <summary>
    /// Builds a score effect with its text on a child node, so the text can rise while the effect's
    /// own node stays where it was placed. The timer is its lifetime in seconds.
    /// </summary>
    internal static ScoreEffect Prototype(float timer = 1f)
    {
        var prototype = EffectFixture.Prototype<ScoreEffect>("Score");
        prototype.Timer = timer;
        var field = prototype.Node.CreateChild("Field").AddComponent<Text>();
        // The alpha of 0.3 differs from the full alpha expected after setup, so a setup that left
        // it alone would be caught.
        field.Color = new Color(1f, 0.8f, 0.2f, 0.3f);
        prototype.Field = field;
        return prototype;
    }

    [Fact]
    public void The_text_reads_plus_the_points_and_rises_thirty_units_a_second_while_it_fades()
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Score, Prototype()));
        int id = fx.Manager.CreateUI(EffectType.Score, new Vector3(100f, 200f, 0f));
        var field = fx.EffectOf<ScoreEffect>(id).Field!;

        Assert.True(fx.Manager.TrySetup(id, 120));
        Assert.Equal("+120", field.Value);
        Assert.Equal(Vector3.Zero, field.Node.LocalPosition);
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 1f), field.Color);

        // Half of the one second lifetime: at thirty units a second the text has risen 15 units
        // and its alpha is down to 0.5.
        fx.Step(32);
        EffectFixture.Close(new Vector3(0f, 15f, 0f), field.Node.LocalPosition);
        Assert.Equal(0.5f, field.Color.A, 3);
        Assert.Equal((1f, 0.8f, 0.2f), (field.Color.R, field.Color.G, field.Color.B));

        fx.Step(32);
        Assert.Equal(0f, field.Color.A, 3);
        // The text is fully faded after 64 frames. One more frame takes it past its time, and the
        // manager then reports it as deactivated.
        fx.Step();
        Assert.Equal([id], fx.Deactivated);
    }

    [Fact]
    public void It_stands_still_while_the_game_is_paused_and_starts_afresh_on_its_next_use()
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Score, Prototype()));
        int id = fx.Manager.CreateUI(EffectType.Score, Vector3.Zero);
        var effect = fx.EffectOf<ScoreEffect>(id);
        fx.Step(16);
        var risen = effect.Field!.Node.LocalPosition;

        fx.Scene.Clock.TimeScale = 0f;
        fx.Step(50);
        Assert.Equal(risen, effect.Field.Node.LocalPosition);

        fx.Scene.Clock.TimeScale = 1f;
        fx.Manager.Remove(id);
        int again = fx.Manager.CreateUI(EffectType.Score, Vector3.Zero);
        fx.Manager.TrySetup(again, 8);

        // The removed effect is handed out again as the same object, so the position, alpha and
        // text of its last use must all be reset.
        Assert.Same(effect, fx.EffectOf<ScoreEffect>(again));
        Assert.Equal(Vector3.Zero, effect.Field.Node.LocalPosition);
        Assert.Equal(1f, effect.Field.Color.A);
        Assert.Equal("+8", effect.Field.Value);
    }

    [Fact]
    public void A_score_text_with_no_time_is_invisible_rather_than_broken()
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Score, Prototype(timer: 0f)));
        int id = fx.Manager.CreateUI(EffectType.Score, Vector3.Zero);
        var effect = fx.EffectOf<ScoreEffect>(id);

        // A fade worked out by dividing by this zero time could give NaN, which would fail the
        // comparison with 0.
        effect.OnFrame();

        Assert.Equal(0f, effect.Field!.Color.A);
    }
}
