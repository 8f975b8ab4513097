namespace Kalmora.Desktop;

/// <summary>
/// Finds room for rectangles on a page: rows (shelves) filled left to right, each as tall as the
/// first rectangle that opened it; a rectangle goes on the first shelf tall enough with room left,
/// else opens a new shelf below the others. Every place starts on a multiple of the alignment;
/// nothing is ever taken back.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly record struct Shelf(int Y, int Height, int X);

    private readonly int width;
    private readonly int height;
    private readonly int alignment;
    private readonly List<Shelf> shelves = new();
    private int bottom;

    public ShelfPacker(int size, int alignment, int top = 0) : this(size, size, alignment, top) { }

    public ShelfPacker(int width, int height, int alignment, int top = 0)
    {
        if (width <= 0 || height <= 0 || alignment <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a page needs a positive size and alignment");
        this.width = width;
        this.height = height;
        this.alignment = alignment;
        bottom = Align(top);
    }

    public bool TryPlace(int wide, int high, out int x, out int y)
    {
        x = y = 0;
        wide = Align(wide);
        high = Align(high);
        if (wide > width) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (high > shelf.Height || shelf.X + wide > width) continue;
            x = shelf.X;
            y = shelf.Y;
            shelves[i] = shelf with { X = shelf.X + wide };
            return true;
        }
        if (bottom + high > height) return false;
        x = 0;
        y = bottom;
        shelves.Add(new Shelf(bottom, high, wide));
        bottom += high;
        return true;
    }

    private int Align(int value) => (value + alignment - 1) / alignment * alignment;
}
