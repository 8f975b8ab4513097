/*
 * Drives the undo history with documents built by the route edits and checks which document is
 * current after each step. Documents are replaced by new ones rather than changed, so comparing
 * references tells whether undo and redo return the very document that was applied.
 */
using System.Numerics;
using Kalmora.Editor;

namespace Kalmora.Tests.Editor;

public sealed class EditHistoryTests
{
    private static EditorDocument With(EditorDocument document, float x) =>
        document with { Route = RouteEdits.Place(document.Route, new Vector2(x, 0.5f)) };

    [Fact]
    public void Undo_and_redo_walk_the_edits_by_name_and_a_new_edit_drops_the_edits_undone()
    {
        var start = EditorDocument.New();
        var history = new EditHistory(start);
        var one = With(start, 0.1f);
        var two = With(one, 0.2f);
        Assert.True(history.Apply("Place point", one));
        Assert.True(history.Apply("Place point", two));

        Assert.True(history.Undo());
        Assert.Same(one, history.Current);
        Assert.Equal("Place point", history.RedoName);
        Assert.True(history.Undo());
        Assert.Same(start, history.Current);
        Assert.False(history.Undo());
        Assert.True(history.Redo());
        Assert.Same(one, history.Current);

        // The history stands at the first edit with the second still open to redo. Applying here
        // drops that second edit, so two remain: the first and this one.
        var other = With(one, 0.9f);
        Assert.True(history.Apply("Place point", other));
        Assert.False(history.CanRedo);
        Assert.Equal(2, history.Edits.Count);
        Assert.True(history.Undo());
        Assert.Same(one, history.Current);
        Assert.True(history.Redo());
        Assert.Same(other, history.Current);
    }

    [Fact]
    public void An_edit_that_changes_nothing_is_not_kept()
    {
        var start = EditorDocument.New();
        var history = new EditHistory(start);
        // The copy is a new object with equal contents, so the history has to compare values, not
        // references, to turn it down.
        var same = start with { Route = RouteEdits.SetCellSize(start.Route, start.Route.CellSize) };

        Assert.False(history.Apply("Cell size", same));
        Assert.False(history.CanUndo);
    }

    [Fact]
    public void The_oldest_edits_go_past_the_limit_and_a_reset_forgets_them_all()
    {
        var document = EditorDocument.New();
        var history = new EditHistory(document);
        for (int i = 0; i < EditHistory.Limit + 10; i++)
        {
            // The size alternates between 40 and 45, so each document differs from the one before
            // it. An equal one would be refused and the count would fall short of the limit.
            document = document with { Route = RouteEdits.SetCellSize(document.Route, 40f + i % 2 * 5f) };
            history.Apply("Cell size", document);
        }
        Assert.Equal(EditHistory.Limit, history.Edits.Count);
        int undone = 0;
        while (history.Undo()) undone++;
        // Undo stops at the oldest edit kept, which is the state after the first ten, not the
        // document the history began with.
        Assert.Equal(EditHistory.Limit, undone);

        history.Reset(EditorDocument.New("other"));
        Assert.False(history.CanUndo);
        Assert.False(history.CanRedo);
        Assert.Equal("other", history.Current.Route.Name);
    }
}
