/*
 * Checks the level made from a calendar date and a level list. Small fixed lists and one expected
 * description pin down that the result depends on nothing else, while the shipped levels serve to
 * check a year of days against the list's rules. DailyLevel.Describe turns a level into text, so
 * that whole levels can be compared as strings. The last test plays sampled days in a headless
 * game and checks the win and where its score is kept.
 */
using System.Numerics;
using Kalmora.Autoplay;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Levels;

/// <summary>The level of the day: one level for everyone on a date, another on the next, made within the level list's rules and won by the autoplayer.</summary>
public sealed class DailyLevelTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, which saves reading the shipped content
    /// again for each of the played dates.
    /// </summary>
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    private static readonly DateOnly Christmas = new(2026, 12, 25);

    private static IEnumerable<DateOnly> Days(DateOnly from, int count) => Enumerable.Range(0, count).Select(from.AddDays);

    /// <summary>A list of the test's own: eight levels, the sixth of two parts, each part with figures of its own.</summary>
    private static LevelDatabase Fixture()
    {
        // Derives the figures from the index so that each part can be told from the others: part 6
        // has speeds 36 and 78, 26 moves to full speed and, as a multiple of 3, no move limit.
        SingleLevelSetting Part(int i, VictoryCondition goal) => new()
        {
            Route = CellManagerFixture.Zigzag("route" + i),
            BaseSpeed = 30f + i,
            MaxSpeed = 60f + 3 * i,
            MaxSpeedMoves = 20 + i,
            MoveLimits = i % 3 == 0 ? 0 : 25,
            VictoryCondition = goal,
        };
        var levels = new List<BaseLevelSetting>();
        for (int i = 0; i < 8; i++)
        {
            // The sixth entry has two parts with indexes 50 and 51, well away from those of the
            // single levels.
            levels.Add(i == 5
                ? new MultiLevelSetting([Part(50, new ScoreVictoryCondition(400)), Part(51, new RankVictoryCondition(7))])
                : Part(i, new ScoreVictoryCondition(100 * (i + 1))));
        }
        return new LevelDatabase(levels, 0);
    }

    [Fact]
    public void A_date_makes_the_same_level_every_time_down_to_the_last_figure()
    {
        var levels = Fixture();

        string first = DailyLevel.Describe(DailyLevel.Make(Christmas, levels));
        // Uses a second list built from scratch, so the result cannot depend on the identity of
        // the list or its objects.
        string again = DailyLevel.Describe(DailyLevel.Make(Christmas, Fixture()));

        Assert.Equal(first, again);
        // Written down once: a level that hung on anything of the process (hashing, the runtime's
        // random source, the culture) would come out otherwise in another run or on another machine.
        Assert.Equal(
            "route route6 inverse True flipH False flipV True speed 32.5-70 over 26 limit 0 goal score 740 specials\n",
            first);
    }

    [Fact]
    public void Every_day_of_a_year_has_a_level_of_its_own_within_the_rules_of_the_level_list()
    {
        var shipped = content.Value.Levels;
        // Routes of all parts of all shipped levels, since a daily level may only use a route that
        // is already in the list.
        var routes = shipped.Levels.SelectMany(l => l.LevelSettings).Select(p => p.Route).ToHashSet();
        var seen = new HashSet<string>();
        string? yesterday = null;
        foreach (var day in Days(new DateOnly(2027, 1, 1), 365))
        {
            var level = DailyLevel.Make(day, shipped);
            string text = DailyLevel.Describe(level);
            // Neighbouring days must differ. Days further apart may repeat, within the bound
            // checked after the loop.
            Assert.NotEqual(yesterday, text);
            seen.Add(text);
            yesterday = text;
            foreach (var part in level.LevelSettings.Cast<SingleLevelSetting>())
            {
                Assert.Contains(part.Route, routes);
                Assert.InRange(part.BaseSpeed, 0f, part.MaxSpeed);
                Assert.True(part.MaxSpeedMoves >= 0 && part.MoveLimits >= 0, text);
                // Exactly these two goals are accepted, each with its own bounds. Any other kind
                // falls to the last arm and fails.
                Assert.True(part.VictoryCondition switch
                {
                    ScoreVictoryCondition score => score.DesiredScore >= 1,
                    RankVictoryCondition rank => rank.DesiredRank is >= 1 and <= 29,
                    _ => false,
                }, text);
            }
        }
        // Of 365 days at least 351 must be distinct, which leaves room for 14 repeats.
        Assert.True(seen.Count > 350, $"only {seen.Count} different levels in a year");
    }

    [Fact]
    public void A_daily_level_modelled_on_a_level_of_several_parts_keeps_its_parts_in_order_and_their_special_cells()
    {
        var shipped = content.Value.Levels;
        // Searches the year for the first day whose level has several parts, and throws if there
        // is none.
        var day = Days(new DateOnly(2027, 1, 1), 365).First(d => DailyLevel.Make(d, shipped).LevelSettings.Count > 1);
        var made = DailyLevel.Make(day, shipped).LevelSettings.Cast<SingleLevelSetting>().ToArray();
        // Finds the shipped level the daily one was modelled on by its part count, routes and move
        // limits, in order. Single throws unless exactly one level matches.
        var model = shipped.Levels.Select(l => l.LevelSettings.Cast<SingleLevelSetting>().ToArray())
            .Single(parts => parts.Length == made.Length && parts.Select(p => p.Route).SequenceEqual(made.Select(p => p.Route))
                && parts.Select(p => p.MoveLimits).SequenceEqual(made.Select(p => p.MoveLimits)));

        for (int i = 0; i < made.Length; i++)
        {
            Assert.Equal(model[i].Modifiers, made[i].Modifiers);
            // The speed may be lowered by up to a tenth but not raised. The extra 0.5 leaves room
            // for rounding: a model speed of 36 allows 31.9 to 36.
            Assert.InRange(made[i].BaseSpeed, model[i].BaseSpeed * 0.9f - 0.5f, model[i].BaseSpeed);
        }
    }

    // Each date's level played headless by the autoplayer that plays to win, from the level map's daily entry.
    public static TheoryData<string> PlayedDays()
    {
        var days = new TheoryData<string>();
        // Takes every ninth day, which gives 41 dates spread over the year and keeps the number of
        // played games down.
        foreach (var day in Days(new DateOnly(2027, 1, 1), 365).Where((_, i) => i % 9 == 0))
            days.Add(day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        return days;
    }

    [Theory]
    [MemberData(nameof(PlayedDays))]
    public void The_autoplayer_that_plays_to_win_wins_the_level_of_the_day(string date)
    {
        var day = DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        var settings = new MemorySettingsStore();
        // A saved place in the normal level list, there to show at the end that a daily win does
        // not move it.
        settings.SetInt(LevelManager.SaveKey, 5);
        var game = HeadlessGame.Create(content.Value, settings, dataDir: null, seed: 1, level: null, new TestLog(), day: day, daily: true);

        // The limit is 36000 frames, ten minutes at 60 a second, so a game that never ends fails
        // here instead of hanging.
        Assert.True(game.RunUntil(() => game.Player.Records.Count > 0, 60 * 60 * 10), "no game ended within ten minutes of game time");

        var record = game.Player.Records[0];
        Assert.True(game.Game.LevelManager.PlaysDaily);
        Assert.True(record.Won && record.Moves > 0, $"{date}: {record}\n{DailyLevel.Describe(game.Game.GameManager.DailyLevel)}");
        // The score is filed under the day's number, apart from the normal levels.
        Assert.Equal(record.Score, game.Game.Records.GetDaily(DailyLevel.DayNumber(day)).BestScore);
        Assert.Equal(5, game.Game.LevelManager.CurrentLevel);
    }
}
