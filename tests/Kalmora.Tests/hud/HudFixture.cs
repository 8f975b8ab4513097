using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.SoundSystem;
using Kalmora.Tests.Platform;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora.Tests.Hud;

/// <summary>
/// A loaded scene with a canvas and the HUD widgets laid out on it as on the game screen, wired to a
/// sound manager, a vibration manager, a speed controller and a move counter that share one settings
/// store. Stored values given before the fixture is made are what the widgets find on creation.
/// </summary>
internal sealed class HudFixture
{
    public const float Frame = TestScene.Frame;

    public HudFixture(MemorySettingsStore? store = null)
    {
        Store = store ?? new MemorySettingsStore();
        Scene = TestScene.Create(out var log);
        Log = log;
        var canvas = Canvas.Create(Scene).Node;

        var pool = Scene.CreateNode("Pool").AddComponent<PoolManager>();
        var soundNode = Scene.CreateNode("Sound");
        Sound = soundNode.AddComponent<SoundManager>();
        Sound.Mixer = Scene.Audio.Mixer;
        Sound.PoolManager = pool;
        Sound.UiSoundEmitter = soundNode.CreateChild("UI").AddComponent<AudioEmitter>();
        Sound.DatabaseManager = new SoundDatabase([]);
        Sound.Settings = Store;

        var systems = Scene.CreateNode("Systems");
        Vibration = systems.AddComponent<VibrationManager>();
        Vibration.SettingsStore = Store;
        Speed = systems.AddComponent<CellSpeedController>();
        Speed.SlowMotionFactor = 0.25f;
        Speed.EffectTime = 4f;
        Counter = systems.AddComponent<DragCounter>();

        Widgets = GameSceneWidgets.Build(canvas, Sound, Vibration, Speed, Counter, universalController: null);
        Scene.Load();
    }

    public MemorySettingsStore Store { get; }
    public Scene Scene { get; }
    public TestLog Log { get; }
    public SoundManager Sound { get; }
    public VibrationManager Vibration { get; }
    public CellSpeedController Speed { get; }
    public DragCounter Counter { get; }
    public GameSceneWidgets Widgets { get; }

    public SettingsWidget Settings => Widgets.Settings;

    public SwitchButton Switch(string name) => name switch
    {
        "music" => Settings.MusicSwitch!,
        "sound" => Settings.SoundSwitch!,
        "vibration" => Settings.VibrationSwitch!,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such switch"),
    };

    /// <summary>The switch shows as off: its block image is drawn over the icon.</summary>
    public bool ShowsOff(string name) => Switch(name).BlockImage!.Enabled;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>A tap on the middle of a node, held over two frames as a player's finger would be.</summary>
    public void Tap(Node node) => TapAt(Scene.ScreenPointOf(node));

    public void Tap(Button button) => Tap(button.Node);

    /// <summary>The screen point of a switch's place in the open area (0 is the first, under the settings button).</summary>
    public Vector2 SlotPoint(int index) =>
        Scene.ScreenPointOf(Widgets.SettingsArea.TransformPoint(new Vector3(0f, -GameSceneWidgets.SwitchSpacing * (index + 1), 0f)));

    public void TapAt(Vector2 at)
    {
        Scene.Step(Pointer.Press(at));
        Scene.Step(Pointer.Release(at));
    }
}
