using System.Numerics;
using Kalmora.Autoplay;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Replays;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Levels;

/// <summary>The shipped levels' goals ask for play: nothing the line brings or carries over wins a part by itself.</summary>
public sealed class ShippedGoalTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-goals-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    /// <summary>
    /// New cells are drawn below a bound that starts at the generator's default and rises to the
    /// rank of the biggest cell built, as far as the weights reach. When a part starts, the bound can
    /// stand no higher than what the parts before it could build: a won rank part its goal and one
    /// combo more, a score part a cell worth up to its goal.
    /// </summary>
    private static List<(int Level, int Part, int Goal, int TopIncoming)> RankGoals()
    {
        var info = content.Value.Cells.GeneratorInfo;
        var goals = new List<(int, int, int, int)>();
        var levels = content.Value.Levels.Levels;
        for (int level = 0; level < levels.Count; level++)
        {
            int bound = info.DefaultMaxAvailableRank;
            var parts = levels[level].LevelSettings;
            for (int part = 0; part < parts.Count; part++)
            {
                int reach = Math.Min(bound, info.Probabilities.Count);
                switch (parts[part].VictoryCondition)
                {
                    case RankVictoryCondition rank:
                        goals.Add((level + 1, part + 1, rank.DesiredRank, reach - 1));
                        bound = Math.Max(bound, rank.DesiredRank + 1);
                        break;
                    case ScoreVictoryCondition score:
                        bound = Math.Max(bound, CellRankWorthAtMost(score.DesiredScore));
                        break;
                }
            }
        }
        return goals;
    }

    /// <summary>The rank of the biggest cell whose value (2 to the power rank + 1) is at most the given score.</summary>
    private static int CellRankWorthAtMost(int score)
    {
        int rank = 0;
        while (2L << (rank + 1) <= score) rank++;
        return rank;
    }

    [Fact]
    public void Every_rank_goal_is_at_least_four_times_the_biggest_cell_the_line_can_bring()
    {
        var goals = RankGoals();
        Assert.NotEmpty(goals);
        // Two ranks above the biggest incoming cell: at least three merges of the player's own.
        var easy = goals.Where(g => g.Goal < g.TopIncoming + 2)
            .Select(g => $"level {g.Level} part {g.Part}: a {2 << g.Goal} while the line may bring a {2 << g.TopIncoming}");
        Assert.Empty(easy);
    }

    [Fact]
    public void The_bound_a_part_starts_with_follows_the_parts_before_it()
    {
        Assert.Equal([0, 1, 1, 2, 5, 6], new[] { 3, 4, 7, 8, 127, 128 }.Select(CellRankWorthAtMost));
        int bound = content.Value.Cells.GeneratorInfo.DefaultMaxAvailableRank;
        var firstParts = RankGoals().Where(g => g.Part == 1).ToList();
        Assert.NotEmpty(firstParts);
        Assert.All(firstParts, g => Assert.Equal(bound - 1, g.TopIncoming));
    }

    public static TheoryData<int, int> LaterParts()
    {
        var data = new TheoryData<int, int>();
        var levels = content.Value.Levels.Levels;
        for (int level = 0; level < levels.Count; level++)
            for (int part = 1; part < levels[level].LevelSettings.Count; part++) data.Add(level, part);
        return data;
    }

    [Theory]
    [MemberData(nameof(LaterParts))]
    public void A_later_part_is_not_won_by_the_cells_carried_over_when_the_player_stops_at_its_start(int level, int part)
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), dataDir, seed: 1, level, new TestLog());
        var generator = game.Game.LevelGenerator;
        // A lost game is played again; the part is reached in some game.
        bool reached = game.RunUntil(() => generator.CurrentLevelSettingIndex == part && game.Game.LevelManager.CurrentLevel == level, 60 * 60 * 30);
        Assert.True(reached, $"the autoplayer did not reach part {part + 1} of level {level + 1} in half an hour of play");
        int gamesEnded = game.Player.Records.Count;

        // From here on nobody touches the board: only the carried-over cells and the new line play.
        bool focusLost = false;
        var idle = PointerState.Up(Vector2.Zero);
        for (int frame = 0; frame < 60 * 60 && generator.CurrentLevelSettingIndex == part && game.Player.Records.Count == gamesEnded; frame++)
        {
            new FrameInput(HeadlessGame.FrameDelta, idle, game.Scene.Camera.ScreenSize, Back: false, FocusLost: false).Apply(game.Scene, game.Game, ref focusLost);
            game.Scene.Audio.Update();
        }

        Assert.Equal(part, generator.CurrentLevelSettingIndex);
        Assert.Equal(level, game.Game.LevelManager.CurrentLevel);
    }
}
