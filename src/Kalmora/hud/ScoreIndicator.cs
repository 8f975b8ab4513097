using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// Puts the floating "+N" score texts over the board through the effect manager, and keeps the ids
/// of those still alive so that a clear can take them all away at once. With a cell manager it shows
/// the score of each of its merges and clears them with the board.
/// </summary>
public sealed class ScoreIndicator : Component
{
    private readonly List<int> activatedIds = new();
    [Authored] private bool work = true;
    [Authored] private Node? scoreArea;
    [Authored, Required] private EffectManager effectManager = null!;
    [Authored] private CellManager? cellManager;
    private EffectManager? subscribedTo;
    private CellManager? subscribedCells;
    private Action<int>? deactivatedEffectHandler;
    private CellManager.MergeScoreAction? mergeScoreHandler;
    private CellManager.ComboChainAction? comboChainHandler;
    private int calloutId = -1;
    private Action? clearedHandler;

    /// <summary>Ids of the live score texts made here, oldest first.</summary>
    public IReadOnlyList<int> ActivatedIds => activatedIds;

    /// <summary>When false, no score texts are made.</summary>
    public bool Work
    {
        get => work;
        set => work = value;
    }

    /// <summary>The rectangle the score texts are placed in.</summary>
    public Node? ScoreArea
    {
        get => scoreArea;
        set => scoreArea = value;
    }

    public EffectManager EffectManager
    {
        get => effectManager;
        set => effectManager = value;
    }

    /// <summary>The board whose merges show their score here.</summary>
    public CellManager? CellManager
    {
        get => cellManager;
        set => cellManager = value;
    }

    /// <summary>Shows "+score" at a world point inside the score area.</summary>
    public void Create(ScoreEffectType scoreEffectType, Vector2 point, int score)
    {
        if (!work) return;
        var position = new Vector3(point.X, point.Y, 0f);
        var type = (EffectType)(int)scoreEffectType;
        int id = scoreArea != null ? effectManager.CreateUI(type, position, scoreArea) : effectManager.CreateUI(type, position);
        effectManager.TrySetup(id, score);
        KeepApart(id);
        activatedIds.Add(id);
    }

    /// <summary>
    /// Shows the call-out of a chain of combos at a world point, lifted clear of every live score
    /// text; it takes the place of the chain's previous call-out, so one counter shows per chain.
    /// </summary>
    public void CreateCallout(Vector2 point, int step)
    {
        if (!work) return;
        if (calloutId >= 0) effectManager.Remove(calloutId);
        var position = new Vector3(point.X, point.Y, 0f);
        int id = scoreArea != null ? effectManager.CreateUI(EffectType.ComboCallout, position, scoreArea) : effectManager.CreateUI(EffectType.ComboCallout, position);
        effectManager.TrySetup(id, step);
        // Measured at its largest, so its pop never grows over a score text it was placed clear of.
        if (effectManager.TryGetEffect(id, out var effect) && effect is ComboCalloutEffect callout)
        {
            callout.ShowAtPeak();
            KeepInside(callout);
        }
        KeepApart(id);
        activatedIds.Add(id);
        calloutId = id;
    }

    /// <summary>Space left between two score texts stacked to keep them apart, in world units.</summary>
    public const float StackGap = 6f;

    /// <summary>
    /// Lifts a new text above every live one it would cover, so two scores at one spot stack instead
    /// of overprinting. All texts rise at one speed, so texts placed apart stay apart.
    /// </summary>
    private void KeepApart(int id)
    {
        if (!effectManager.TryGetEffect(id, out var created) || created is not ScoreEffect { Field: { } field }) return;
        for (int pass = 0; pass < activatedIds.Count; pass++)
        {
            var mine = WorldBox(field.Node);
            bool moved = false;
            for (int i = 0; i < activatedIds.Count; i++)
            {
                if (!effectManager.TryGetEffect(activatedIds[i], out var other) || other is not ScoreEffect { Field: { } otherField }) continue;
                var theirs = WorldBox(otherField.Node);
                if (theirs.Z <= mine.X || theirs.X >= mine.Z || theirs.W <= mine.Y || theirs.Y >= mine.W) continue;
                created.Node.Position += new Vector3(0f, theirs.W - mine.Y + StackGap, 0f);
                moved = true;
                break;
            }
            if (!moved) return;
        }
    }

    /// <summary>Shifts a wide call-out sideways so that it stays whole inside the score area, near an edge of the board too.</summary>
    private void KeepInside(ScoreEffect effect)
    {
        if (scoreArea == null || effect.Field is not { } field) return;
        var area = WorldBox(scoreArea);
        var box = WorldBox(field.Node);
        float shift = box.X < area.X ? area.X - box.X : box.Z > area.Z ? area.Z - box.Z : 0f;
        if (shift != 0f) effect.Node.Position += new Vector3(shift, 0f, 0f);
    }

    /// <summary>A node's rectangle in world space as (left, bottom, right, top).</summary>
    private static Vector4 WorldBox(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.GetWorldCorners(corners);
        return new Vector4(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y),
            MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
    }

    /// <summary>Takes every live score text away, newest first.</summary>
    public void ClearAll()
    {
        // Each removal takes its own id out of the list through the handler, so walk from the end.
        for (int i = activatedIds.Count - 1; i >= 0; i--)
            if (i < activatedIds.Count) effectManager.Remove(activatedIds[i]);
        activatedIds.Clear();
    }

    protected internal override void OnCreated()
    {
        if (cellManager != null)
        {
            mergeScoreHandler = MergeScoreHandler;
            clearedHandler = ClearAll;
            cellManager.OnMergeScore += mergeScoreHandler;
            comboChainHandler = CreateCallout;
            cellManager.OnComboChain += comboChainHandler;
            cellManager.OnCleared += clearedHandler;
            subscribedCells = cellManager;
        }
        deactivatedEffectHandler = DeactivatedEffectHandler;
        effectManager.OnDeactivatedEffect += deactivatedEffectHandler;
        subscribedTo = effectManager;
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedTo != null) subscribedTo.OnDeactivatedEffect -= deactivatedEffectHandler;
        subscribedTo = null;
        if (subscribedCells != null)
        {
            subscribedCells.OnMergeScore -= mergeScoreHandler;
            subscribedCells.OnComboChain -= comboChainHandler;
            subscribedCells.OnCleared -= clearedHandler;
        }
        subscribedCells = null;
    }

    private void MergeScoreHandler(Vector2 position, int score, bool super) =>
        Create(super ? ScoreEffectType.SuperScore : ScoreEffectType.Score, position, score);

    private void DeactivatedEffectHandler(int id)
    {
        activatedIds.Remove(id);
        if (id == calloutId) calloutId = -1;
    }
}
