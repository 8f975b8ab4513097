using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora;

public sealed partial class GameScreens
{
    public const string MapTitle = "Level map";
    public const string MapHint = "Tap a level to play it again";
    public const string MapLabel = "Level map";

    /// <summary>Height of the map's band at the top (its title and close button), in canvas units.</summary>
    public const float MapHeaderHeight = 230f;

    /// <summary>Height of the map's band at the bottom (its hint).</summary>
    public const float MapFooterHeight = 170f;

    /// <summary>Width of the map's title between the daily entry and the gear.</summary>
    private const float MapTitleWidth = 440f;

    /// <summary>Side of a level's disc on the map.</summary>
    public const float MapStopSide = 160f;

    // Enough stops to fill the band between the two bars, with one to spare at either end.
    private const int MapStops = 10;
    private const int TrailDots = 3;

    private MapPanel BuildMap(Node layer)
    {
        var map = AddScreen<MapPanel>(layer, "MapPanel", PanelType.Map);
        map.LevelManager = context.LevelManager;
        map.GameManager = context.GameManager;
        var node = map.Node;
        var backdrop = SceneKit.AddImage(node, "Backdrop", Vector2.Zero, Vector2.Zero, null, ScreenColors.Backdrop);
        backdrop.Node.Stretch();
        AddGlow(node, new Vector2(0f, 0f), new Vector2(1300f, 1600f), ScreenColors.Sky.WithAlpha(0.07f));

        // The path takes the drags begun anywhere on it, on a stop's disc too; its bars lie over it.
        float top = HalfHeight - MapHeaderHeight;
        float bottom = -HalfHeight + MapFooterHeight;
        var pathNode = node.CreateChild("Path");
        pathNode.Stretch();
        pathNode.AddComponent<Image>().Color = Color.Clear;
        // Drawn in this order: the trails of dots, the light under the level reached, the stops.
        var trails = pathNode.CreateChild("Trails");
        trails.Stretch();
        var markerLayer = pathNode.CreateChild("Marker");
        markerLayer.Stretch();
        var marker = AddReachedMarker(markerLayer);
        mapMarker = marker;
        var section = AddPackSection(pathNode, map);
        var stopsLayer = pathNode.CreateChild("Stops");
        stopsLayer.Stretch();
        var stops = new LevelStop[MapStops];
        for (int i = 0; i < stops.Length; i++) stops[i] = AddStop(trails, stopsLayer, i);
        var path = pathNode.AddComponent<LevelPath>();
        path.Setup(stops, marker, bottom, top);
        var records = context.Records;
        path.SetStars(level => records.Get(level).Stars);
        map.Path = path;

        var header = SceneKit.AddImage(node, "Header", new Vector2(0f, HalfHeight - MapHeaderHeight * 0.5f), new Vector2(Canvas.ReferenceSize.X, MapHeaderHeight), null, ScreenColors.Backdrop);
        Decor(SceneKit.AddImage(node, "HeaderEdge", new Vector2(0f, top - 8f), new Vector2(Canvas.ReferenceSize.X, 16f), null, ScreenColors.Shadow));
        Decor(SceneKit.AddImage(node, "HeaderRim", new Vector2(0f, top), new Vector2(Canvas.ReferenceSize.X - 120f, 4f), ScreenSprites.Pill, ScreenColors.CardRim));
        float barY = HalfHeight - MapHeaderHeight * 0.5f;
        // The title's box ends short of the daily entry and the gear, also as they grow with the text size.
        AddLabel(header.Node, "Title", new Vector2(0f, 0f), MapTitleWidth, MapTitle, 88f, ScreenColors.Cream);
        // The left end of the top bar: the day's level, which is no level of the path, and its best beneath.
        map.DailyButton = AddPillButton(node, "DailyButton", new Vector2(-HalfWidth + 150f, barY + 22f), new Vector2(220f, 96f), ScreenColors.Gold, ScreenColors.GoldText,
            MapPanel.DailyLabel, null);
        map.DailyBest = AddLabel(node, "DailyBest", new Vector2(-HalfWidth + 150f, barY - 62f), 240f, MapPanel.DailyNotWon, 34f, ScreenColors.Muted);
        map.Records = context.Records;
        map.CloseButton = AddRoundButton(node, "CloseButton", new Vector2(HalfWidth - 110f, barY), 112f, ScreenColors.Slate, Icon.Close, ScreenColors.Cream);
        map.SettingsButton = AddGear(node, "SettingsButton", new Vector2(HalfWidth - 250f, barY), 96f);

        var footer = SceneKit.AddImage(node, "Footer", new Vector2(0f, -HalfHeight + MapFooterHeight * 0.5f), new Vector2(Canvas.ReferenceSize.X, MapFooterHeight), null, ScreenColors.Backdrop);
        Decor(SceneKit.AddImage(node, "FooterEdge", new Vector2(0f, bottom + 8f), new Vector2(Canvas.ReferenceSize.X, 16f), null, ScreenColors.Shadow));
        AddLabel(footer.Node, "Hint", new Vector2(0f, 6f), 900f, MapHint, 40f, ScreenColors.Muted);
        return map;
    }

    // A soft red: the lines of files left out are warnings the player can read past.
    private static readonly Color FaultInk = Color.FromRgb(0xF09A8A);

    /// <summary>Lines under the heading of the player's own levels, for the files left out of them.</summary>
    public const int PackFaultLines = 6;

    /// <summary>The heading of the player's own levels, and beneath it the lines of the files left out; placed by the path.</summary>
    private Node AddPackSection(Node pathNode, MapPanel map)
    {
        var section = pathNode.CreateChild("YourLevels");
        Decor(SceneKit.AddImage(section, "Rim", new Vector2(0f, -52f), new Vector2(Canvas.ReferenceSize.X - 240f, 4f), ScreenSprites.Pill, ScreenColors.CardRim));
        AddLabel(section, "Heading", Vector2.Zero, 800f, MapPanel.PackHeading, 72f, ScreenColors.Gold);
        var lines = new Text[PackFaultLines];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = AddLabel(section, "Fault" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(0f, -96f - i * LevelPath.FaultLineSpacing), 1000f, "", 30f, FaultInk);
            line.MinFontSize = 18f;
            line.Node.SetActive(false);
            lines[i] = line;
        }
        section.SetActive(false);
        map.PackSection = section;
        map.PackLines = lines;
        return section;
    }

    /// <summary>A soft gold light and a breathing ring under the level reached.</summary>
    private static Node AddReachedMarker(Node layer)
    {
        var marker = layer.CreateChild("Reached");
        marker.SizeDelta = new Vector2(MapStopSide, MapStopSide);
        AddGlow(marker, Vector2.Zero, new Vector2(MapStopSide * 2.4f, MapStopSide * 2.4f), ScreenColors.Gold.WithAlpha(0.3f));
        var ring = SceneKit.AddImage(marker, "Ring", Vector2.Zero, new Vector2(MapStopSide * 1.32f, MapStopSide * 1.32f), ScreenSprites.Ring, ScreenColors.Gold.WithAlpha(0.8f));
        ring.Type = ImageType.Simple;
        Decor(ring);
        ring.Node.AddComponent<Pulse>().Amplitude = 0.06f;
        return marker;
    }

    /// <summary>One reusable stop: a disc button with the level's number and three stars beneath, and its trail of dots.</summary>
    private LevelStop AddStop(Node trails, Node stopsLayer, int index)
    {
        string name = "Stop" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var trail = trails.CreateChild(name);
        var dots = new Image[TrailDots];
        for (int d = 0; d < dots.Length; d++)
        {
            dots[d] = SceneKit.AddImage(trail, "Dot", Vector2.Zero, new Vector2(24f, 24f), ScreenSprites.Disc, ScreenColors.Muted.WithAlpha(0.45f));
            dots[d].Type = ImageType.Simple;
            Decor(dots[d]);
        }

        var root = stopsLayer.CreateChild(name);
        root.SizeDelta = new Vector2(MapStopSide, MapStopSide);
        var size = new Vector2(MapStopSide, MapStopSide);
        var drop = SceneKit.AddImage(root, "FaceDrop", new Vector2(0f, -8f), size, ScreenSprites.Disc, Shade(ScreenColors.Slate, 0.55f));
        drop.Type = ImageType.Simple;
        Decor(drop);
        var face = SceneKit.AddImage(root, "Face", Vector2.Zero, size, ScreenSprites.Disc, ScreenColors.Slate);
        face.Type = ImageType.Simple;
        // The number in the upper part of the disc, the stars in an arc across its lower part.
        var number = AddLabel(face.Node, "Number", new Vector2(0f, MapStopSide * 0.12f), MapStopSide * 0.7f, "", 58f, ScreenColors.Cream);
        // Small enough for the ten digits of the highest level there is.
        number.MinFontSize = 16f;
        var button = Wire(face, drop);

        var stars = new Image[LevelSystem.LevelRecords.MaxStars];
        for (int s = 0; s < stars.Length; s++)
        {
            float offset = s - (stars.Length - 1) * 0.5f;
            stars[s] = AddIcon(face.Node, "Star", new Vector2(offset * 38f, -MapStopSide * 0.24f + MathF.Abs(offset) * 6f), 36f, Icon.Star, ScreenColors.RingTrack);
        }
        trail.SetActive(false);
        root.SetActive(false);
        return new LevelStop(root, face, number, button, stars, trail, dots);
    }
}
