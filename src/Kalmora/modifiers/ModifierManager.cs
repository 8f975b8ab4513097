using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

/// <summary>
/// Owns one controller per kind of special cell and stands between them and the board: it hands
/// each modifier asset of the current level part to the controller of its kind, and fans every
/// board hook (spawn, begin, end, veto, merge, per-frame update) out to the controllers taking part
/// in it. The order of the authored controllers is the priority order of every fan-out.
/// </summary>
public sealed partial class ModifierManager : Component, ISpecialCells
{
    [Authored] private LevelModifierController[] controllers = [];
    [Authored] private ILevelGenerator? levelGenerator;

    private readonly List<ISpawnModifier> spawnModifiers = new();
    private readonly List<IGenerateModifier> generateModifiers = new();
    private readonly List<IMergeModifier> mergeModifiers = new();
    private readonly List<ICreateModifier> createModifiers = new();
    private readonly List<IValidateDragMergeModifier> validateDragMergeModifiers = new();
    private readonly ModificationHandler modificationHandler;

    private readonly LevelPartSubscription levelParts;

    public ModifierManager()
    {
        modificationHandler = new ModificationHandler(this);
        levelParts = new LevelPartSubscription(SetLevelParameters, RemoveLevelParameters);
    }

    /// <summary>The special-cell controllers in priority order; read once, when the manager is created.</summary>
    public LevelModifierController[] Controllers { get => controllers; set => controllers = value; }

    /// <summary>Source of the current level part and its events; read when the manager starts.</summary>
    public ILevelGenerator? LevelGenerator { get => levelGenerator; set => levelGenerator = value; }

    // ---- hooks ------------------------------------------------------------------------------

    protected internal override void OnCreated()
    {
        for (int i = 0; i < controllers.Length; i++)
        {
            var controller = controllers[i];
            controller.Setup(modificationHandler);
            modificationHandler.Add(controller);
            if (controller is IGenerateModifier generate)
            {
                generateModifiers.Add(generate);
                if (controller is ICreateModifier create) createModifiers.Add(create);
                if (controller is ISpawnModifier spawn) spawnModifiers.Add(spawn);
            }
            if (controller is IMergeModifier merge) mergeModifiers.Add(merge);
            if (controller is IValidateDragMergeModifier validate) validateDragMergeModifiers.Add(validate);
        }
    }

    protected internal override void OnStarted()
    {
        SetLevelParameters(levelGenerator?.CurrentLevelSetting, levelGenerator?.CurrentRoute);
        levelParts.Attach(levelGenerator);
    }

    protected internal override void OnDestroyed() => levelParts.Detach();

    // ---- level parts ------------------------------------------------------------------------

    /// <summary>A level part became current: every controller is cleared, then each of its assets goes to the first controller that takes it.</summary>
    public void SetLevelParameters(ILevelSetting? setting, Route? route)
    {
        RemoveLevelParameters(setting, route);
        if (setting == null) return;
        var modifiers = setting.Modifiers;
        for (int i = 0; i < modifiers.Count; i++)
        {
            for (int j = 0; j < controllers.Length; j++)
                if (controllers[j].TryProcessing(modifiers[i])) break;
        }
    }

    /// <summary>A level part's route is going: every controller forgets its assets and cells.</summary>
    public void RemoveLevelParameters(ILevelSetting? setting, Route? route)
    {
        for (int i = 0; i < controllers.Length; i++) controllers[i].Clear();
    }

    // ---- board hooks ------------------------------------------------------------------------

    /// <summary>Whether some modifier owns the cell (a special cell).</summary>
    public bool IsModifiedBlock(Cell cell) => modificationHandler.CheckCellForModification(cell);

    /// <summary>
    /// The next cell for the start of the route from the first spawn modifier whose roll succeeds,
    /// its processing already begun; false when every kind declined.
    /// </summary>
    public bool TryGenerate(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell)
    {
        for (int i = 0; i < spawnModifiers.Count; i++)
        {
            var spawn = spawnModifiers[i];
            if (!spawn.TrySpawn(systemInfo, out createdCell)) continue;
            spawn.BeginProcessing(createdCell);
            return true;
        }
        createdCell = null;
        return false;
    }

    /// <summary>A queued special cell is about to enter the route.</summary>
    public void BeginProcessing(Cell cell)
    {
        for (int i = 0; i < generateModifiers.Count; i++) generateModifiers[i].BeginProcessing(cell);
    }

    /// <summary>A cell left the board and is about to go back to the pool.</summary>
    public void EndProcessing(Cell removedCell)
    {
        for (int i = 0; i < generateModifiers.Count; i++) generateModifiers[i].EndProcessing(removedCell);
    }

    /// <summary>The final say on a manual merge the rank test admitted: false as soon as one modifier vetoes it.</summary>
    public bool ValidateDragMerge(Cell dragCell, Cell mergedCell)
    {
        for (int i = 0; i < validateDragMergeModifiers.Count; i++)
            if (!validateDragMergeModifiers[i].ValidateDragMerge(dragCell, mergedCell)) return false;
        return true;
    }

    /// <summary>
    /// Lets the first merge modifier that wants it take over the merge of the dragged cell (twoCell)
    /// onto the target (oneCell). False: resultCell none, score 0, and the board merges as usual.
    /// </summary>
    public bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score)
    {
        for (int i = 0; i < mergeModifiers.Count; i++)
            if (mergeModifiers[i].TryChangeMergeProcess(systemInfo, oneCell, twoCell, out resultCell, out score)) return true;
        resultCell = null;
        score = 0;
        return false;
    }

    /// <summary>Every controller's per-frame work, in priority order.</summary>
    public void UpdateProcessing(ISystemInfo systemInfo)
    {
        for (int i = 0; i < controllers.Length; i++) controllers[i].UpdateProcessing(systemInfo);
    }

    /// <summary>
    /// A special cell of type TCell made from param by the first creator of that cell and parameter
    /// type that succeeds; registered with its controller, its processing not yet begun.
    /// </summary>
    public bool TryCreate<TCell, TParam>(ISystemInfo systemInfo, TParam param, [NotNullWhen(true)] out TCell? createdCell)
        where TCell : Cell
    {
        for (int i = 0; i < createModifiers.Count; i++)
        {
            if (createModifiers[i] is ICreateModifier<TCell, TParam> creator && creator.TryCreate(systemInfo, param, out createdCell))
                return true;
        }
        createdCell = null;
        return false;
    }
}
