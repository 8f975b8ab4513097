using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Levels;

/// <summary>
/// Every part of every shipped level, played from the menu in the real scene and each part made
/// current in turn: once the strip has settled, the part's drawn track lies inside the board, its
/// start and finish rings inside the screen, the track fills most of the board, and nothing of the
/// other parts (their rings, their goal cells) is on the screen.
/// </summary>
public sealed class PartFramingTests
{
    /// <summary>Shares of the board's width and height the drawn track must span at least.</summary>
    private const float MinWidthShare = 0.8f;
    private const float MinHeightShare = 0.55f;

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        int count = Kalmora.Content.LevelContent.Load(Board.CellFixture.ShippedContentDirectory).Levels.Count;
        for (int level = 0; level < count; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryPartIsFramedOnTheBoardWithNothingOfTheOtherPartsOnScreen(int level)
    {
        var f = FlowFixture.Shipped(level);
        // No queued high cells here: they would meet a rank goal at once.
        f.PlayFromMenu(queueBlockers: false);
        var generator = f.Game.LevelGenerator;
        var faults = new List<string>();
        int parts = generator.LevelRoutes.Count;
        for (int part = 0; part < parts; part++)
        {
            if (part > 0)
            {
                f.Rules.VictoryHandler();
                f.StepUntil(() => !generator.HasMove, 2000, "the strip to settle on part " + (part + 1));
                f.Step(2);
            }
            Assert.Equal(part, generator.CurrentLevelSettingIndex);
            Check(f, part, faults);
        }
        Assert.True(faults.Count == 0, "level " + (level + 1) + ":\n" + string.Join("\n", faults));
    }

    private static void Check(FlowFixture f, int part, List<string> faults)
    {
        var generator = f.Game.LevelGenerator;
        var screen = WorldRect(f.Game.Canvas.Node);
        var board = WorldRect(f.Game.Board);
        string name = "part " + (part + 1);

        var route = generator.LevelRoutes[part];
        var track = TrackRect(route);
        if (!board.Contains(track)) faults.Add($"{name}: the track {track} runs out of the board {board}");
        if (track.Width < board.Width * MinWidthShare || track.Height < board.Height * MinHeightShare)
            faults.Add($"{name}: the track {track} fills too little of the board {board}");
        foreach (var ring in Rings(route))
            if (!screen.Contains(WorldRect(ring))) faults.Add($"{name}: the {ring.Name} ring {WorldRect(ring)} is not wholly on the screen {screen}");

        for (int other = 0; other < generator.LevelRoutes.Count; other++)
        {
            if (other == part) continue;
            var otherRoute = generator.LevelRoutes[other];
            if (WorldRect(otherRoute.Node).Overlaps(screen) && TrackRect(otherRoute).Overlaps(screen))
                faults.Add($"{name}: the track of part {other + 1} shows on the screen");
            foreach (var ring in Rings(otherRoute))
                if (WorldRect(ring).Overlaps(screen)) faults.Add($"{name}: the {ring.Name} ring of part {other + 1} shows on the screen");
        }

        var parts = generator.CurrentLevelSettingContainer!.LevelSettings;
        for (int other = 0; other < parts.Count; other++)
        {
            if (parts[other].VictoryCondition is not RankVictoryCondition goal) continue;
            if (!f.Game.RankVictory.TryGetFinishCell(goal, out var cell) || cell == null) continue;
            bool shown = cell.Node.ActiveInHierarchy && WorldRect(cell.Node).Overlaps(screen);
            if (other != part && shown) faults.Add($"{name}: the goal cell of part {other + 1} shows at {WorldRect(cell.Node)}");
            if (other == part && !screen.Contains(WorldRect(cell.Node))) faults.Add($"{name}: its goal cell {WorldRect(cell.Node)} is not wholly on the screen");
        }
    }

    private static IEnumerable<Node> Rings(Route route)
    {
        var path = route.PathContainer!;
        for (int i = 0; i < path.ChildCount; i++)
        {
            var child = path.GetChild(i);
            if (child.Name is "Start" or "Finish") yield return child;
        }
    }

    /// <summary>The world rectangle of the track's visible pixels: the path picture's opaque part, mapped through its node.</summary>
    private static Box TrackRect(Route route)
    {
        var path = route.PathContainer!;
        var sprite = path.GetComponent<Image>()!.Sprite!;
        int minX = sprite.Width, minY = sprite.Height, maxX = -1, maxY = -1;
        var pixels = sprite.Pixels;
        for (int y = 0; y < sprite.Height; y++)
        {
            for (int x = 0; x < sprite.Width; x++)
            {
                // The soft halo around the track is left out: only the track's own coverage counts.
                if (pixels[(y * sprite.Width + x) * 4 + 3] < 128) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        }
        var rect = path.Rect;
        // Pixel rows run down from the top of the picture; the node's y runs up.
        var a = path.TransformPoint(new Vector3(rect.XMin + rect.Width * minX / sprite.Width, rect.YMax - rect.Height * (maxY + 1) / sprite.Height, 0f));
        var b = path.TransformPoint(new Vector3(rect.XMin + rect.Width * (maxX + 1) / sprite.Width, rect.YMax - rect.Height * minY / sprite.Height, 0f));
        return Box.Of(a, b);
    }

    private static Box WorldRect(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.GetWorldCorners(corners);
        return Box.Of(corners[0], corners[2]);
    }

    private readonly record struct Box(float XMin, float YMin, float XMax, float YMax)
    {
        public float Width => XMax - XMin;
        public float Height => YMax - YMin;

        public static Box Of(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

        // A unit of slack for rounding in the transforms.
        public bool Contains(Box other) =>
            other.XMin >= XMin - 1f && other.XMax <= XMax + 1f && other.YMin >= YMin - 1f && other.YMax <= YMax + 1f;

        public bool Overlaps(Box other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

        public override string ToString() => $"[{XMin:0},{YMin:0} .. {XMax:0},{YMax:0}]";
    }
}
