using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Rules;

/// <summary>The colour-blind switch turned on during play, what it does to the faces at once, and what the next launch makes of it.</summary>
public sealed class ColourBlindJourneyTests
{
    private static LevelDatabase Level() => FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(48))]));

    [Fact]
    public void The_switch_marks_every_face_at_once_survives_a_restart_and_turns_off_again()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kalmora-colour-blind-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = DataPaths.SettingsFile(folder);
            var f = new FlowFixture(Level(), new JsonSettingsStore(file, new TestLog()));
            f.PlayFromMenu();
            var database = f.Game.CellGenerator.CellDatabase;
            Assert.False(f.Game.ColourBlind.Enabled);
            AssertFaces(f, marked: false);

            // A picture of a rank elsewhere in the scene (as the goal cards show) is swapped too.
            var picture = f.Game.Canvas.Node.CreateChild("Picture").AddComponent<Image>();
            picture.Sprite = database.GetDataWithRank(3).PlainSprite;
            var told = new List<bool>();
            f.Game.ColourBlind.Changed += told.Add;

            f.Game.ColourBlind.Enabled = true;

            // Without a frame stepped: the faces are swapped in the change itself.
            AssertFaces(f, marked: true);
            Assert.Same(database.GetDataWithRank(3).MarkedSprite, picture.Sprite);
            Assert.Equal([true], told);
            var fresh = f.Game.CellGenerator.Generate(FlowFixture.CellSize, 5);
            Assert.Same(database.GetDataWithRank(5).MarkedSprite, fresh.Image!.Sprite);
            f.Merge8s();
            f.Step(10);
            Assert.Equal(16, f.Game.Score);
            AssertFaces(f, marked: true);

            // The next launch reads the switch from the file and hands out marked faces from the start.
            var next = new FlowFixture(Level(), new JsonSettingsStore(file, new TestLog()));
            Assert.True(next.Game.ColourBlind.Enabled);
            next.PlayFromMenu();
            AssertFaces(next, marked: true);

            next.Game.ColourBlind.Enabled = false;
            AssertFaces(next, marked: false);
            Assert.Equal(0, new JsonSettingsStore(file, new TestLog()).GetInt(ColourBlindMode.Key, -1));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_switch_is_off_by_default_and_kept_as_0_or_1()
    {
        var store = new MemorySettingsStore();
        var f = new FlowFixture(Level(), store);
        Assert.False(f.Game.ColourBlind.Enabled);
        Assert.Equal(-1, store.GetInt(ColourBlindMode.Key, -1));

        f.Game.ColourBlind.Enabled = true;
        Assert.Equal(1, store.GetInt(ColourBlindMode.Key, -1));
        f.Game.ColourBlind.Enabled = false;
        Assert.Equal(0, store.GetInt(ColourBlindMode.Key, -1));
    }

    private static void AssertFaces(FlowFixture f, bool marked)
    {
        var database = f.Game.CellGenerator.CellDatabase;
        Assert.NotEmpty(f.Cells);
        foreach (var cell in f.Cells)
        {
            var info = database.GetDataWithRank(cell.Rank);
            Assert.NotNull(info.MarkedSprite);
            Assert.Same(marked ? info.MarkedSprite : info.PlainSprite, cell.Image!.Sprite);
        }
    }
}
