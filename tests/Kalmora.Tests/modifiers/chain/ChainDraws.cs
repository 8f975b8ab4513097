using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Chain;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Chains;

/// <summary>A random source whose float and integer draws both come from scripts; it records the ranges asked for.</summary>
internal sealed class ScriptedDraws : IRandomSource
{
    public Queue<float> Floats { get; } = new();
    public Queue<int> Ints { get; } = new();
    public List<(float Min, float Max)> FloatsAsked { get; } = [];
    public List<(int Min, int Max)> IntsAsked { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        IntsAsked.Add((minInclusive, maxExclusive));
        return Ints.Dequeue();
    }

    public float Range(float min, float max)
    {
        FloatsAsked.Add((min, max));
        return Floats.Dequeue();
    }
}

/// <summary>
/// A chained-cell controller in a small scene of its own, on the shipped cells, with a scripted
/// random source and a level part of the given goal, so that every draw of a spawn can be chosen.
/// </summary>
internal sealed class ChainDraws
{
    /// <summary>Values of the weighted rank draw (shipped weights 32, 28, 22, 16, 12 over ranks 0 to 4) that land on each rank.</summary>
    public static readonly float[] RankDraw = [10f, 45f, 70f, 90f, 105f];

    public ChainDraws(VictoryCondition? goal, float probability = 50f)
    {
        Cells = new CellFixture(Random);
        Cells.Generator.MaxAvailableRank = 12;
        Cells.Generator.IgnoredRankForAutogeneration = -1;
        var route = CellManagerFixture.Zigzag();
        var part = new SingleLevelSetting { Route = route, VictoryCondition = goal, Modifiers = [new ChainLevelModifier { Probability = probability }] };
        Info = new SystemInfo { CurrentRoute = route, LevelSetting = part };
        Levels = new FakeLevelGenerator { CurrentLevelSetting = part, CurrentRoute = route };

        Controller = Cells.Scene.CreateNode("chains").AddComponent<ChainLevelModifierController>();
        Controller.CellPrototype = ChainPrototype.Create(CellFixture.Shipped.Looks.Get<ChainLook>(), Cells.Database);
        Controller.CellGenerator = Cells.Generator;
        Controller.CellDatabase = Cells.Database;
        Controller.LevelGenerator = Levels;
        Assert.True(Controller.TryProcessing(part.Modifiers[0]));
    }

    public ScriptedDraws Random { get; } = new();
    public CellFixture Cells { get; }
    public SystemInfo Info { get; }
    public FakeLevelGenerator Levels { get; }
    public ChainLevelModifierController Controller { get; }

    /// <summary>A spawn with the chance roll passed, the chain rank drawn as given and the integer draws given.</summary>
    public ChainCell Spawn(int chainRank, params int[] ints)
    {
        Random.Floats.Enqueue(0f);
        Random.Floats.Enqueue(RankDraw[chainRank]);
        foreach (int i in ints) Random.Ints.Enqueue(i);
        Assert.True(Controller.TrySpawn(Info, out var cell));
        return Assert.IsType<ChainCell>(cell);
    }
}
