/*
 * Checks what a level setting hands back after it is built. A one-part level and a level of
 * several parts are read through the same LevelSettings list, and both must return the same list
 * object on a second read. Input arrays are changed after construction, and the lists are written
 * to through IList, to show that neither route alters a setting.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.Platform;

namespace Kalmora.Tests.Levels;

public sealed class LevelSettingTests
{
    /// <summary>
    /// Shared by the tests as a plain reference; they compare or pass it on and do not change it.
    /// </summary>
    private static readonly Route Prototype = new Node("route").AddComponent<Route>();

    [Fact]
    public void AOnePartLevelIsTheOnlyPartOfItsOwnListAndKeepsThatList()
    {
        var part = new SingleLevelSetting { Route = Prototype };

        var first = part.LevelSettings;

        Assert.Same(part, Assert.Single(first));
        Assert.Same(first, part.LevelSettings);
    }

    [Fact]
    public void ALevelOfPartsListsThemInAuthoredOrderAndKeepsThatList()
    {
        var a = new SingleLevelSetting { Route = Prototype, BaseSpeed = 1 };
        var b = new SingleLevelSetting { Route = Prototype, BaseSpeed = 2 };
        var c = new SingleLevelSetting { Route = Prototype, BaseSpeed = 3 };
        var authored = new[] { b, a, c };
        var level = new MultiLevelSetting(authored);
        // Overwrites the caller's array after construction, so [b, a, c] below can only come from
        // a copy.
        authored[0] = c;

        var first = level.LevelSettings;

        Assert.Equal<ILevelSetting>([b, a, c], first);
        Assert.Same(first, level.LevelSettings);
        // The cast gets past the read-only type, so the refusal has to come from the list itself.
        Assert.Throws<NotSupportedException>(() => ((IList<ILevelSetting>)first)[0] = c);
    }

    [Fact]
    public void APartReturnsItsAuthoredValuesAndACopyOfItsSpecialCells()
    {
        var goal = new RankVictoryCondition(7);
        var bomb = new BombLevelModifier { Probability = 6 };
        var chain = new ChainLevelModifier { Probability = 5 };
        var modifiers = new LevelModifier[] { bomb, chain };

        var part = new SingleLevelSetting
        {
            Route = Prototype,
            BaseSpeed = 40,
            MaxSpeed = 90,
            MaxSpeedMoves = 30,
            MoveLimits = 25,
            InverseMoving = true,
            FlipHorizontally = false,
            FlipVertically = true,
            VictoryCondition = goal,
            Modifiers = modifiers,
        };
        // The same probe for modifiers: the part must still list bomb first.
        modifiers[0] = chain;

        Assert.Equal((40f, 90f, 30, 25), (part.BaseSpeed, part.MaxSpeed, part.MaxSpeedMoves, part.MoveLimits));
        Assert.Equal((true, false, true), (part.InverseMoving, part.FlipHorizontally, part.FlipVertically));
        Assert.Same(goal, part.VictoryCondition);
        Assert.Same(Prototype, part.Route);
        Assert.Equal<LevelModifier>([bomb, chain], part.Modifiers);
        Assert.Throws<NotSupportedException>(() => ((IList<LevelModifier>)part.Modifiers)[0] = chain);
        // Only Probability was set on the bomb, so 12 and 2 are its defaults.
        Assert.Equal(12f, bomb.BombTime);
        Assert.Equal(2, bomb.BombRadius);
    }

    [Fact]
    public void APartWithoutSpecialCellsHasAnEmptyList() =>
        Assert.Empty(new SingleLevelSetting { Route = Prototype }.Modifiers);
}
