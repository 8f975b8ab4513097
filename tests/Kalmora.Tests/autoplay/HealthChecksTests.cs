using Kalmora.Autoplay;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Autoplay;

/// <summary>
/// The monkey's checks on the real game: quiet while the game is sound, and each one catches the
/// fault planted for it (a cell pooled while on the board, a cell held after its release, a leaking pool, the time scale left off,
/// a stray drawing, a broken settings file, an exception in a frame).
/// </summary>
public sealed class HealthChecksTests : IDisposable
{
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-checks-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    private string SettingsFile => DataPaths.SettingsFile(dataDir);

    /// <summary>Level 6 in play with a line on the board, its settings saved in the data folder, and the checks quiet.</summary>
    private (HeadlessGame Game, HealthChecks Checks) InPlay()
    {
        var settings = new JsonSettingsStore(SettingsFile, new TestLog());
        var game = HeadlessGame.Create(content.Value, settings, dataDir, seed: 2, level: 5, new TestLog());
        var checks = new HealthChecks(game.Game, game.Scene, SettingsFile);
        for (int i = 0; i < 60 * 60; i++)
        {
            Assert.Null(HeadlessRun.StepChecked(game, checks));
            if (game.Game.GameManager.CurrentState == GameState.GameProcess && game.Game.CellManager.Info.Cells.Count > 4 && i > 60 * 12) break;
        }
        Assert.True(game.Game.CellManager.Info.Cells.Count > 4, $"the first level never got under way: {game.Game.GameManager.CurrentState}, {game.Game.CellManager.Info.Cells.Count} cells, {game.Player.Records.Count} games");
        Assert.True(File.Exists(SettingsFile));
        return (game, checks);
    }

    /// <summary>The check after the fault, then after each of a few seconds of frames until one fails.</summary>
    private static string? FirstBroken(HeadlessGame game, HealthChecks checks, int frames = 120)
    {
        var broken = checks.Check();
        for (int i = 0; i < frames && broken == null; i++) broken = HeadlessRun.StepChecked(game, checks);
        return broken;
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "board cell pooled", "is on the board and parked in the pool" },
        { "parked clone shown", "is parked in the pool and active" },
        { "cell held after its release", "is held with the pointer up" },
        { "pool leaks a clone a frame", "clones (" },
        { "time scale left at half", "the time scale is 0.5 in play" },
        { "leftover under the canvas", "'Scene/Canvas/Leftover/Badge' is drawn and belongs to no screen" },
        { "leftover beside the screens", "'Scene/Canvas/Screens/Leftover' is drawn and belongs to no screen" },
        { "leftover at the scene root", "'Scene/Leftover/Badge' is drawn and belongs to no screen" },
        { "cell left on the board", "a cell of rank 7 ('Scene/Canvas/Board/Cells/Cell') is drawn on the board and is in no line, no drag and no goal (state GameProcess" },
        { "settings file garbled", "cannot be read" },
        { "settings file set aside", "was set aside as settings.json.corrupt-" },
        { "exception in a frame", "unhandled InvalidOperationException in Thrower.OnFrame: planted" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_planted_fault_is_caught_and_named(string fault, string expected)
    {
        var (game, checks) = InPlay();
        var scene = game.Scene;
        var pool = game.Game.Pool;
        var cellPrototype = game.Game.CellGenerator.CellDatabase.SimpleCell.Node;

        switch (fault)
        {
            case "board cell pooled":
                pool.ReturnToPool(game.Game.CellManager.Info.Cells[3].Node);
                break;
            case "parked clone shown":
                var clone = pool.GetFromPool(cellPrototype);
                pool.ReturnToPool(clone);
                clone.SetActive(true);
                break;
            case "cell held after its release":
                // As a press whose release went to no cell (on a cell that can be held: the line may
                // hold the gap a merge left).
                var held = game.Game.CellManager.Info.Cells.Skip(3).First(c => c.IsDragable);
                held.CanDrag = true;
                held.OnPointerDown(scene.Pointer.Current);
                break;
            case "pool leaks a clone a frame":
                scene.CreateNode("Leak").AddComponent<Leak>().Prototype = cellPrototype;
                Assert.Null(checks.Check());
                Assert.Null(FirstBroken(game, checks, HealthChecks.MaxClonesPerPool / 2));
                break;
            case "time scale left at half":
                scene.Clock.TimeScale = 0.5f;
                Assert.Null(FirstBroken(game, checks, HealthChecks.TimeScaleGraceFrames - 1));
                break;
            case "leftover under the canvas":
                game.Game.Canvas.Node.CreateChild("Leftover").CreateChild("Badge").AddComponent<Image>();
                break;
            case "leftover beside the screens":
                game.Game.PausePanel.Node.Parent!.CreateChild("Leftover").AddComponent<Text>();
                break;
            case "leftover at the scene root":
                scene.CreateNode("Leftover").CreateChild("Badge").AddComponent<Image>();
                break;
            case "cell left on the board":
                // As a winning cell that a finishing sequence cut short forgets to give back.
                game.Game.CellGenerator.Generate(game.Game.CellManager.Info.CurrentRoute!.CellSize, 7);
                break;
            case "settings file garbled":
                File.WriteAllText(SettingsFile, "{\"Level\": {\"type\": \"int\", \"value\": ");
                break;
            case "settings file set aside":
                File.Copy(SettingsFile, SettingsFile + ".corrupt-20261225-120000");
                File.AppendAllText(SettingsFile, "\n");
                break;
            default:
                scene.CreateNode("Faulty").AddComponent<Thrower>();
                break;
        }

        var broken = FirstBroken(game, checks, HealthChecks.MaxClonesPerPool + 60);
        Assert.NotNull(broken);
        Assert.Contains(expected, broken);
    }

    [Fact]
    public void The_settings_file_is_read_again_only_when_it_changes()
    {
        var (game, checks) = InPlay();
        File.WriteAllText(SettingsFile, "garbage");
        var written = File.GetLastWriteTimeUtc(SettingsFile);
        Assert.Contains("cannot be read", checks.Check());

        // Unchanged since, it is not reported again; a sound file written over it is read and passes.
        Assert.Null(checks.Check());
        File.WriteAllText(SettingsFile, "{}");
        File.SetLastWriteTimeUtc(SettingsFile, written.AddSeconds(1));
        Assert.Null(checks.Check());
        Assert.Null(HeadlessRun.StepChecked(game, checks));
    }

    /// <summary>Takes a clone every frame and never gives it back.</summary>
    private sealed class Leak : Component
    {
        public Node? Prototype { get; set; }

        protected internal override void OnFrame()
        {
            var pool = Scene!.Root.GetComponentInChildren<PoolSystem.PoolManager>()!;
            pool.GetFromPool(Prototype!).SetActive(false);
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("planted");
    }
}
