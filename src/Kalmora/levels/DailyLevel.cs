using System.Globalization;
using System.Text;
using Kalmora.CellSystem;

namespace Kalmora.LevelSystem;

/// <summary>
/// The level of the day: made from the date alone, so that everyone playing on one (UTC) day gets
/// the same level. A shipped level past the lessons is drawn as its model, and each of its parts is
/// played on the same route, mirrored or run backwards as the draw says, a little slower at most,
/// with its score goal moved by up to a tenth, and with its move limit and special cells. Made so, it
/// keeps within what the level list allows and stays as winnable as the levels it comes from.
/// </summary>
public static class DailyLevel
{
    /// <summary>The first level index a day's level may be modelled on: the levels before it teach.</summary>
    public const int FirstModel = 5;

    /// <summary>The day a scene plays when its host names none (tests and tools).</summary>
    public static readonly DateOnly DefaultDay = new(2026, 1, 1);

    /// <summary>The day as one number, 20261225 for 25 December 2026: the seed of its level and the key of its record.</summary>
    public static int DayNumber(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The day's level, made from the shipped level list.</summary>
    public static BaseLevelSetting Make(DateOnly date, LevelDatabase shipped)
    {
        ArgumentNullException.ThrowIfNull(shipped);
        var levels = shipped.Levels;
        if (levels.Count == 0) throw new ArgumentException("the level list is empty", nameof(shipped));
        var draw = new DayDraw(DayNumber(date));
        int first = Math.Min(FirstModel, levels.Count - 1);
        var model = levels[first + draw.Below(levels.Count - first)].LevelSettings;
        var parts = new SingleLevelSetting[model.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = Vary((SingleLevelSetting)model[i], ref draw);
        return parts.Length == 1 ? parts[0] : new MultiLevelSetting(parts);
    }

    /// <summary>A level in one line a part, every figure written out the same way on every machine.</summary>
    public static string Describe(ILevelSettingsContainer level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var text = new StringBuilder();
        foreach (var part in level.LevelSettings)
        {
            var p = (SingleLevelSetting)part;
            text.Append(CultureInfo.InvariantCulture,
                $"route {p.Route.Node.Name} inverse {p.InverseMoving} flipH {p.FlipHorizontally} flipV {p.FlipVertically} speed {p.BaseSpeed:R}-{p.MaxSpeed:R} over {p.MaxSpeedMoves} limit {p.MoveLimits} goal ");
            text.Append(p.VictoryCondition switch
            {
                ScoreVictoryCondition score => "score " + score.DesiredScore.ToString(CultureInfo.InvariantCulture),
                RankVictoryCondition rank => "rank " + rank.DesiredRank.ToString(CultureInfo.InvariantCulture),
                _ => "none",
            });
            text.Append(" specials");
            foreach (var modifier in p.Modifiers) text.Append(' ').Append(modifier.GetType().Name);
            text.Append('\n');
        }
        return text.ToString();
    }

    private static SingleLevelSetting Vary(SingleLevelSetting part, ref DayDraw draw)
    {
        // Whole or half route units, so that the figures are the same however they are printed.
        float share = 0.9f + draw.Below(11) * 0.01f;
        float baseSpeed = MathF.Round(part.BaseSpeed * share * 2f) * 0.5f;
        float maxSpeed = Math.Max(baseSpeed, MathF.Round(part.MaxSpeed * share * 2f) * 0.5f);
        return new SingleLevelSetting
        {
            Route = part.Route,
            InverseMoving = draw.Below(2) == 1,
            FlipHorizontally = draw.Below(2) == 1,
            FlipVertically = draw.Below(2) == 1,
            BaseSpeed = baseSpeed,
            MaxSpeed = maxSpeed,
            MaxSpeedMoves = part.MaxSpeedMoves,
            MoveLimits = part.MoveLimits,
            VictoryCondition = part.VictoryCondition switch
            {
                ScoreVictoryCondition score => new ScoreVictoryCondition(Math.Max(10, (score.DesiredScore * (90 + draw.Below(21)) / 1000) * 10)),
                RankVictoryCondition rank => new RankVictoryCondition(rank.DesiredRank),
                var other => other,
            },
            Modifiers = part.Modifiers,
        };
    }

    /// <summary>A small random source of its own (SplitMix64), so that a day's draw never depends on the runtime's.</summary>
    private struct DayDraw(int day)
    {
        private ulong state = (ulong)day * 0x9E3779B97F4A7C15UL;

        public int Below(int count)
        {
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)(z % (ulong)count);
        }
    }
}
