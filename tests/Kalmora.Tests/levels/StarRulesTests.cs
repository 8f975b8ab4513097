/*
 * Checks how a won part is turned into one to three stars, and how the thresholds for that are
 * read from JSON. StarsFor picks the threshold pair by the kind of goal and compares a per-move
 * figure with it: points for a score goal, the goal cell's value for a rank goal. The table tests
 * use fixed thresholds, so tuning the shipped content does not disturb them. The shipped content
 * is checked only for sensible order.
 */
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Levels;

public sealed class StarRulesTests
{
    /// <summary>
    /// The first pair serves score goals and the second rank goals, two stars before three. So 199
    /// points in 10 moves is 19.9 and earns two stars, while 200 reaches 20 and earns three.
    /// </summary>
    private static readonly StarRules Rule = new(new StarThresholds(10f, 20f), new StarThresholds(3f, 5f));

    // Goal, points in the part, moves in the part, stars.
    public static TheoryData<VictoryCondition?, int, int, int> Parts => new()
    {
        { new ScoreVictoryCondition(100), 100, 11, 1 },   // 9.1 a move
        { new ScoreVictoryCondition(100), 100, 10, 2 },   // 10 a move: the threshold itself counts
        { new ScoreVictoryCondition(100), 199, 10, 2 },
        { new ScoreVictoryCondition(100), 200, 10, 3 },
        { new ScoreVictoryCondition(100), 40, 0, 3 },     // won by combos alone
        { new RankVictoryCondition(5), 999, 22, 1 },      // a 64 in 22 moves: 2.9 a move; the points do not count
        { new RankVictoryCondition(5), 0, 21, 2 },        // 3.05 a move
        { new RankVictoryCondition(5), 0, 12, 3 },        // 5.3 a move
        { null, 500, 1, 1 },                              // no goal: the win alone
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_part_earns_stars_by_its_goal_kind_figure_per_move(VictoryCondition? goal, int points, int moves, int stars) =>
        Assert.Equal(stars, Rule.StarsFor(goal, points, moves));

    /// <summary>
    /// No moves would give three stars under the rule above, so this shows that WinOnly ignores the
    /// figures.
    /// </summary>
    [Fact]
    public void Without_the_content_rule_every_win_earns_one_star_even_one_without_a_move() =>
        Assert.Equal(1, StarRules.WinOnly.StarsFor(new ScoreVictoryCondition(10), 1000, 0));

    [Fact]
    public void The_shipped_rule_is_read_with_three_stars_above_two_for_each_goal_kind()
    {
        var rule = StarsContent.Load(CellFixture.ShippedContentDirectory);
        // Equal thresholds pass, but the two-star one must be above zero.
        Assert.True(rule.Score.ThreeStars >= rule.Score.TwoStars && rule.Score.TwoStars > 0f);
        Assert.True(rule.Rank.ThreeStars >= rule.Rank.TwoStars && rule.Rank.TwoStars > 0f);
    }

    /// <summary>
    /// In order: three stars below two, a zero threshold, a missing section and an unknown field.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "score": { "twoStars": 10, "threeStars": 5 }, "rank": { "twoStars": 1, "threeStars": 2 } }""", "score.threeStars" },
        { """{ "score": { "twoStars": 0, "threeStars": 5 }, "rank": { "twoStars": 1, "threeStars": 2 } }""", "score.twoStars" },
        { """{ "score": { "twoStars": 1, "threeStars": 5 } }""", "rank" },
        { """{ "score": { "twoStars": 1, "threeStars": 5, "fourStars": 9 }, "rank": { "twoStars": 1, "threeStars": 2 } }""", "fourStars" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_the_rule_names_the_file_and_the_field(string json, string field)
    {
        // Parsing runs inside the lambda too, so a ContentException from either call is accepted.
        var e = Assert.Throws<ContentException>(() => StarsContent.Read(ContentFile.Parse(StarsContent.FileName, json)));
        Assert.Contains(StarsContent.FileName, e.Message);
        Assert.Contains(field, e.Message);
    }
}
