using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Modifiers;

internal sealed class AlphaModifier(string name) : LevelModifier
{
    public string Name { get; } = name;
}

internal sealed class GammaModifier(string name) : LevelModifier
{
    public string Name { get; } = name;
}

/// <summary>An asset of a kind no test controller handles.</summary>
internal sealed class StrayModifier : LevelModifier;

/// <summary>A special cell kind made by the creating test controllers.</summary>
internal sealed class MarkedCell : Cell
{
    public object? Param { get; set; }
}

/// <summary>An IRandomSource whose integer draws come from a script; it records the ranges asked for.</summary>
internal sealed class ScriptedIndexRandom(params int[] script) : IRandomSource
{
    private readonly Queue<int> values = new(script);

    public List<(int Min, int Max)> Asked { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        return values.Dequeue();
    }

    public float Range(float min, float max) => throw new InvalidOperationException("no float draws are expected");
}

/// <summary>
/// A controller of one asset kind that writes every call it gets as "name call" to a shared log and
/// answers the capability calls as told. Subclasses pick the capability interfaces; the public
/// members here implement them.
/// </summary>
internal abstract class RecordingController<T> : LevelModifierController<T> where T : LevelModifier
{
    public List<string> Log { get; set; } = [];
    public List<Cell> Owned { get; } = [];
    public List<T> Processed { get; } = [];

    public Cell? SpawnCell { get; set; }
    public bool MergeAnswer { get; set; }
    public Cell? MergeResult { get; set; }
    public int MergeScore { get; set; }
    public bool ValidateAnswer { get; set; } = true;
    public bool CreateAnswer { get; set; } = true;

    protected void Write(string call) => Log.Add($"{Node.Name} {call}");

    protected override void Processing(T modifier)
    {
        Processed.Add(modifier);
        Write("processing");
    }

    public override void Clear()
    {
        base.Clear();
        Write("clear");
    }

    public override void UpdateProcessing(ISystemInfo systemInfo) => Write("update");

    public override bool Contains(Cell cell) => Owned.Contains(cell);

    public bool TrySpawn(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell)
    {
        Write("spawn");
        createdCell = SpawnCell;
        return createdCell != null;
    }

    public void BeginProcessing(Cell cell) => Write("begin " + cell.Node.Name);

    public void EndProcessing(Cell removedCell) => Write("end " + removedCell.Node.Name);

    public bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score)
    {
        Write($"merge {oneCell.Node.Name}<-{twoCell.Node.Name}");
        resultCell = MergeAnswer ? MergeResult : null;
        score = MergeAnswer ? MergeScore : 0;
        return MergeAnswer;
    }

    public bool ValidateDragMerge(Cell dragCell, Cell mergedCell)
    {
        Write($"validate {dragCell.Node.Name}->{mergedCell.Node.Name}");
        return ValidateAnswer;
    }

    public bool TryCreate(ISystemInfo systemInfo, int param, [NotNullWhen(true)] out MarkedCell? createdCell) =>
        Create("create int", param, out createdCell);

    public bool TryCreate(ISystemInfo systemInfo, string param, [NotNullWhen(true)] out MarkedCell? createdCell) =>
        Create("create string", param, out createdCell);

    private bool Create(string call, object param, out MarkedCell? createdCell)
    {
        Write($"{call} {param}");
        createdCell = null;
        if (!CreateAnswer) return false;
        createdCell = new Node("made by " + Node.Name).AddComponent<MarkedCell>();
        createdCell.Param = param;
        Owned.Add(createdCell);
        return true;
    }
}

/// <summary>Only an IModifier: owns cells, takes Alpha assets.</summary>
internal sealed class PlainController : RecordingController<AlphaModifier>;

/// <summary>Spawns and takes over merges.</summary>
internal sealed class SpawnMergeController : RecordingController<AlphaModifier>, ISpawnModifier, IMergeModifier;

/// <summary>Creates marked cells from ints and may veto merges.</summary>
internal sealed class CreateValidateController : RecordingController<GammaModifier>, ICreateModifier<MarkedCell, int>, IValidateDragMergeModifier;

/// <summary>Creates marked cells from strings; told about cells entering and leaving.</summary>
internal sealed class TextCreateController : RecordingController<GammaModifier>, ICreateModifier<MarkedCell, string>;

/// <summary>Takes part in merges only.</summary>
internal sealed class MergeController : RecordingController<GammaModifier>, IMergeModifier;

/// <summary>A controller of no asset kind: it never takes an asset, takes part in spawns and may veto merges.</summary>
internal sealed class WildController : LevelModifierController, ISpawnModifier, IValidateDragMergeModifier
{
    public List<string> Log { get; set; } = [];
    public List<Cell> Owned { get; } = [];
    public bool ValidateAnswer { get; set; } = true;

    private void Write(string call) => Log.Add($"{Node.Name} {call}");

    public override void Clear() => Write("clear");

    public override void UpdateProcessing(ISystemInfo systemInfo) => Write("update");

    public override bool Contains(Cell cell) => Owned.Contains(cell);

    public bool TrySpawn(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell)
    {
        Write("spawn");
        createdCell = null;
        return false;
    }

    public void BeginProcessing(Cell cell) => Write("begin " + cell.Node.Name);

    public void EndProcessing(Cell removedCell) => Write("end " + removedCell.Node.Name);

    public bool ValidateDragMerge(Cell dragCell, Cell mergedCell)
    {
        Write($"validate {dragCell.Node.Name}->{mergedCell.Node.Name}");
        return ValidateAnswer;
    }
}

/// <summary>
/// A loaded and started scene with a modifier manager over the given controllers (each on its own
/// node named as given), all writing to one log, and a fake level generator.
/// </summary>
internal sealed class ModifierFixture
{
    public ModifierFixture(ILevelSetting? current, IRandomSource? random, params (string Name, Type Kind)[] controllers)
    {
        Scene = new Scene(new TestLog(), random ?? new SeededRandom(1));
        Generator = new FakeLevelGenerator { CurrentLevelSetting = current, CurrentRoute = current?.Route };
        var made = new LevelModifierController[controllers.Length];
        for (int i = 0; i < controllers.Length; i++)
        {
            made[i] = (LevelModifierController)Scene.CreateNode(controllers[i].Name).AddComponent(controllers[i].Kind);
            switch (made[i])
            {
                case WildController wild: wild.Log = Log; break;
                case RecordingController<AlphaModifier> alpha: alpha.Log = Log; break;
                case RecordingController<GammaModifier> gamma: gamma.Log = Log; break;
            }
        }
        Controllers = made;
        Manager = Scene.CreateNode("manager").AddComponent<ModifierManager>();
        Manager.Controllers = made;
        Manager.LevelGenerator = Generator;
        Scene.Load();
        Scene.Step(TestScene.Frame);
    }

    public ModifierFixture(params (string Name, Type Kind)[] controllers) : this(null, null, controllers) { }

    public Scene Scene { get; }
    public ModifierManager Manager { get; }
    public FakeLevelGenerator Generator { get; }
    public LevelModifierController[] Controllers { get; }
    public List<string> Log { get; } = [];
    public SystemInfo Info { get; } = new();

    public T Get<T>(string name) where T : LevelModifierController
    {
        foreach (var controller in Controllers)
            if (controller.Node.Name == name) return (T)controller;
        throw new KeyNotFoundException(name);
    }

    public static Cell NewCell(string name, int rank = 0)
    {
        var cell = new Node(name).AddComponent<Cell>();
        cell.Rank = rank;
        return cell;
    }

    /// <summary>Puts cells named as given on the board, head first.</summary>
    public Cell[] Line(params string[] names)
    {
        var cells = new Cell[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            cells[i] = NewCell(names[i]);
            Info.Cells.Add(cells[i]);
        }
        return cells;
    }
}
