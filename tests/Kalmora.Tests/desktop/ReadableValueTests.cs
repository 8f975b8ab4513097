using Kalmora.CellSystem;
using Kalmora.Desktop;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Screens;

namespace Kalmora.Tests.Desktop;

/// <summary>
/// A cell's value stays readable however small the window is made: at the least window size, the
/// digits of a value up to two digits stand at least <see cref="MinDigitPixels"/> window pixels tall
/// on the cells of every route a shipped level plays.
/// </summary>
public sealed class ReadableValueTests
{
    /// <summary>The least height of a value's digits, in window pixels.</summary>
    public const float MinDigitPixels = 6.5f;

    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    /// <summary>The cell sides of the shipped levels' routes, in canvas units, from the smallest.</summary>
    private static float[] CellSides()
    {
        var f = Rules.FlowFixture.Shipped(0);
        float scale = f.Game.CellGenerator.ContainerScale;
        return content.Value.Levels.Levels.SelectMany(l => l.LevelSettings).Select(p => p.Route.CellSize * scale).Distinct().Order().ToArray();
    }

    private static float DigitPixels(float side, int width, int height)
    {
        var camera = new CanvasCamera();
        camera.SetScreenSize(new System.Numerics.Vector2(width, height));
        float font = side * CellPrototypes.FontSizeFactor;
        return font * FontMetrics.Shipped.InkHeight('2') * camera.Scale;
    }

    [Fact]
    public void At_the_least_window_every_shipped_cell_shows_a_value_of_two_digits_at_least_the_least_height()
    {
        var sides = CellSides();
        float smallest = DigitPixels(sides[0], WindowMemory.MinWidth, WindowMemory.MinHeight);

        // Two digits fit the cell's text box at its full font size: the least is the size drawn.
        float box = sides[0] * (CellPrototypes.TextBoxMax.X - CellPrototypes.TextBoxMin.X);
        Assert.True(FontMetrics.Shipped.DrawnWidth("64", sides[0] * CellPrototypes.FontSizeFactor) <= box);
        Assert.True(smallest >= MinDigitPixels, $"the smallest cell's digits stand {smallest:F1} px tall at {WindowMemory.MinWidth}x{WindowMemory.MinHeight}");
        // The window the game used to shrink to showed them at about 4 px.
        Assert.True(DigitPixels(sides[0], 300, 400) < 4.5f);
    }

    [Theory]
    [InlineData(200, 300, 360, 640)]
    [InlineData(1280, 300, 1280, 640)]
    [InlineData(300, 1000, 360, 1000)]
    [InlineData(540, 960, 540, 960)]
    public void A_window_asked_for_below_the_least_size_opens_at_it(int width, int height, int openWidth, int openHeight) =>
        Assert.Equal((openWidth, openHeight), WindowMemory.RaisedToLeast(width, height));
}
