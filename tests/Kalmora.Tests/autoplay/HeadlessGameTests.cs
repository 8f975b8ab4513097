/*
 * Runs whole games without a window and checks their outcome through the player's records and the
 * live game objects. Each game test builds a HeadlessGame from the shipped content, a settings
 * store in memory and a fixed seed, then steps it until a condition holds or a frame budget runs
 * out. Budgets are written as 60 frames a second, so 60 * 60 * 5 is five minutes of game time. The
 * last test plays nothing and checks the report file alone.
 */
using Kalmora.Autoplay;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Autoplay;

/// <summary>The autoplayer playing the shipped game headless, from the menu, through the real scene and pointer.</summary>
public sealed class HeadlessGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// deletes with all its contents.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-autoplay-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    /// <summary>
    /// Static and lazy: the content is loaded once, on first use, and shared by the games of this
    /// class.
    /// </summary>
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    [Fact]
    public void From_the_menu_it_wins_the_first_level_and_the_next_level_is_stored()
    {
        var settings = new MemorySettingsStore();
        var game = HeadlessGame.Create(content.Value, settings, dataDir, seed: 1, level: null, new TestLog());

        Assert.True(game.RunUntil(() => game.Player.Records.Count > 0, 60 * 60 * 5), "no game ended within five minutes of game time");

        var record = game.Player.Records[0];
        Assert.Equal(0, record.Level);
        Assert.True(record.Won, $"lost the first level: {record}");
        Assert.True(record.Moves > 0 && record.Merges > 0 && record.Score >= 120, record.ToString());
        // Levels count from 0, so winning level 0 must leave 1, the second level, as the current
        // one.
        Assert.Equal(1, game.Game.LevelManager.CurrentLevel);
    }

    [Fact]
    public void With_a_lose_rate_of_1_every_game_goes_to_the_finish_and_the_second_chance_is_watched_or_declined()
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), dataDir, seed: 3, level: 4, new TestLog(), loseRate: 1f);

        Assert.True(game.RunUntil(() => game.Player.Records.Count >= 4, 60 * 60 * 20), "four games did not end within twenty minutes of game time");

        var records = game.Player.Records;
        Assert.All(records, r => Assert.Contains(r.SecondChance, new[] { SecondChanceUse.Watched, SecondChanceUse.Declined }));
        Assert.Contains(records, r => r.SecondChance == SecondChanceUse.Watched);
        // Only this direction is fixed: a declined chance means a loss, while a watched one may
        // still end either way.
        Assert.All(records.Where(r => r.SecondChance == SecondChanceUse.Declined), r => Assert.False(r.Won));
    }

    // Levels whose second part slides in while the autoplayer's last press of the first part is down:
    // the pressed cell is ushered off the first route, parked and handed to the next, and the
    // release meanwhile reached no cell.
    [Theory]
    [InlineData(27, 1)]
    [InlineData(27, 3)]
    [InlineData(38, 2)]
    public void A_cell_pressed_as_the_next_part_slides_in_is_let_go_with_the_pointer_and_play_goes_on(int level, int seed)
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), dataDir, seed, level, new TestLog());
        var cells = game.Game.CellManager;
        var generator = game.Game.LevelGenerator;
        // Part indexes count from 0. The test needs the second part to have begun, as the handover
        // between parts is what it is about.
        Assert.True(game.RunUntil(() => generator.CurrentLevelSettingIndex == 1, 60 * 60 * 3), "the second part did not come within three minutes");

        int dragsEnded = 0;
        bool dragging = false;
        for (int frame = 0; frame < 60 * 20 && game.Player.Records.Count == 0; frame++)
        {
            game.Step();
            // Checked after every step, so a cell still held once the pointer is up fails on that
            // very frame.
            if (!game.Scene.Pointer.IsDown)
                foreach (var cell in cells.Info.Cells)
                    Assert.False(cell.CheckDrag(out _), $"frame {frame} of the second part: a cell of rank {cell.Rank} is held with the pointer up");
            // A false TotalCanDragStatus is read as a drag under way; a drag is counted when it
            // turns true again.
            bool now = !cells.DragController.TotalCanDragStatus;
            if (dragging && !now) dragsEnded++;
            dragging = now;
        }
        // Guards against a silent pass: if play had stalled, no cell would be held and the loop
        // above would find nothing wrong.
        Assert.True(dragsEnded >= 5, $"only {dragsEnded} drags ended in the second part's first twenty seconds");
    }

    [Fact]
    public void The_report_is_one_tab_separated_line_per_game_with_the_level_as_the_screens_show_it()
    {
        var records = new[]
        {
            new AutoplayRecord(0, true, 7, 10, 144, 21.44f, SecondChanceUse.None),
            new AutoplayRecord(38, false, 20, 21, 940, 129.8f, SecondChanceUse.Watched),
        };
        string path = Path.Combine(dataDir, "report.tsv");

        AutoplayReport.Write(path, records);

        // Level 0 is written as 1, 21.44 seconds as 21.4, and None as "no".
        Assert.Equal(
            [AutoplayReport.Header, "1\twon\t7\t10\t144\t21.4\tno", "39\tlost\t20\t21\t940\t129.8\twatched"],
            File.ReadAllLines(path));
        // No temporary file may be left beside the finished report.
        Assert.False(File.Exists(path + ".tmp"));
    }
}
