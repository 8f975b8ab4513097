/*
 * Drives the monkey style in two ways. Some tests step a HeadlessGame themselves and look at
 * screens, input counts and records; the others call HeadlessRun.Run with host options and judge
 * it from outside, by exit code, log lines and the replay left in the data folder. Faults are
 * planted by small components added to the scene through Run's last argument, and these act on
 * their 900th frame, so the frame named in the log is known beforehand. Runs are compared by seed,
 * which requires that each starts from the same stored state.
 */
using Kalmora.Autoplay;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Autoplay;

/// <summary>The monkey's headless run: it goes everywhere a careless player goes, repeats from its seed, and stops at the first fault with one line.</summary>
public sealed class MonkeyRunTests : IDisposable
{
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    /// <summary>
    /// One folder per test case, as xUnit makes a new instance for each; the loaded content above
    /// is static and shared.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-monkey-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    /// <summary>
    /// Every call names a fresh folder, so a second run with the same seed does not start from the
    /// settings the first one saved. A test that looks into the folder must keep the returned
    /// options, since calling again gives another.
    /// </summary>
    private HostOptions Monkey(int seed, int frames) => new()
    {
        Autoplay = true,
        Headless = true,
        Style = AutoplayStyle.Monkey,
        Seed = seed,
        Frames = frames,
        DataDir = Path.Combine(dataDir, Guid.NewGuid().ToString("N")),
    };

    [Fact]
    public void In_five_minutes_it_pauses_presses_keys_leaves_for_the_menu_loses_at_the_finish_and_passes_every_check()
    {
        // Seed 2: its five minutes meet every screen, the settings card included.
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), dataDir, seed: 2, level: null, new TestLog(), AutoplayStyle.Monkey);
        // The settings live in memory here, so there is no file path to give the checks.
        var checks = new HealthChecks(game.Game, game.Scene, null);
        var shown = new HashSet<PanelType>();
        // Subscribed before the first step, so that screens shown at the very start are counted
        // too.
        foreach (var panel in game.Game.PanelManager.AllPanels) panel.OnBeginShow += p => shown.Add(p.PanelType);
        int backs = 0, resizes = 0, presses = 0;
        var size = game.Scene.Camera.ScreenSize;

        for (int i = 0; i < 60 * 60 * 5; i++)
        {
            Assert.Null(HeadlessRun.StepChecked(game, checks));
            if (game.Scene.Pointer.LastState.PressedThisFrame) presses++;
            // The monkey resizes the screen as it plays; a change is noticed by comparing the size
            // with that of the frame before.
            if (game.Scene.Camera.ScreenSize != size) resizes++;
            size = game.Scene.Camera.ScreenSize;
        }
        var monkey = (MonkeyPlayer)game.Player;
        backs = monkey.Backs;
        int keys = monkey.KeyPresses;

        // Subset takes the larger set first: every screen listed must have been shown, and others
        // may have been as well.
        Assert.Subset(shown, new HashSet<PanelType> { PanelType.Menu, PanelType.Level, PanelType.Target, PanelType.Pause, PanelType.PreFail, PanelType.Fail, PanelType.Win, PanelType.Settings });
        Assert.Contains(game.Player.Records, r => r.Won);
        // A loss with no second chance offered and a game that did reach the offer are both
        // required, so the run covers both ways a game can go.
        Assert.Contains(game.Player.Records, r => !r.Won && r.SecondChance == SecondChanceUse.None);
        Assert.Contains(game.Player.Records, r => r.SecondChance != SecondChanceUse.None);
        // The thresholds are lower bounds showing that each kind of input really occurred. They
        // hold for this seed, so a change to the monkey's choices may call for another seed.
        Assert.True(presses > 100 && backs > 5 && resizes > 2 && keys > 5, $"{presses} presses, {backs} backs, {resizes} resizes, {keys} keys");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        AutoplayRecord[] Play(int seed)
        {
            var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), dataDir, seed, level: null, new TestLog(), AutoplayStyle.Monkey);
            // The condition is never true, so the full three minutes are played and the result is
            // of no use; what counts is the games finished by then.
            game.RunUntil(() => false, 60 * 60 * 3);
            return [.. game.Player.Records];
        }

        var first = Play(11);
        // Two empty lists would be equal, so without this the comparison below could pass with no
        // game ended.
        Assert.NotEmpty(first);
        Assert.Equal(first, Play(11));
        // Shows that the seed matters: a player that ignored it would pass the line above.
        Assert.NotEqual(first, Play(12));
    }

    [Fact]
    public void A_clean_run_ends_with_its_summary_and_exit_code_0()
    {
        var log = new TestLog();

        int code = HeadlessRun.Run(Monkey(seed: 3, frames: 60 * 60), content.Value, log);

        Assert.Equal(0, code);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error: monkey", StringComparison.Ordinal));
        // The summary must be the last line logged; 3600 frames at 60 a second make the 60 s.
        Assert.Matches(@"^monkey: \d+ games, \d+ won, 3600 frames \(60 s of game time\)$", log.Lines[^1]);
    }

    [Fact]
    public void A_fault_stops_the_run_with_one_line_naming_seed_frame_and_fault_and_the_seed_repeats_it()
    {
        // A component that fails on its 900th frame: the run stops there, whatever the monkey did.
        int Run(TestLog log) => HeadlessRun.Run(Monkey(seed: 8, frames: 60 * 60), content.Value, log,
            game => game.Scene.CreateNode("Faulty").AddComponent<FailsLater>());

        var log = new TestLog();
        int code = Run(log);
        var again = new TestLog();
        Run(again);

        Assert.Equal(HeadlessRun.ExitBroken, code);
        var lines = log.Lines.Where(l => l.StartsWith("error: monkey", StringComparison.Ordinal)).ToList();
        // The first 900 is the run's own frame count, the last one the text of the exception. They
        // agree because the component is there from the first frame.
        Assert.Equal(["error: monkey: seed 8, frame 900: unhandled InvalidOperationException in FailsLater.OnFrame: frame 900"], lines);
        // Each run has its own data folder, so only the bug report's path differs.
        static IEnumerable<string> Played(TestLog log) => log.Lines.Where(l => !l.Contains("a bug report", StringComparison.Ordinal));
        Assert.Equal(Played(log), Played(again));
    }

    [Fact]
    public void A_check_that_fails_leaves_the_run_recorded_up_to_the_frame_that_broke()
    {
        var options = Monkey(seed: 5, frames: 60 * 60);
        // Worked out from the same options the run gets, so the component spoils the very file the
        // run's checks read.
        string settings = DataPaths.SettingsFile(options.DataDir!);
        var log = new TestLog();

        int code = HeadlessRun.Run(options, content.Value, log,
            game => game.Scene.CreateNode("Spoiler").AddComponent<SpoilsSettings>().File = settings);

        Assert.Equal(HeadlessRun.ExitBroken, code);
        string line = Assert.Single(log.Lines, l => l.StartsWith("error: monkey", StringComparison.Ordinal));
        Assert.StartsWith("error: monkey: seed 5, frame 900: ", line, StringComparison.Ordinal);
        string replay = Assert.Single(Directory.GetFiles(Path.Combine(options.DataDir!, "replays"), "replay-*.json"));
        // The recording includes the frame that broke: 900 frames, not 899, so playing it back
        // reaches the fault.
        Assert.Equal(900, Kalmora.Replays.ReplayFile.Read(replay).Frames);
    }

    // Writes what no settings store can read over the settings file on its 900th frame.
    private sealed class SpoilsSettings : Component
    {
        private int frames;

        public string File { get; set; } = "";

        protected internal override void OnFrame()
        {
            // Counting up before comparing makes this the 900th call, and the equality lets it act
            // once. System.IO is spelled out because the File property hides the class of that
            // name.
            if (++frames == 900) System.IO.File.WriteAllText(File, "{ not settings");
        }
    }

    private sealed class FailsLater : Component
    {
        private int frames;

        protected internal override void OnFrame()
        {
            // The message ends up in the log line the test compares word for word, so the two must
            // change together.
            if (++frames == 900) throw new InvalidOperationException("frame 900");
        }
    }
}
