/*
 * Builds a screen and a sound manager in a scene, then drives them through a fixed list of timed
 * cues that starts over when it ends. Build wires the manager, the texts and the click button
 * together and hands the manager and two of the texts to SoundDemoPlayer. The player's static
 * Timeline is computed once; OnFrame compares it with the clock and passes each due cue to Run,
 * which changes the texts or calls the manager. The button works apart from the timeline, through
 * ButtonSoundManager.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.SoundSystem;

namespace Kalmora;

/// <summary>
/// A sound check: plays every sound type in turn under a caption naming it (clicks, pops for a
/// dragged merge, plucks for a combo merge, an explosion, then the menu music, muted through the
/// mixer's MusicVolume for a moment and brought back), and repeats. A button below plays the click
/// through the button-sound wiring. All timing is on real time.
/// </summary>
public sealed class SoundDemoScene
{
    /// <summary>The name the command line uses for this demo.</summary>
    public const string DemoName = "sounds";

    /// <summary>--demo sounds: without a content folder it looks for one in the folder it is started from.</summary>
    public static readonly DevTool Tool = new(DevTools.DemoOption, DemoName, NeedsContent: true,
        (scene, start) => Build(scene, Content.SoundContent.Load(start.ContentDirectory ?? ContentDirectory.FolderName)));

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color MutedColor = Color.FromRgb(0x9FB3C8);
    private static readonly Color CaptionColor = Color.FromRgb(0xF2B84B);
    private static readonly Color ButtonColor = Color.FromRgb(0x4DB6AC);
    private static readonly Color ButtonLabelColor = Color.FromRgb(0x10302C);

    private SoundDemoScene(SoundManager soundManager, SoundDemoPlayer player, Button button)
    {
        SoundManager = soundManager;
        Player = player;
        Button = button;
    }

    public SoundManager SoundManager { get; }
    public Button Button { get; }
    internal SoundDemoPlayer Player { get; }

    /// <summary>The caption of the sound playing now.</summary>
    public Text Caption => Player.Caption!;

    /// <summary>Composes the demo into the scene, playing through the scene's audio device; the caller loads the scene afterwards.</summary>
    public static SoundDemoScene Build(Scene scene, SoundDatabase database)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(database);
        var device = scene.Audio;

        var pool = scene.CreateNode("Pool").AddComponent<PoolManager>();
        var soundNode = scene.CreateNode("Sound");
        var uiEmitter = soundNode.CreateChild("UI Sound").AddComponent<AudioEmitter>();
        var soundManager = soundNode.AddComponent<SoundManager>();
        soundManager.Mixer = device.Mixer;
        soundManager.PoolManager = pool;
        soundManager.DatabaseManager = database;
        soundManager.UiSoundEmitter = uiEmitter;
        // The demo changes the music level; the player's own saved levels stay as they are.
        soundManager.Settings = new MemorySettingsStore();

        var canvas = Canvas.Create(scene, "Canvas");
        var root = canvas.Node;
        var background = root.CreateChild("Background");
        background.Stretch();
        background.AddComponent<Image>().Color = BackgroundColor;

        SceneKit.AddText(root, "Title", new Vector2(0f, 700f), new Vector2(1000f, 160f), "Sound check", 120f, TitleColor);
        SceneKit.AddText(root, "Device", new Vector2(0f, 570f), new Vector2(1000f, 70f),
            device.IsSilent ? "no audio device: silent" : "audio device ready", 44f, MutedColor);
        var caption = SceneKit.AddText(root, "Caption", new Vector2(0f, 160f), new Vector2(1000f, 240f), "", 96f, CaptionColor);
        caption.ShrinkToFit = true;
        caption.MinFontSize = 40f;
        var detail = SceneKit.AddText(root, "Detail", new Vector2(0f, -20f), new Vector2(1000f, 120f), "", 48f, TitleColor);
        detail.ShrinkToFit = true;
        detail.MinFontSize = 24f;

        var buttonNode = root.CreateChild("ClickButton");
        buttonNode.AnchoredPosition = new Vector2(0f, -600f);
        buttonNode.SizeDelta = new Vector2(560f, 170f);
        var face = buttonNode.AddComponent<Image>();
        face.Sprite = SpriteFactory.RoundedRect("pill", 180, 180, 80f);
        face.Type = ImageType.Sliced;
        face.Color = ButtonColor;
        var button = buttonNode.AddComponent<Button>();
        button.TargetGraphic = face;
        var clickSound = buttonNode.AddComponent<ButtonClickSound>();
        clickSound.Type = SoundType.ClickButton;
        SceneKit.AddText(buttonNode, "Label", Vector2.Zero, new Vector2(500f, 150f), "Click", 72f, ButtonLabelColor);

        // The button holds no reference to the manager: its ButtonClickSound names the sound type,
        // and this component is given the manager and the list of such entries.
        var buttonSounds = soundNode.AddComponent<ButtonSoundManager>();
        buttonSounds.SoundManager = soundManager;
        buttonSounds.Entities = [clickSound];

        var player = soundNode.AddComponent<SoundDemoPlayer>();
        player.SoundManager = soundManager;
        player.Caption = caption;
        player.Detail = detail;

        return new SoundDemoScene(soundManager, player, button);
    }
}

/// <summary>Runs the sound check's timeline on real time, over and over.</summary>
internal sealed class SoundDemoPlayer : Component
{
    // A chain step's cue carries the step, a danger cue the warning's strength in hundredths, in its Section.
    internal enum CueKind { Section, PlayInterface, Play, PlayChainStep, Danger, StopDanger, StartMusic, MuteMusic, UnmuteMusic, StopMusic }

    internal readonly record struct Section(string Caption, string Detail, string LogLine);

    /// <summary>
    /// At counts seconds from the start of a round. Section is an index into Sections only for the
    /// Section kind. Type is read only by the play and danger kinds, so its ClickButton default has
    /// no effect on the others.
    /// </summary>
    internal readonly record struct Cue(float At, CueKind Kind, SoundType Type = SoundType.ClickButton, int Section = -1);

    /// <summary>
    /// MakeTimeline refers to these rows by index through Begin, so a row inserted or moved here
    /// needs the numbers there changed too.
    /// </summary>
    internal static readonly Section[] Sections = MakeSections(
    [
        ("ClickButton", "a soft click, three taps"),
        ("ManualMerge", "a pop for a dragged merge, a random variant each time"),
        ("AutoMerge", "a brighter pluck for a combo merge"),
        ("ComboChain", "a chain of combos, each step higher"),
        ("Explosion", "a noise burst over a low thump"),
        ("Danger", "the low loop as the head nears the finish, swelling"),
        ("MenuMusic", "the menu loop, 21 seconds, playing past its end"),
        ("MenuMusic muted", "MusicVolume at -80 dB"),
        ("MenuMusic back", "MusicVolume at 0 dB"),
    ]);

    /// <summary>
    /// CycleLength is set through the out argument while this field is initialised. It must stay
    /// without an initialiser of its own: static initialisers run in textual order, so one on that
    /// later declaration would overwrite the computed length.
    /// </summary>
    internal static readonly Cue[] Timeline = MakeTimeline(out CycleLength);

    /// <summary>Real seconds from the start of one round of the timeline to the next.</summary>
    internal static readonly float CycleLength;

    private int nextCue;
    /// <summary>
    /// Clock reading at which this round began. It starts at 0, so the first round counts from the
    /// clock's zero, not from the player's first frame.
    /// </summary>
    private float cycleStart;
    /// <summary>
    /// Ids returned by Play, kept so that later cues can reach the same sound; -1 means none is
    /// held.
    /// </summary>
    private int musicId = -1;
    private int dangerId = -1;

    public SoundManager? SoundManager { get; set; }
    public Text? Caption { get; set; }
    public Text? Detail { get; set; }

    /// <summary>The section shown now, -1 before the first.</summary>
    public int CurrentSection { get; private set; } = -1;

    protected internal override void OnFrame()
    {
        // After a long frame the loop below catches up in list order: if elapsed jumps from 2.4 to
        // 3.5, the cues at 2.5, 2.8 and 3.4 run together. It stops at the first cue still ahead,
        // so Timeline must stay sorted by At.
        float elapsed = Clock.UnscaledTime - cycleStart;
        while (nextCue < Timeline.Length && Timeline[nextCue].At <= elapsed) Run(Timeline[nextCue++]);
        if (nextCue < Timeline.Length || elapsed < CycleLength) return;
        nextCue = 0;
        // Adding the round's length, instead of taking the current time, keeps a late frame from
        // shifting later rounds. The new round's cue at 0 runs on the next frame.
        cycleStart += CycleLength;
    }

    private void Run(in Cue cue)
    {
        var sound = SoundManager;
        // The cue is already counted in nextCue, so without a manager it is dropped, texts
        // included, and not retried.
        if (sound == null) return;
        switch (cue.Kind)
        {
            case CueKind.Section:
                CurrentSection = cue.Section;
                var section = Sections[cue.Section];
                if (Caption != null) Caption.Value = section.Caption;
                if (Detail != null) Detail.Value = section.Detail;
                Scene!.Log.Info(section.LogLine);
                break;
            case CueKind.PlayInterface:
                sound.PlayOneShotUI(cue.Type);
                break;
            case CueKind.Play:
                sound.Play(cue.Type, 1f);
                break;
            case CueKind.PlayChainStep:
                int chime = sound.Play(cue.Type, 1f);
                // The pitch can only be set once Play has returned the id. Section holds the chain
                // step, 2 to 6 in the timeline; without a database the pitch is 1.
                sound.SetPitch(chime, sound.DatabaseManager?.ChainPitch.Pitch(cue.Section) ?? 1f);
                break;
            case CueKind.Danger:
                // The first danger cue starts the sound at volume 0 and SetParams gives it its
                // level in the same call; later cues only retune it, or start it again if it has
                // stopped. A Section of 50 gives strength 0.5.
                if (dangerId < 0 || !sound.IsPlaying(dangerId)) dangerId = sound.Play(cue.Type, 0f);
                var rule = sound.DatabaseManager?.Danger ?? new DangerSound();
                sound.SetParams(dangerId, rule.Volume(cue.Section / 100f), rule.Pitch(cue.Section / 100f));
                break;
            case CueKind.StopDanger:
                sound.Stop(dangerId);
                dangerId = -1;
                break;
            case CueKind.StartMusic:
                musicId = sound.Play(SoundType.MenuMusic, 1f);
                break;
            case CueKind.MuteMusic:
                // The music is not stopped here: musicId is kept, so UnmuteMusic only has to raise
                // the level and StopMusic can still end the same sound.
                sound.MusicVolume = 0f;
                break;
            case CueKind.UnmuteMusic:
                sound.MusicVolume = 1f;
                break;
            case CueKind.StopMusic:
                sound.Stop(musicId);
                musicId = -1;
                break;
        }
    }

    private static Section[] MakeSections((string Caption, string Detail)[] texts)
    {
        var sections = new Section[texts.Length];
        for (int i = 0; i < texts.Length; i++)
            sections[i] = new Section(texts[i].Caption, texts[i].Detail, "sound demo: " + texts[i].Caption + " (" + texts[i].Detail + ")");
        return sections;
    }

    private static Cue[] MakeTimeline(out float cycleLength)
    {
        var cues = new List<Cue>();
        // Start of the current section. Each block places its cues relative to it, then moves it
        // past them, which keeps the list sorted: the last ManualMerge pop is at +2.7 and the next
        // section begins at +3.8.
        float at = 0f;

        void Begin(int section) => cues.Add(new Cue(at, CueKind.Section, Section: section));

        Begin(0);
        for (int i = 0; i < 3; i++) cues.Add(new Cue(at + 0.5f + 0.5f * i, CueKind.PlayInterface, SoundType.ClickButton));
        at += 2.5f;

        Begin(1);
        for (int i = 0; i < 5; i++) cues.Add(new Cue(at + 0.3f + 0.6f * i, CueKind.Play, SoundType.ManualMerge));
        at += 3.8f;

        Begin(2);
        for (int i = 0; i < 5; i++) cues.Add(new Cue(at + 0.3f + 0.6f * i, CueKind.Play, SoundType.AutoMerge));
        at += 3.8f;

        Begin(3);
        for (int i = 0; i < 5; i++) cues.Add(new Cue(at + 0.3f + 0.4f * i, CueKind.PlayChainStep, SoundType.ComboChain, Section: i + 2));
        at += 3.2f;

        Begin(4);
        cues.Add(new Cue(at + 0.3f, CueKind.Play, SoundType.Explosion));
        at += 3f;

        Begin(5);
        // Eleven cues raise the strength from 0 to 100 hundredths between +0.2 and +3.2 seconds;
        // full strength then holds for 0.6 seconds until the stop.
        for (int i = 0; i <= 10; i++) cues.Add(new Cue(at + 0.2f + 0.3f * i, CueKind.Danger, SoundType.Danger, Section: i * 10));
        cues.Add(new Cue(at + 3.8f, CueKind.StopDanger));
        at += 4.3f;

        Begin(6);
        cues.Add(new Cue(at + 0.2f, CueKind.StartMusic));
        // Leaves room for the loop to wrap: the music starts at 20.8 seconds and is muted at 44.6,
        // which is 23.8 seconds later, against the 21 named in its detail text.
        at += 24f;

        Begin(7);
        // Due at the same time as its section cue; list order makes the caption change first.
        cues.Add(new Cue(at, CueKind.MuteMusic));
        at += 4f;

        Begin(8);
        cues.Add(new Cue(at, CueKind.UnmuteMusic));
        at += 3f;
        cues.Add(new Cue(at, CueKind.StopMusic));

        // The last cue is at 51.6, so a round lasts 53.1 seconds.
        cycleLength = at + 1.5f;
        return cues.ToArray();
    }
}
