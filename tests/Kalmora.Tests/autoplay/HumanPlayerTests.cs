using Kalmora.Autoplay;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Autoplay;

/// <summary>The human-paced players: which pair a person picks, how fast they play, and that a seed gives the same game.</summary>
public sealed class HumanPlayerTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-human-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    /// <summary>A standing line of ranks 4 to 23 in turn: no equal pair within reach until the test plants one.</summary>
    private static CellManagerFixture StandingLine()
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        f.QueueBlockers(30);
        f.Settle();
        for (int i = 0; i < f.Cells.Count; i++) f.SetRank(i, 4 + i % 20);
        return f;
    }

    private static (Cell? From, Cell? Onto) Pick(CellManagerFixture f, HumanProfile profile, bool takeWorse = false)
    {
        bool picked = new HumanPlanner(profile).TryPick(f.Cells, _ => true, takeWorse, bombNoticed: false, out var from, out var onto);
        Assert.True(picked, "no pair picked");
        return (from, onto);
    }

    [Fact]
    public void A_casual_player_takes_the_pair_closest_together_and_a_skilled_one_the_pair_that_sets_off_a_combo()
    {
        var f = StandingLine();
        // At the head, side by side: 2 and 2. Further back, one cell apart: 2 and 2 with a 4 behind
        // them, so their merge makes a 4 beside a 4.
        var nearFrom = f.SetRank(0, 1);
        var nearOnto = f.SetRank(1, 1);
        var comboFrom = f.SetRank(5, 1);
        var comboOnto = f.SetRank(7, 1);
        f.SetRank(8, 2);

        var casual = Pick(f, HumanProfile.Casual);
        var skilled = Pick(f, HumanProfile.Skilled);

        Assert.Equal((nearFrom, nearOnto), casual);
        Assert.Equal((comboFrom, comboOnto), skilled);
        Assert.True(HumanPlanner.SetsOffCombo(f.Cells, 5, 7));
        Assert.False(HumanPlanner.SetsOffCombo(f.Cells, 0, 1));
    }

    [Fact]
    public void Taking_a_worse_pair_takes_the_second_best_and_with_one_pair_in_sight_that_one()
    {
        var f = StandingLine();
        var closeFrom = f.SetRank(2, 1);
        f.SetRank(3, 1);
        var farFrom = f.SetRank(6, 0);
        var farOnto = f.SetRank(9, 0);

        var worse = Pick(f, HumanProfile.Casual, takeWorse: true);
        Assert.Same(farFrom, worse.From);
        Assert.Same(farOnto, worse.Onto);
        Assert.Same(closeFrom, Pick(f, HumanProfile.Casual).From);

        f.SetRank(6, 30);
        Assert.Same(closeFrom, Pick(f, HumanProfile.Casual, takeWorse: true).From);
    }

    [Theory]
    [InlineData(AutoplayStyle.Casual)]
    [InlineData(AutoplayStyle.Skilled)]
    public void A_human_paced_player_wins_the_first_level_at_a_persons_pace_and_a_seed_gives_the_same_game(AutoplayStyle style)
    {
        var profile = AutoplayStyles.Profile(style)!;
        var first = Play(style, seed: 4, out var dragTimes);
        var again = Play(style, seed: 4, out _);

        Assert.True(first.Won, $"{style} lost the first level: {first}");
        Assert.Equal(first, again);
        // Each drag comes after a look of at least the shortest reaction time (real time, from the previous drop).
        Assert.True(dragTimes.Count >= 2, $"only {dragTimes.Count} drags");
        for (int i = 1; i < dragTimes.Count; i++)
            Assert.True(dragTimes[i] - dragTimes[i - 1] >= profile.ReactionMin, $"drags {i} and {i + 1} were {dragTimes[i] - dragTimes[i - 1]:F2} s apart");
    }

    [Fact]
    public void The_machine_moves_sooner_after_a_drop_than_a_person_could_and_the_casual_player_never_does()
    {
        var machine = Play(AutoplayStyle.Default, seed: 2, out var machineDrags);
        var casual = Play(AutoplayStyle.Casual, seed: 2, out var casualDrags);

        Assert.True(machine.Won && casual.Won, $"{machine} / {casual}");
        Assert.True(SmallestGap(machineDrags) < HumanProfile.Casual.ReactionMin, $"the machine's quickest move came {SmallestGap(machineDrags):F2} s after the last");
        Assert.True(SmallestGap(casualDrags) >= HumanProfile.Casual.ReactionMin, $"the casual player's quickest move came {SmallestGap(casualDrags):F2} s after the last");
    }

    private static float SmallestGap(List<float> times)
    {
        float smallest = float.MaxValue;
        for (int i = 1; i < times.Count; i++) smallest = Math.Min(smallest, times[i] - times[i - 1]);
        return smallest;
    }

    /// <summary>Plays level 2 from the menu in a style until its game ends; the real time of each drag's start.</summary>
    private AutoplayRecord Play(AutoplayStyle style, int seed, out List<float> dragTimes)
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), dataDir, seed, level: 1, new TestLog(), style);
        var times = new List<float>();
        game.Game.CellManager.DragController.OnBeginDrag += _ => times.Add(game.Scene.Clock.UnscaledTime);
        Assert.True(game.RunUntil(() => game.Player.Records.Count > 0, 60 * 60 * 5), "no game ended within five minutes of game time");
        dragTimes = times;
        return game.Player.Records[0];
    }
}
