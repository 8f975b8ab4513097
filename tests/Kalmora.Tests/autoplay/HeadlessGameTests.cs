using Kalmora.Autoplay;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Autoplay;

/// <summary>The autoplayer playing the shipped game headless, from the menu, through the real scene and pointer.</summary>
public sealed class HeadlessGameTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-autoplay-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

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
        Assert.All(records.Where(r => r.SecondChance == SecondChanceUse.Declined), r => Assert.False(r.Won));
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

        Assert.Equal(
            [AutoplayReport.Header, "1\twon\t7\t10\t144\t21.4\tno", "39\tlost\t20\t21\t940\t129.8\twatched"],
            File.ReadAllLines(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
