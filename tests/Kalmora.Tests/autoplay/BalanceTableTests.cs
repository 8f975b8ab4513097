/*
 * Checks the step from recorded games to a difficulty table. Records built by hand go to
 * BalanceTable for the median, the summary row of one level and the formatted text, and
 * AutoplayReport.Format and Parse are run as a pair, so that a written table must come back equal.
 * Damaged tables must make Parse throw with the number of the faulty line. No game is played and
 * no state is shared, so the tests can run in any order.
 */
using Kalmora.Autoplay;

namespace Kalmora.Tests.Autoplay;

/// <summary>The difficulty table made from autoplay tables: medians, shares, and the tables it reads.</summary>
public sealed class BalanceTableTests
{
    [Theory]
    [InlineData(new float[] { 7f }, 7f)]
    [InlineData(new float[] { 9f, 1f, 5f }, 5f)]
    [InlineData(new float[] { 4f, 1f, 10f, 2f }, 3f)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_two_middle_ones(float[] values, float median) =>
        Assert.Equal(median, BalanceTable.Median(values));

    [Fact]
    public void A_level_row_gives_the_share_won_the_median_moves_and_seconds_and_the_share_offered_a_second_chance()
    {
        AutoplayRecord[] games =
        [
            new(2, true, 10, 12, 300, 40f, SecondChanceUse.None),
            new(2, false, 6, 7, 100, 25f, SecondChanceUse.Declined),
            new(2, true, 14, 15, 320, 61f, SecondChanceUse.Watched),
            new(2, true, 8, 9, 290, 33f, SecondChanceUse.None),
        ];

        var row = BalanceTable.Summarise(games);

        // Three of four won is 0.75. Moves sort to 6, 8, 10, 14, so the median is 9; seconds to
        // 25, 33, 40, 61, so 36.5. Declined and Watched both count as offered: two of four, 0.5.
        Assert.Equal(new BalanceTable.Row(4, 0.75f, 9f, 36.5f, 0.5f), row);
    }

    [Fact]
    public void The_table_has_a_line_per_level_with_a_group_of_columns_per_style_and_a_dash_where_a_style_has_no_game()
    {
        var games = new Dictionary<string, IReadOnlyList<AutoplayRecord>>
        {
            ["casual"] = [new(0, true, 5, 6, 150, 30f, SecondChanceUse.None), new(3, false, 3, 3, 40, 20f, SecondChanceUse.Offered)],
            ["skilled"] = [new(0, true, 4, 5, 150, 22.5f, SecondChanceUse.None)],
        };

        var lines = BalanceTable.Format(["casual", "skilled"], games).Split('\n');

        Assert.Equal("| level | casual won | moves | seconds | second chance | skilled won | moves | seconds | second chance |", lines[0]);
        Assert.Equal("| 1 | 100 % | 5 | 30.0 | 0 % | 100 % | 4 | 22.5 | 0 % |", lines[2]);
        // Level 3 is shown as 4, and levels 1 and 2, with no games, get no line. Offered alone
        // counts as a second chance.
        Assert.Equal("| 4 | 0 % | 3 | 20.0 | 100 % | – | – | – | – |", lines[3]);
        Assert.Equal("", lines[4]);
    }

    [Fact]
    public void An_autoplay_table_reads_back_as_the_records_it_was_written_from()
    {
        AutoplayRecord[] records =
        [
            new(0, true, 7, 10, 144, 21.8f, SecondChanceUse.None),
            new(12, false, 30, 41, 2104, 95.5f, SecondChanceUse.Watched),
            new(43, false, 2, 2, 8, 3f, SecondChanceUse.Offered),
        ];

        // Equality needs seconds with at most one decimal, because the table keeps only one.
        Assert.Equal(records, AutoplayReport.Parse(AutoplayReport.Format(records)));
    }

    [Theory]
    [InlineData("level\tresult\n", "line 1")]
    [InlineData(AutoplayReport.Header + "\n1\twon\t7\t10\t144\t21.8\n", "line 2")]
    [InlineData(AutoplayReport.Header + "\n1\twon\t7\t10\t144\t21.8\tno\n0\twon\t7\t10\t144\t21.8\tno\n", "line 3")]
    [InlineData(AutoplayReport.Header + "\n1\tdrawn\t7\t10\t144\t21.8\tno\n", "line 2")]
    [InlineData(AutoplayReport.Header + "\n1\twon\t7\t10\t144\t21.8\tmaybe\n", "line 2")]
    public void A_damaged_autoplay_table_fails_with_the_line_that_is_wrong(string text, string line)
    {
        var error = Assert.Throws<FormatException>(() => AutoplayReport.Parse(text));
        Assert.StartsWith(line + ":", error.Message);
    }
}
