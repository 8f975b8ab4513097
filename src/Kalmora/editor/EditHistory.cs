namespace Kalmora.Editor;

/// <summary>
/// The editor's list of edits, for undo and redo: each edit is named and keeps the document before
/// and after it. A new edit after an undo drops the edits undone. The oldest edits go past
/// <see cref="Limit"/>.
/// </summary>
public sealed class EditHistory
{
    public const int Limit = 500;

    private readonly List<Edit> edits = new();

    // Edits below this index are done; those from it on were undone and can be redone.
    private int done;

    public EditHistory(EditorDocument start) => Current = start;

    /// <summary>One edit: what it is called and the document on either side of it.</summary>
    public sealed record Edit(string Name, EditorDocument Before, EditorDocument After);

    public EditorDocument Current { get; private set; }

    public IReadOnlyList<Edit> Edits => edits;

    /// <summary>How many of the edits are done (the rest were undone).</summary>
    public int Done => done;

    public bool CanUndo => done > 0;
    public bool CanRedo => done < edits.Count;

    /// <summary>The edit that Undo would take back, or null.</summary>
    public string? UndoName => done > 0 ? edits[done - 1].Name : null;

    public string? RedoName => done < edits.Count ? edits[done].Name : null;

    /// <summary>Makes an edit; one that changes nothing is not kept. True when kept.</summary>
    public bool Apply(string name, EditorDocument after)
    {
        ArgumentNullException.ThrowIfNull(after);
        if (after == Current) return false;
        edits.RemoveRange(done, edits.Count - done);
        edits.Add(new Edit(name, Current, after));
        if (edits.Count > Limit) edits.RemoveAt(0);
        done = edits.Count;
        Current = after;
        return true;
    }

    public bool Undo()
    {
        if (!CanUndo) return false;
        Current = edits[--done].Before;
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo) return false;
        Current = edits[done++].After;
        return true;
    }

    /// <summary>A document opened afresh (a saved level): the edits before it are forgotten.</summary>
    public void Reset(EditorDocument start)
    {
        ArgumentNullException.ThrowIfNull(start);
        edits.Clear();
        done = 0;
        Current = start;
    }
}
