/*
 * Checks how a cell answers pointer events, how it shows its rank and size, and what a trip
 * through the pool leaves behind. xUnit builds a new class instance, and so a new fixture, for
 * each test; most cells come from that fixture's generator. Most drag tests call the pointer hooks
 * directly and then read CheckDrag, which returns whether the cell is held and hands out the event
 * it last kept. The last two tests step the whole scene with pointer input instead, so the hooks
 * are reached through its pointer system.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class CellTests
{
    private readonly CellFixture fixture = new();

    private Cell NewCell(int rank = 2) => fixture.Generator.Generate(100f, rank);

    /// <summary>
    /// Makes a new event on each call, so Assert.Same can tell which of several events a cell kept.
    /// </summary>
    private static PointerEvent EventAt(float x) => new() { Position = new Vector2(x, 0f) };

    public static TheoryData<string> PickUpHooks => new() { "down", "drag begin" };

    /// <summary>
    /// Whatever is not "down" goes to drag begin, so a new entry in PickUpHooks needs its own
    /// branch here or it would just repeat that case.
    /// </summary>
    private static void PickUp(Cell cell, string hook, PointerEvent pointer)
    {
        if (hook == "down") cell.OnPointerDown(pointer);
        else cell.OnDragBegin(pointer);
    }

    [Theory]
    [MemberData(nameof(PickUpHooks))]
    public void PickingUpHoldsTheCellOnlyWhenTheBoardAllowsIt(string hook)
    {
        var allowed = NewCell();
        allowed.CanDrag = true;
        var press = EventAt(1f);
        PickUp(allowed, hook, press);
        Assert.True(allowed.CheckDrag(out var seen));
        Assert.Same(press, seen);

        // CanDrag stays as the generator left it, and that refuses the pick-up.
        var refused = NewCell();
        var refusedPress = EventAt(2f);
        PickUp(refused, hook, refusedPress);
        // The event is kept even though the cell stays down.
        Assert.False(refused.CheckDrag(out var refusedSeen));
        Assert.Same(refusedPress, refusedSeen);
    }

    [Fact]
    public void ARefusedCellIgnoresTheLaterMoveAndRelease()
    {
        var cell = NewCell();
        var press = EventAt(1f);
        cell.OnPointerDown(press);

        // If one of these three were accepted, CheckDrag below would hand out its event in place
        // of the press.
        cell.OnDragMove(EventAt(2f));
        cell.OnDragEnd(EventAt(3f));
        cell.OnPointerUp(EventAt(4f));

        Assert.False(cell.CheckDrag(out var seen));
        Assert.Same(press, seen);
    }

    [Fact]
    public void AHeldCellFollowsMovesAndIsDroppedByEitherEndHook()
    {
        var cell = NewCell();
        cell.CanDrag = true;
        cell.OnPointerDown(EventAt(1f));
        var move = EventAt(2f);
        cell.OnDragMove(move);
        Assert.True(cell.CheckDrag(out var seen));
        Assert.Same(move, seen);

        var end = EventAt(3f);
        cell.OnDragEnd(end);
        Assert.False(cell.CheckDrag(out seen));
        Assert.Same(end, seen);

        // Already dropped: the pointer-up that follows a drag end changes nothing.
        cell.OnPointerUp(EventAt(4f));
        Assert.False(cell.CheckDrag(out seen));
        Assert.Same(end, seen);

        // The drag end above already let go of the cell, so a second hold is needed before the
        // pointer-up can be seen to drop one.
        cell.OnPointerDown(EventAt(5f));
        var up = EventAt(6f);
        cell.OnPointerUp(up);
        Assert.False(cell.CheckDrag(out seen));
        Assert.Same(up, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlaceholderIsNeverPickedUpWhateverCanDragSays(bool canDrag)
    {
        var placeholder = fixture.Generator.GetEmptyCell(100f);
        placeholder.CanDrag = canDrag;

        placeholder.OnPointerDown(EventAt(1f));
        Assert.False(placeholder.CheckDrag(out _));
        placeholder.OnDragBegin(EventAt(2f));
        Assert.False(placeholder.CheckDrag(out var seen));
        // Position 2 belongs to the drag-begin event: the placeholder keeps the latest pick-up
        // event, as a refused cell does, while still reporting that it is not held.
        Assert.Equal(2f, seen!.Position.X);
    }

    [Fact]
    public void PlaceholderAndOrdinaryCellAnswerTheirKind()
    {
        var cell = NewCell();
        var placeholder = fixture.Generator.GetEmptyCell(100f);

        Assert.Equal((true, false, true), (cell.IsAutoMergable, cell.UniversalRank, cell.IsDragable));
        Assert.Equal((false, false, false), (placeholder.IsAutoMergable, placeholder.UniversalRank, placeholder.IsDragable));
    }

    [Fact]
    public void FinishDraggingDropsAHeldCell()
    {
        var cell = NewCell();
        cell.CanDrag = true;
        cell.OnPointerDown(EventAt(1f));

        cell.FinishDragging();

        Assert.False(cell.CheckDrag(out _));
    }

    [Fact]
    public void ACellHeldWhenItWentBackToThePoolComesOutAgainNotHeld()
    {
        var cell = NewCell(3);
        cell.CanDrag = true;
        cell.OnPointerDown(EventAt(1f));
        // Goes back without a release or FinishDragging, so the pool trip itself has to clear the
        // hold.
        fixture.Generator.Remove(cell);

        var again = fixture.Generator.Generate(80f, 5);

        // Getting the same object proves it was reused; with a different cell the checks below
        // would say nothing about leftover state.
        Assert.Same(cell, again);
        Assert.False(again.CheckDrag(out _));
        Assert.Equal(5, again.Rank);
        // The face is 2 to the power of rank + 1: rank 5 reads 64, where the earlier rank 3 would
        // have read 16.
        Assert.Equal("64", again.RankField!.Value);
        Assert.Equal(new Vector2(80f, 80f) * fixture.Generator.CellScale, again.Node.Size);
        // The board, not Setup, decides whether the new life may be picked up.
        Assert.True(again.CanDrag);
    }

    [Theory]
    [InlineData(0, "2")]
    [InlineData(9, "1024")]
    [InlineData(15, "65536")]
    [InlineData(19, "1048576")]
    public void TheFaceShowsThePlainValueInTheRanksTextColour(int rank, string expected)
    {
        var cell = NewCell(rank);

        Assert.Equal(expected, cell.RankField!.Value);
        Assert.Equal(CellFixture.Look.Palette.TextColor(rank), cell.RankField.Color);
    }

    [Fact]
    public void SetupOfTheSameRankAgainMakesNoNewText()
    {
        var cell = NewCell(7);
        string first = cell.RankField!.Value;
        // The face goes from 256 to 512 and back to 256. Getting the first string instance again
        // shows that returning to a rank reuses its text instead of formatting it anew.
        cell.Setup(100f, 8);
        cell.Setup(100f, 7);

        Assert.Same(first, cell.RankField.Value);
    }

    [Fact]
    public void SetSizeMakesASquareAndScalesTheValueFont()
    {
        var cell = NewCell();

        cell.SetSize(150f);

        Assert.Equal(new Vector2(150f, 150f), cell.Node.Size);
        Assert.Equal(150f * CellPrototypes.FontSizeFactor, cell.RankField!.FontSize, 3);
    }

    [Fact]
    public void ACellWithoutValueTextOrPaletteStillSetsUp()
    {
        var node = new Node("Bare");
        var bare = node.AddComponent<Cell>();
        // The image is set but the value text and the palette are not, so Setup and SetMainSprite
        // must cope without them, and with a null sprite. Setup uses the size as given (40 stays
        // 40); the scaling by CellScale seen in the pool test comes from Generate.
        bare.Image = node.AddComponent<Image>();

        bare.Setup(40f, 4);
        bare.SetMainSprite(null);

        Assert.Equal(4, bare.Rank);
        Assert.Equal(new Vector2(40f, 40f), node.Size);
    }

    [Fact]
    public void ThePointerSystemPicksUpAPressedCellAndDropsItOnRelease()
    {
        var cell = NewCell();
        cell.CanDrag = true;
        fixture.Scene.Camera.SetScreenSize(new Vector2(540f, 960f));
        // Taken after the screen size is set, because the mapping from world to screen depends on
        // it.
        var at = fixture.Scene.ScreenPointOf(cell.Node);

        fixture.Scene.Step(Pointer.Press(at));
        Assert.True(cell.CheckDrag(out var pressed));
        Assert.Equal(at, pressed!.Position);

        var further = at + new Vector2(40f, 0f);
        fixture.Scene.Step(Pointer.Hold(further));
        Assert.True(cell.CheckDrag(out var moved));
        Assert.Equal(further, moved!.Position);

        fixture.Scene.Step(Pointer.Release(further));
        Assert.False(cell.CheckDrag(out _));
    }

    [Fact]
    public void ACellThatLeavesTheBoardWhileHeldIsLetGoAndComesBackNotHeld()
    {
        var cell = NewCell();
        cell.CanDrag = true;
        fixture.Scene.Camera.SetScreenSize(new Vector2(540f, 960f));
        var at = fixture.Scene.ScreenPointOf(cell.Node);
        fixture.Scene.Step(Pointer.Press(at));
        Assert.True(cell.CheckDrag(out _));

        // As a line ushered off its route parks its cells until the next part's route takes them:
        // the release that comes meanwhile is delivered to no inactive cell.
        cell.Node.SetActive(false);
        // No release reaches the cell while it is inactive, so a hold that ended only on a release
        // event would still be there after reactivation.
        fixture.Scene.Step(Pointer.Release(at));
        cell.Node.SetActive(true);

        Assert.False(cell.CheckDrag(out _));
        // CanDrag is still true, so a fresh press must take hold again: leaving the board cost the
        // cell its hold, not its permission.
        fixture.Scene.Step(Pointer.Press(at));
        Assert.True(cell.CheckDrag(out _));
        fixture.Scene.Step(Pointer.Release(at));
        Assert.False(cell.CheckDrag(out _));
    }
}
