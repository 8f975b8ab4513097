/*
 * Runs the same scenes with reduced motion on and off and compares them. Shakes, particles, bursts
 * and the explosion's flash and ring must play the same for the game and differ only in what is
 * drawn or in size, while the level card must reach the same pose sooner. The drawing tests look
 * between BeginDraw and EndDraw, where the drawn values are in place, and again after EndDraw,
 * where the game's values must be back. Several tests go full, calm and full again, so that a
 * pooled object or a panel which kept its calm look would be caught.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>Reduced motion: what moves less on the screen, and that nothing of the game changes with it.</summary>
public sealed class ReducedMotionTests
{
    private static LevelDatabase Level() => FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(48))]));

    [Fact]
    public void A_shake_is_drawn_at_rest_but_moves_the_board_for_the_game_as_without_it()
    {
        var rest = new Vector2(10f, 20f);
        (Scene, Node, VibrationShake) Arrange(bool reduced)
        {
            var scene = TestScene.CreateWithCanvas(out _, out var canvas);
            scene.ReducedMotion = reduced;
            var board = canvas.CreateChild("Board");
            board.AnchoredPosition = rest;
            var shake = board.AddComponent<VibrationShake>();
            scene.Step(TestScene.Frame);
            // The same call is made in both scenes. The loop below expects the shake to last
            // through twelve frames and to end on the thirteenth.
            shake.Play(200, -1);
            return (scene, board, shake);
        }

        var (fullScene, fullBoard, _) = Arrange(false);
        var (calmScene, calmBoard, calmShake) = Arrange(true);
        bool moved = false;
        for (int i = 0; i < 12; i++)
        {
            fullScene.Step(TestScene.Frame);
            calmScene.Step(TestScene.Frame);
            // Equal positions frame by frame show that the setting leaves the board's movement
            // alone. The flag on the next line then makes sure there was a movement to compare, as
            // two boards at rest would be equal too.
            Assert.Equal(fullBoard.AnchoredPosition, calmBoard.AnchoredPosition);
            moved |= calmBoard.AnchoredPosition != rest;

            // The position the game sees. BeginDraw must swap it for the rest position and EndDraw
            // must put it back, or the next frame would carry on from the wrong place.
            var played = calmBoard.AnchoredPosition;
            calmScene.BeginDraw();
            Assert.Equal(rest, calmBoard.AnchoredPosition);
            calmScene.EndDraw();
            Assert.Equal(played, calmBoard.AnchoredPosition);

            fullScene.BeginDraw();
            // The full scene is drawn where the game has the board. Comparing with the calm
            // board's position works because the two were found equal above.
            Assert.Equal(played, fullBoard.AnchoredPosition);
            fullScene.EndDraw();
        }
        Assert.True(moved, "the shake should move the board for the game");
        Assert.True(calmShake.IsShaking);
        calmScene.Step(TestScene.Frame);
        Assert.False(calmShake.IsShaking);
        Assert.Equal(rest, calmBoard.AnchoredPosition);
    }

    [Fact]
    public void Particles_show_one_in_four_and_live_move_and_draw_random_numbers_as_without_it()
    {
        (Particle[] Live, int Shown, float NextRandom) Run(bool reduced)
        {
            var scene = TestScene.CreateWithCanvas(out _, out var canvas);
            scene.ReducedMotion = reduced;
            var particles = canvas.CreateChild("Sparks").AddComponent<SpriteParticles>();
            // Longer than the ten frames of the run, so no particle dies and the counts below are
            // simply those made.
            particles.Lifetime = FloatRange.Constant(1f);
            particles.StartSpeed = new FloatRange(100f, 200f);
            particles.BurstCount = 20;
            particles.Rate = 64f;
            scene.Step(TestScene.Frame);
            particles.Play();
            for (int i = 0; i < 10; i++) scene.Step(TestScene.Frame);
            var live = particles.Particles.ToArray();
            int shown = 0;
            foreach (var p in live)
                if (particles.ColorOf(p).A > 0f) shown++;
            // The number drawn after the run tells where the random sequence stands. Had the calm
            // run drawn one number fewer, for instance by not creating the hidden particles, this
            // value would differ.
            return (live, shown, scene.Random.Range(0f, 1f));
        }

        var full = Run(false);
        var calm = Run(true);
        // The burst's 20 and the 10 that the rate adds over ten frames.
        Assert.Equal(30, full.Live.Length);
        Assert.Equal(30, full.Shown);
        Assert.Equal(full.Live.Select(p => (p.Position, p.Age)), calm.Live.Select(p => (p.Position, p.Age)));
        Assert.Equal(full.NextRandom, calm.NextRandom);
        // A quarter of 30 is 7.5, and 8 is what showing one in four from the first gives: 0, 4, 8
        // and so on up to 28.
        Assert.Equal(8, calm.Shown);
    }

    [Fact]
    public void Bursts_come_smaller_and_a_pooled_one_comes_back_full_size_once_the_setting_is_off()
    {
        var f = new FlowFixture(Level(), new MemorySettingsStore());
        var effects = f.Game.EffectManager;
        float Scale(EffectType type)
        {
            // Creates an effect, reads its scale and removes it again, so that the next effect of
            // the same type can come from the pool.
            int id = effects.CreateUI(type, Vector3.Zero);
            Assert.True(effects.TryGetEffect(id, out var effect));
            float scale = effect.Node.LocalScale.X;
            effects.Remove(id);
            return scale;
        }

        f.Game.Screens.Display.ReducedMotion = true;
        Assert.Equal((0.6f, 0.6f), (Scale(EffectType.CellBlow), Scale(EffectType.Explosion)));
        f.Game.Screens.Display.ReducedMotion = false;
        // The pool may hand back the effects that were just shown at 0.6, so their scale has to be
        // set again at each creation, not only when they are first made.
        Assert.Equal((1f, 1f), (Scale(EffectType.CellBlow), Scale(EffectType.Explosion)));
    }

    [Fact]
    public void The_explosions_flash_and_ring_are_drawn_dimmer_and_keep_their_animated_alpha_between_draws()
    {
        var f = new FlowFixture(Level(), new MemorySettingsStore());
        var effects = f.Game.EffectManager;
        var scene = f.Scene;
        // The drawn and the kept alpha of the flash and the ring a few frames into an explosion.
        (float Drawn, float Kept)[] Alphas(bool reduced)
        {
            f.Game.Screens.Display.ReducedMotion = reduced;
            int id = effects.CreateUI(EffectType.Explosion, Vector3.Zero);
            Assert.True(effects.TryGetEffect(id, out var effect));
            // Lets the animation run before looking. Both settings get the same three frames, so
            // their kept alphas can be compared exactly.
            for (int i = 0; i < 3; i++) f.Step();
            var images = new[] { "Flash", "Shock" }.Select(n => effect.Node.Children.First(c => c.Name == n).GetComponent<Image>()!).ToArray();
            scene.BeginDraw();
            // ToArray reads the alphas here, inside the draw. Left as a lazy query it would be
            // read after EndDraw and give the kept values instead.
            var drawn = images.Select(i => i.Color.A).ToArray();
            scene.EndDraw();
            // By now the draw has ended, so the image's own colour holds the animated alpha again.
            var result = images.Select((image, k) => (drawn[k], image.Color.A)).ToArray();
            effects.Remove(id);
            return result;
        }

        var full = Alphas(false);
        var calm = Alphas(true);
        var fullAgain = Alphas(false);
        foreach (var (drawn, kept) in full) Assert.Equal(kept, drawn);
        // Guards the comparisons: with an alpha of 0, the dimmed and the full values would be
        // equal and the test would prove nothing.
        Assert.All(full, a => Assert.True(a.Kept > 0.1f, "the flash and the ring should be showing"));
        Assert.Equal(full.Select(a => a.Kept), calm.Select(a => a.Kept));
        // A kept alpha of 0.5 must be drawn at 0.2.
        foreach (var (drawn, kept) in calm) Assert.Equal(kept * 0.4f, drawn, 4);
        // The third run comes after a dimmed one, so it fails if the dimming stays behind on a
        // reused effect.
        Assert.Equal(full, fullAgain);
    }

    [Fact]
    public void A_card_comes_and_goes_in_about_half_the_time_hardly_growing_to_the_same_pose_and_the_choice_follows_the_setting_at_each_opening()
    {
        var store = new MemorySettingsStore();
        var f = new FlowFixture(Level(), store);
        f.WaitForOnly(PanelType.Menu);
        var panel = f.Game.LevelPanel;
        var card = panel.Node.Children.First(c => c.Name == "Card");
        var group = panel.Node.GetComponent<CanvasGroup>()!;

        (int In, int Out, float Smallest, float EndScale, float EndAlpha) Open()
        {
            f.Click(f.Game.MenuPanel.StartButton!);
            float smallest = float.MaxValue;
            // Counts the frames until the card is shown and notes its smallest scale on the way.
            // The condition is evaluated as the frames go by, which is what lets it sample the
            // animation.
            int frames = f.StepUntil(() =>
            {
                // The size the card is drawn at, once it is on its way in (a hidden card keeps its last pose).
                if (panel.State != PanelState.Hidden) smallest = Math.Min(smallest, card.LocalScale.X);
                return panel.State == PanelState.Shown;
            });
            // The final pose has to be read before the close button is clicked, since the way out
            // changes it.
            var end = (card.LocalScale.X, group.Alpha);
            f.Click(panel.CloseButton!);
            int outFrames = f.StepUntil(() => panel.State == PanelState.Hidden);
            // Waits for the menu alone, so that the next opening starts from the same situation
            // and its frame counts can be compared.
            f.WaitForOnly(PanelType.Menu);
            return (frames, outFrames, smallest, end.X, end.Alpha);
        }

        var full = Open();
        f.Game.Screens.Display.ReducedMotion = true;
        var calm = Open();
        f.Game.Screens.Display.ReducedMotion = false;
        var fullAgain = Open();

        // Without the setting the card starts clearly smaller than full size. With it, the scale
        // may not fall below CardAnimator.CalmScale.
        Assert.InRange(full.Smallest, 0.8f, 0.9f);
        Assert.InRange(calm.Smallest, CardAnimator.CalmScale, 1f);
        Assert.Equal((1f, 1f), (calm.EndScale, calm.EndAlpha));
        Assert.Equal((full.EndScale, full.EndAlpha), (calm.EndScale, calm.EndAlpha));
        // About half, with a margin of a tenth either way and one extra frame for rounding. A full
        // opening of 20 frames would allow 8 to 13.
        Assert.InRange(calm.In, full.In * 0.4, full.In * 0.6 + 1);
        Assert.InRange(calm.Out, full.Out * 0.4, full.Out * 0.6 + 1);
        // The whole tuple must match, frame counts included, so nothing of the calm opening may
        // linger in the card.
        Assert.Equal(full, fullAgain);
        // The fallback is -1, so a 0 can only come from the store: switching the setting off is
        // written down, not just left out.
        Assert.Equal(0, store.GetInt(DisplaySettings.ReducedMotionKey, -1));
    }
}
