/*
 * Checks what happens when one automatic merge leads to the next: the manager counts the chain,
 * raises OnComboChain from the second merge on, shows a call-out and plays a sound of rising
 * pitch. Most tests take a settled board from Standing, plant a run of ranks with Cascade and step
 * the scene while the merges unfold. Helpers read the outcome from the running scene: ChainPitches
 * from the pooled audio emitters, Live from the score indicator's effects and Box from a node's
 * world corners. The tests of the shipped texts and of the pitch formula need no board.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.UI;

namespace Kalmora.Tests.Board;

/// <summary>Chains of combos: the count of the chain, its call-out over the score texts and its rising sound, on the real scene.</summary>
public sealed class ComboChainTests
{
    /// <summary>
    /// Loaded on first use and shared by the theory cases, so the content is read from disk once.
    /// </summary>
    private static readonly Lazy<Kalmora.Content.EffectContent> shippedEffects = new(() => Kalmora.Content.EffectContent.Load(CellFixture.ShippedContentDirectory));

    /// <summary>
    /// Lets the board settle before it is handed out, so that the ranks a test sets afterwards are
    /// what starts the merges.
    /// </summary>
    private static CellManagerFixture Standing()
    {
        var fixture = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        fixture.QueueBlockers();
        fixture.Settle();
        return fixture;
    }

    /// <summary>Sets a run that unfolds into one combo after another: 8, 4, 2, 2 merge into 2+2, then 4+4, then 8+8.</summary>
    private static void Cascade(CellManagerFixture f, int at, int length)
    {
        // The last two cells share rank 1 and each cell before them is one rank higher. Length 4
        // gives ranks 3, 2, 1, 1, which read 16, 8, 4, 4: 4+4 makes 8, 8+8 makes 16, 16+16 makes
        // 32. A run of n cells therefore yields n - 1 merges. The length must be at least 2.
        for (int i = 0; i < length; i++) f.SetRank(at + i, length - 1 - Math.Min(i, length - 2));
    }

    private static float[] ChainPitches(CellManagerFixture f)
    {
        var pitches = new List<float>();
        // Looks through the active clones of the pool for emitters playing the chain clip, so a
        // sound counts until its clone leaves the active list.
        foreach (var collection in f.Game.Pool.Collections)
            foreach (var container in collection.ActiveList)
                if (container.CloneObject.GetComponent<AudioEmitter>() is { Clip.Name: "ComboChain 1" } emitter) pitches.Add(emitter.Pitch);
        return [.. pitches];
    }

    [Fact]
    public void Each_combo_after_the_first_is_a_step_of_the_chain_called_out_with_a_higher_sound_and_the_chain_starts_again_after()
    {
        var f = Standing();
        // A precondition of the test: the cascades below write to indices up to 5 and need
        // ordinary cells around them.
        Assert.True(f.Cells.Count >= 9, $"{f.Cells.Count} cells");
        var steps = new List<int>();
        var highestPitch = new List<float>();
        f.Manager.OnComboChain += (_, step) =>
        {
            steps.Add(step);
            // Earlier chain sounds may still be active, and as the pitch rises with the step, the
            // maximum is the newest one. Reading it inside the handler also requires the sound to
            // have started before the event is raised.
            highestPitch.Add(ChainPitches(f).Max());
        };

        Cascade(f, 1, 4);
        f.StepSeconds(3f);

        // Four cells make three merges; the first one raises no event, which leaves steps 2 and 3.
        Assert.Equal([2, 3], steps);
        // The second step two semitones up: the twelfth root of two, squared.
        Assert.Equal([1f, 1.122462f], highestPitch);
        Assert.Equal(0, f.Manager.ComboChain);

        // A new cascade counts from the start again, as does one after a merge by drag.
        Cascade(f, 3, 3);
        f.StepSeconds(3f);
        // Three cells make two merges, so the list gains a single 2. Had the count carried on, a
        // higher step would appear here.
        Assert.Equal([2, 3, 2], steps);
    }

    [Fact]
    public void A_single_combo_is_no_chain()
    {
        var f = Standing();
        int called = 0;
        f.Manager.OnComboChain += (_, _) => called++;

        f.SetRank(3, 1);
        f.SetRank(4, 1);
        f.StepSeconds(2f);

        Assert.Equal(0, called);
        Assert.Empty(ChainPitches(f));
    }

    [Fact]
    public void The_chain_ends_with_a_merge_by_drag()
    {
        var f = Standing();
        var steps = new List<int>();
        f.Manager.OnComboChain += (_, step) => steps.Add(step);
        Cascade(f, 3, 3);
        // Stops right after the first merge, while the pair it created is still waiting to merge.
        f.StepUntil(() => f.Manager.ComboChain == 1);
        Assert.Equal(1, f.Manager.ComboChain);

        // The second combo is waiting out the pause after the first: a merge by drag now ends the chain.
        f.Drag(f.SetRank(0, 7), f.SetRank(2, 7));
        Assert.Equal(1, f.DragMerges);
        Assert.Equal(0, f.Manager.ComboChain);
        f.StepSeconds(2f);
        // The remaining pair still merges in these two seconds, but as the first of a new chain,
        // which raises no event.
        Assert.Empty(steps);
    }

    [Fact]
    public void The_call_out_counts_the_chain_in_one_text_and_never_covers_a_score_text()
    {
        var f = Standing();
        var indicator = f.Game.ScoreIndicator;
        var texts = new List<string>();
        Cascade(f, 1, 5);

        // Four seconds at 64 frames a second, checked frame by frame because an overlap could last
        // for a single frame.
        for (int frame = 0; frame < 4 * 64; frame++)
        {
            f.Step();
            var callouts = Live(f, indicator).OfType<ComboCalloutEffect>().ToList();
            Assert.True(callouts.Count <= 1, $"{callouts.Count} call-outs at once");
            if (callouts.Count == 0) continue;
            var callout = callouts[0];
            // A call-out lives for many frames, so its text is noted only when it differs from the
            // last one noted.
            if (texts.Count == 0 || texts[^1] != callout.Field!.Value) texts.Add(callout.Field!.Value);
            var box = Box(callout.Field!.Node);
            foreach (var score in Live(f, indicator).Where(e => e is not ComboCalloutEffect))
                Assert.False(Overlap(box, Box(((ScoreEffect)score).Field!.Node)), $"frame {frame}: '{callout.Field.Value}' covers '{((ScoreEffect)score).Field!.Value}'");
        }

        Assert.Equal(["Combo x2", "Combo x3", "Great combo x4"], texts);
    }

    [Fact]
    public void A_step_of_a_chain_its_score_text_call_out_and_pitched_sound_allocate_nothing()
    {
        var f = Standing();
        var indicator = f.Game.ScoreIndicator;
        var sound = f.Game.SoundManager;
        var at = new Vector2(100f, 200f);
        void Step()
        {
            indicator.Create(ScoreEffectType.Score, at, 16);
            indicator.CreateCallout(at, 3);
            sound.SetPitch(sound.PlayClip(SoundType.ComboChain, 1f), sound.DatabaseManager!.ChainPitch.Pitch(3));
            f.StepSeconds(2f);
        }
        // A first pass outside the measurement lets pools and caches fill, so that the probe sees
        // the steady state.
        Step();

        long allocated = AllocationProbe.Fewest(Step);

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(-530f)]
    [InlineData(530f)]
    [InlineData(0f)]
    public void A_call_out_by_an_edge_of_the_board_stays_whole_inside_it(float x)
    {
        var f = Standing();
        var indicator = f.Game.ScoreIndicator;
        indicator.CreateCallout(new Vector2(x, 0f), 2);
        var callout = Live(f, indicator).OfType<ComboCalloutEffect>().Single();
        var area = Box(indicator.ScoreArea!);
        var box = Box(callout.Field!.Node);

        // The box may pass the area's edge by 0.01 for rounding. At x = 0 nothing needs shifting,
        // so the call-out must stay centred there.
        Assert.InRange(box.X, area.X - 0.01f, area.Z);
        Assert.InRange(box.Z, area.X, area.Z + 0.01f);
        if (x == 0f) Assert.Equal(0f, (box.X + box.Z) / 2f, 1);
    }

    [Theory]
    [InlineData(2, "Combo x2")]
    [InlineData(3, "Combo x3")]
    [InlineData(5, "Super combo x5")]
    [InlineData(6, "Amazing combo x6!")]
    [InlineData(40, "Amazing combo x40!")]
    public void The_shipped_call_outs_name_the_step(int step, string text)
    {
        var info = (SimpleEffectInfo)shippedEffects.Value.Database.GetInfo(EffectType.ComboCallout);
        Assert.Equal(text, ((ComboCalloutEffect)info.Effect).TextFor(step));
    }

    /// <summary>
    /// Pitch is 2 to the power of semitones / 12, with (step - 2) × 2 semitones. Step 4 gives 4
    /// semitones and 1.259921; step 14 would give 24 semitones and a pitch of 4, but is capped at
    /// 2. Step 1 yields 1, not a lower pitch.
    /// </summary>
    [Theory]
    [InlineData(2, 1f)]
    [InlineData(3, 1.122462f)]
    [InlineData(4, 1.259921f)]
    [InlineData(14, 2f)]
    [InlineData(1, 1f)]
    public void The_chain_sound_rises_two_semitones_a_step_up_to_an_octave(int step, float pitch) =>
        Assert.Equal(pitch, new ChainPitch { StepSemitones = 2f, HighestPitch = 2f }.Pitch(step), 4);

    private static IEnumerable<Effect> Live(CellManagerFixture f, ScoreIndicator indicator)
    {
        foreach (int id in indicator.ActivatedIds)
            if (f.Game.EffectManager.TryGetEffect(id, out var effect)) yield return effect;
    }

    /// <summary>
    /// Packs the bounds as X, Y for the lower corner and Z, W for the upper one. Corners 0 and 2
    /// are opposite, and taking minimum and maximum keeps the order right even for a mirrored node.
    /// </summary>
    private static Vector4 Box(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.GetWorldCorners(corners);
        return new Vector4(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y),
            MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
