using System.Text.Json;
using System.Text.Json.Nodes;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;
using Kalmora.Tests.Board;
using Kalmora.Tests.Content;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests;

/// <summary>
/// F5 while the game runs, on a copy of the shipped content that the test edits between presses:
/// the key goes in through the frame's input as the window hands it over. Level index 3 is a
/// single part with no lesson on it; the copy gives it the goal "Score 750" to start from.
/// </summary>
public sealed class ContentReloadJourneyTests : IDisposable
{
    private const int Level = 3;
    private readonly ContentCopy content = new(CellFixture.ShippedContentDirectory);

    public ContentReloadJourneyTests() => EditLevel(level => SetScoreGoal(level, 750));

    public void Dispose() => content.Dispose();

    private static readonly JsonDocumentOptions readOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Changes the level list of the copy: the edit is given the level played.</summary>
    private void EditLevel(Action<JsonObject> edit)
    {
        var path = Path.Combine(content.Root, LevelContent.FileName);
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: readOptions)!;
        edit(root["levels"]![Level]!.AsObject());
        File.WriteAllText(path, root.ToJsonString());
    }

    private static void SetScoreGoal(JsonObject level, int score) => level["goal"] = new JsonObject { ["score"] = score };

    private static int ScoreGoalOf(FlowFixture f) =>
        Assert.IsType<ScoreVictoryCondition>(f.Game.LevelGenerator.CurrentLevelSetting!.VictoryCondition).DesiredScore;

    private static string? LineOnScreen(FlowFixture f) => f.Game.ContentReload.LineShown;

    [Fact]
    public void A_good_edit_on_the_menu_is_played_at_once_and_the_level_card_shows_it()
    {
        var f = FlowFixture.FromFolder(content.Root, Level);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal(750, ScoreGoalOf(f));

        EditLevel(level => SetScoreGoal(level, 777));
        f.Press(GameKeys.Reload);

        Assert.Null(f.Game.ContentReload.Error);
        Assert.Null(LineOnScreen(f));
        Assert.False(f.Game.ContentReload.IsWaiting);
        Assert.Equal(ContentReload.ReloadedNotice, f.Game.Screens.Notice.Shown);
        Assert.Equal(777, ScoreGoalOf(f));
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Score 777", f.Game.LevelPanel.GoalList.Lines[0].Describe());
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal(777, ScoreGoalOf(f));
        Assert.Equal("Score: 0 / 777", f.Game.GoalRow.Describe());
    }

    [Fact]
    public void A_bad_edit_in_play_shows_its_line_and_the_game_plays_on_with_the_old_content_until_a_good_edit_clears_it()
    {
        var f = FlowFixture.FromFolder(content.Root, Level);
        f.PlayFromMenu();
        var playing = f.Game.LevelGenerator.CurrentLevelSetting;

        EditLevel(level => level["goall"] = 1);
        f.Press(GameKeys.Reload);

        string expected = $"levels.json: levels[{Level}].goall: unknown field";
        Assert.StartsWith(expected, f.Game.ContentReload.Error, StringComparison.Ordinal);
        Assert.Equal(f.Game.ContentReload.Error, LineOnScreen(f));
        Assert.DoesNotContain('\n', f.Game.ContentReload.Error!);
        // Play goes on: the same level, the line moving, a merge scoring.
        var before = f.Cells[0].Node.Position;
        f.StepSeconds(0.5f);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Same(playing, f.Game.LevelGenerator.CurrentLevelSetting);
        Assert.NotEqual(before, f.Cells[0].Node.Position);
        f.Merge8s();
        Assert.Equal(16, f.Game.Score);

        // The line stays through leaving the game, and the menu keeps the old level.
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.StartsWith(expected, LineOnScreen(f), StringComparison.Ordinal);
        Assert.Equal(750, ScoreGoalOf(f));

        // A second bad file keeps the line up, now naming that file.
        EditLevel(level => level.Remove("goall"));
        var stars = Path.Combine(content.Root, StarsContent.FileName);
        string shippedStars = File.ReadAllText(stars);
        File.WriteAllText(stars, "{ \"score\": { \"twoStars\": 2 }, \"rank\": { \"twoStars\": 1, \"threeStars\": 2 } }");
        f.Press(GameKeys.Reload);
        Assert.Equal("stars.json: score.threeStars: missing field", LineOnScreen(f));

        File.WriteAllText(stars, shippedStars);
        EditLevel(level => SetScoreGoal(level, 900));
        f.Press(GameKeys.Reload);
        Assert.Null(f.Game.ContentReload.Error);
        Assert.Null(LineOnScreen(f));
        Assert.Equal(900, ScoreGoalOf(f));
    }

    [Fact]
    public void A_good_edit_in_play_waits_for_the_next_level_start_and_never_changes_the_level_on_the_board()
    {
        var f = FlowFixture.FromFolder(content.Root, Level);
        f.PlayFromMenu();
        var playing = f.Game.LevelGenerator.CurrentLevelSetting;
        var route = f.Game.LevelGenerator.CurrentRoute;

        EditLevel(level => SetScoreGoal(level, 640));
        f.Press(GameKeys.Reload);

        Assert.Null(LineOnScreen(f));
        Assert.True(f.Game.ContentReload.IsWaiting);
        Assert.Equal(ContentReload.WaitingNotice, f.Game.Screens.Notice.Shown);
        f.StepSeconds(0.5f);
        Assert.Same(playing, f.Game.LevelGenerator.CurrentLevelSetting);
        Assert.Same(route, f.Game.LevelGenerator.CurrentRoute);
        Assert.Equal("Score: 0 / 750", f.Game.GoalRow.Describe());

        // Lost, then Retry: the level starts again, on the new content.
        f.Game.GameManager.SetDefeat();
        f.WaitForTop(PanelType.Fail, 600);
        f.StepUntil(() => f.Game.FailPanel.State == PanelState.Shown, 200, "the loss card shown");
        f.Click(f.Game.FailPanel.RetryButton!);
        Assert.False(f.Game.ContentReload.IsWaiting);
        Assert.Equal(640, ScoreGoalOf(f));
        Assert.NotSame(route, f.Game.LevelGenerator.CurrentRoute);
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal("Score: 0 / 640", f.Game.GoalRow.Describe());
    }
}
