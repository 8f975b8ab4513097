using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora;

/// <summary>
/// Shows the route strip of one level as the game builds it: the stored level is built by the
/// level generator when the scene starts, a level of several parts slides in from its last part to
/// its first, and a caption names the part shown and its goal.
/// </summary>
public sealed class LevelPreviewScene
{
    /// <summary>Screens show the stored level index plus one.</summary>
    public const string LevelTemplate = Kalmora.PanelSystem.KeyContainer.LevelTemplate;

    /// <summary>Height of the band above the board that holds the title and the caption, in canvas units.</summary>
    public const float TitleBand = 260f;

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color CaptionColor = Color.FromRgb(0x9FB3C8);

    private LevelPreviewScene(LevelManager levelManager, LevelGenerator generator, Node board, Text title, Text caption)
    {
        LevelManager = levelManager;
        Generator = generator;
        Board = board;
        Title = title;
        Caption = caption;
        generator.OnLevelGenerated += LevelGeneratedHandler;
    }

    public LevelManager LevelManager { get; }
    public LevelGenerator Generator { get; }

    /// <summary>The board area; the route container fills it.</summary>
    public Node Board { get; }

    public Text Title { get; }

    /// <summary>Names the current part, its route and its goal; rewritten when a part becomes current.</summary>
    public Text Caption { get; }

    /// <summary>Reads and checks the level list and its routes without building them; throws ContentException.</summary>
    public static void Check(string? contentDirectory)
    {
        if (contentDirectory == null) throw new ContentException(LevelContent.FileName, "", "no content folder found");
        LevelContent.Check(contentDirectory);
    }

    /// <summary>Composes the preview from the content folder; the caller loads the scene afterwards.</summary>
    public static LevelPreviewScene Build(Scene scene, string? contentDirectory, ISettingsStore settings, int? level)
    {
        if (contentDirectory == null) throw new ContentException(LevelContent.FileName, "", "no content folder found");
        return Build(scene, LevelContent.Load(contentDirectory), settings, level);
    }

    /// <summary>
    /// Composes the preview of a level list. A level given is stored as the level reached (saved at
    /// once); the stored level is built when the scene starts.
    /// </summary>
    public static LevelPreviewScene Build(Scene scene, LevelDatabase database, ISettingsStore settings, int? level)
    {
        var canvas = Canvas.Create(scene, "Canvas");
        var background = canvas.Node.CreateChild("Background");
        background.Stretch();
        var backdrop = background.AddComponent<Image>();
        backdrop.Color = BackgroundColor;
        backdrop.RaycastTarget = false;

        var board = canvas.Node.CreateChild("Board");
        board.Stretch();
        board.SizeDelta = new Vector2(0f, -TitleBand);
        board.AnchoredPosition = new Vector2(0f, -TitleBand * 0.5f);
        var routes = board.CreateChild("Routes");
        routes.Stretch();

        var levelManager = scene.CreateNode("Levels").AddComponent<LevelManager>();
        levelManager.SettingsStore = settings;
        if (level is int chosen) levelManager.CurrentLevel = chosen;

        var generator = scene.CreateNode("LevelGenerator").AddComponent<LevelGenerator>();
        generator.LevelDatabase = database;
        generator.RouteContainer = routes;
        generator.RouteGap = GameScene.RouteGap;
        generator.MainCanvas = canvas;
        generator.Node.AddComponent<Starter>().Setup(levelManager, generator);

        float top = Canvas.ReferenceSize.Y * 0.5f;
        string label = string.Format(CultureInfo.InvariantCulture, LevelTemplate, levelManager.CurrentLevel + 1);
        var title = SceneKit.AddFittedText(canvas.Node, "Title", new Vector2(0f, top - 100f), new Vector2(1000f, 120f), label, 88f, TitleColor);
        var caption = SceneKit.AddFittedText(canvas.Node, "Caption", new Vector2(0f, top - 200f), new Vector2(1000f, 56f), "", 36f, CaptionColor);
        return new LevelPreviewScene(levelManager, generator, board, title, caption);
    }

    private void LevelGeneratedHandler(ILevelSetting setting, Route route)
    {
        int parts = Generator.CurrentLevelSettingContainer?.LevelSettings.Count ?? 1;
        var text = new System.Text.StringBuilder();
        if (parts > 1)
            text.Append(CultureInfo.InvariantCulture, $"Part {Generator.CurrentLevelSettingIndex + 1} of {parts} \u00B7 ");
        text.Append(route.Node.Name);
        text.Append(" \u00B7 goal: ");
        text.Append(setting.VictoryCondition switch
        {
            ScoreVictoryCondition score => score.DesiredScore.ToString(CultureInfo.InvariantCulture) + " points",
            RankVictoryCondition rank => "a " + RankConverter.RankToValue(rank.DesiredRank).ToString(CultureInfo.InvariantCulture) + " cell",
            _ => "none",
        });
        if (setting.MoveLimits > 0) text.Append(CultureInfo.InvariantCulture, $" in {setting.MoveLimits} moves");
        Caption.Value = text.ToString();
    }

    /// <summary>Builds the stored level when the scene starts, as the game does when it starts.</summary>
    private sealed class Starter : Component
    {
        private LevelManager? levelManager;
        private LevelGenerator? generator;

        public void Setup(LevelManager levels, LevelGenerator levelGenerator)
        {
            levelManager = levels;
            generator = levelGenerator;
        }

        protected internal override void OnStarted() => generator?.Create(levelManager!.CurrentLevel);
    }
}
