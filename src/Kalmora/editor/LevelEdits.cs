using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;

namespace Kalmora.Editor;

/// <summary>
/// The edits of the level panel on one part, each a new part from the old one, kept within what
/// the level list allows: speeds not negative and the top speed never below the start speed, whole
/// move counts from 0, a score goal from 1, a rank goal from 1 to the highest rank, chances from 0
/// to 100 and times above 0.
/// </summary>
public static class LevelEdits
{
    public const float SpeedStep = 5f;
    public const int MovesStep = 5;
    public const int ScoreStep = 50;
    public const float ChanceStep = 1f;
    public const float SecondsStep = 1f;

    /// <summary>The special-cell kinds the panel switches, in the level list's order.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["bomb", "chain", "blocked", "temporarilyBlocked"];

    public static LevelContent.PartDefinition BaseSpeed(LevelContent.PartDefinition part, int steps)
    {
        float speed = Math.Max(0f, part.BaseSpeed + steps * SpeedStep);
        return part with { BaseSpeed = speed, MaxSpeed = Math.Max(part.MaxSpeed, speed) };
    }

    public static LevelContent.PartDefinition MaxSpeed(LevelContent.PartDefinition part, int steps) =>
        part with { MaxSpeed = Math.Max(part.BaseSpeed, part.MaxSpeed + steps * SpeedStep) };

    public static LevelContent.PartDefinition MaxSpeedMoves(LevelContent.PartDefinition part, int steps) =>
        part with { MaxSpeedMoves = Math.Max(0, part.MaxSpeedMoves + steps * MovesStep) };

    /// <summary>0 is no limit.</summary>
    public static LevelContent.PartDefinition MoveLimits(LevelContent.PartDefinition part, int steps) =>
        part with { MoveLimits = Math.Max(0, part.MoveLimits + steps * MovesStep) };

    /// <summary>A score goal becomes a rank goal and back, at a goal of the same order.</summary>
    public static LevelContent.PartDefinition SwitchGoal(LevelContent.PartDefinition part) => part with
    {
        Goal = part.Goal is RankVictoryCondition rank
            ? new ScoreVictoryCondition(Math.Max(ScoreStep, RankConverter.RankToValue(rank.DesiredRank) * 4))
            : new RankVictoryCondition(6),
    };

    /// <summary>A score goal moves by 50 points a step, a rank goal by one rank.</summary>
    public static LevelContent.PartDefinition Goal(LevelContent.PartDefinition part, int steps) => part with
    {
        Goal = part.Goal switch
        {
            RankVictoryCondition rank => new RankVictoryCondition(Math.Clamp(rank.DesiredRank + steps, 1, LevelContent.MaxGoalRank)),
            ScoreVictoryCondition score => new ScoreVictoryCondition(Math.Max(1, (score.DesiredScore + steps * ScoreStep) / ScoreStep * ScoreStep)),
            var other => other,
        },
    };

    /// <summary>The part's special cell of a kind, or null when it has none.</summary>
    public static LevelModifier? Special(LevelContent.PartDefinition part, string kind)
    {
        foreach (var modifier in part.Modifiers)
            if (KindOf(modifier) == kind) return modifier;
        return null;
    }

    /// <summary>A kind of special cell switched on (with mild values, as the levels bring each in first) or off.</summary>
    public static LevelContent.PartDefinition ToggleSpecial(LevelContent.PartDefinition part, string kind)
    {
        if (Special(part, kind) != null) return Replace(part, kind, null);
        LevelModifier added = kind switch
        {
            "bomb" => new BombLevelModifier { Probability = 3f, BombTime = 16f, BombRadius = 1 },
            "chain" => new ChainLevelModifier { Probability = 3f },
            "blocked" => new BlockedUntilEventModifier { Probability = 3f },
            "temporarilyBlocked" => new TemporarilyBlockedModifier { StartDelay = 5f, NormalDelay = 18f, RandomInterval = 6f, DeactivateTime = 3f },
            _ => throw new ArgumentException($"unknown special-cell kind \"{kind}\"", nameof(kind)),
        };
        return Replace(part, kind, added);
    }

    /// <summary>
    /// The first value of a kind switched on: the chance of bombs, chained and blocked cells (a
    /// percent a step), or how long a freeze lasts (a second a step).
    /// </summary>
    public static LevelContent.PartDefinition SpecialValue(LevelContent.PartDefinition part, string kind, int steps)
    {
        LevelModifier? changed = Special(part, kind) switch
        {
            BombLevelModifier bomb => new BombLevelModifier { Probability = Chance(bomb.Probability, steps), BombTime = bomb.BombTime, BombRadius = bomb.BombRadius },
            ChainLevelModifier chain => new ChainLevelModifier { Probability = Chance(chain.Probability, steps) },
            BlockedUntilEventModifier blocked => new BlockedUntilEventModifier { Probability = Chance(blocked.Probability, steps) },
            TemporarilyBlockedModifier frozen => new TemporarilyBlockedModifier
            {
                StartDelay = frozen.StartDelay,
                NormalDelay = frozen.NormalDelay,
                RandomInterval = frozen.RandomInterval,
                DeactivateTime = Math.Max(SecondsStep, frozen.DeactivateTime + steps * SecondsStep),
            },
            _ => null,
        };
        return changed == null ? part : Replace(part, kind, changed);
    }

    /// <summary>
    /// The second value of a kind: a bomb's seconds before it blows (a second a step, above 0), or
    /// the wait between two freezes; kinds with one value are left as they are.
    /// </summary>
    public static LevelContent.PartDefinition SpecialSecondValue(LevelContent.PartDefinition part, string kind, int steps)
    {
        LevelModifier? changed = Special(part, kind) switch
        {
            BombLevelModifier bomb => new BombLevelModifier { Probability = bomb.Probability, BombTime = Math.Max(SecondsStep, bomb.BombTime + steps * SecondsStep), BombRadius = bomb.BombRadius },
            TemporarilyBlockedModifier frozen => new TemporarilyBlockedModifier
            {
                StartDelay = frozen.StartDelay,
                NormalDelay = Math.Max(0f, frozen.NormalDelay + steps * SecondsStep),
                RandomInterval = frozen.RandomInterval,
                DeactivateTime = frozen.DeactivateTime,
            },
            _ => null,
        };
        return changed == null ? part : Replace(part, kind, changed);
    }

    /// <summary>The level list's name of a special cell's kind.</summary>
    public static string KindOf(LevelModifier modifier) => modifier switch
    {
        BombLevelModifier => "bomb",
        ChainLevelModifier => "chain",
        BlockedUntilEventModifier => "blocked",
        TemporarilyBlockedModifier => "temporarilyBlocked",
        _ => modifier.GetType().Name,
    };

    private static float Chance(float chance, int steps) => Math.Clamp(chance + steps * ChanceStep, 0f, 100f);

    // The kinds stay in the level list's order whatever order they were switched on in.
    private static LevelContent.PartDefinition Replace(LevelContent.PartDefinition part, string kind, LevelModifier? with)
    {
        var modifiers = new List<LevelModifier>();
        foreach (string each in Kinds)
        {
            var modifier = each == kind ? with : Special(part, each);
            if (modifier != null) modifiers.Add(modifier);
        }
        return part with { Modifiers = modifiers };
    }
}
