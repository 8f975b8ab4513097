using System.Text;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Screens;

/// <summary>
/// A loaded scene with a panel manager over four fading panels (Menu, Level, Game, Pause), the
/// menu as start panel and the game's time scale at 0, as while a screen holds the game. Every
/// panel event is written to <see cref="Events"/> as "Type Event".
/// </summary>
internal sealed class PanelFixture
{
    /// <summary>The panels in the order their states are written by <see cref="Row"/>.</summary>
    public static readonly PanelType[] Types = [PanelType.Menu, PanelType.Level, PanelType.Game, PanelType.Pause];

    private readonly Dictionary<PanelType, AlphaChangingPanel> panels = new();

    private PanelFixture(float fadeSeconds, PanelType startPanel, bool load, bool recordEvents)
    {
        Scene = TestScene.Create(out _);
        Scene.Clock.TimeScale = 0f;
        CanvasNode = Kalmora.Platform.Canvas.Create(Scene).Node;
        var all = new Panel[Types.Length];
        for (int i = 0; i < Types.Length; i++)
        {
            var panel = AddPanel(CanvasNode, Types[i], fadeSeconds);
            panels[Types[i]] = panel;
            all[i] = panel;
            if (recordEvents) Watch(panel);
        }
        Manager = Scene.CreateNode("Panels").AddComponent<PanelManager>();
        Manager.StartPanelType = startPanel;
        Manager.AllPanels = all;
        if (load) Scene.Load();
    }

    public Scene Scene { get; }
    public Node CanvasNode { get; }
    public PanelManager Manager { get; }
    public List<string> Events { get; } = [];

    public AlphaChangingPanel this[PanelType type] => panels[type];

    /// <summary>A loaded fixture; each fade takes the given seconds (two frames by default).</summary>
    public static PanelFixture Create(float fadeSeconds = 2 * TestScene.Frame, PanelType startPanel = PanelType.Menu, bool recordEvents = true) =>
        new(fadeSeconds, startPanel, load: true, recordEvents);

    /// <summary>A fixture not loaded yet, so a test can change the scene before the manager starts up.</summary>
    public static PanelFixture CreateUnloaded(float fadeSeconds = 2 * TestScene.Frame, PanelType startPanel = PanelType.Menu) =>
        new(fadeSeconds, startPanel, load: false, recordEvents: true);

    public static AlphaChangingPanel AddPanel(Node parent, PanelType type, float fadeSeconds)
    {
        var node = parent.CreateChild(type + "Panel");
        node.Stretch();
        var group = node.AddComponent<CanvasGroup>();
        var panel = node.AddComponent<AlphaChangingPanel>();
        panel.PanelType = type;
        panel.CanvasGroup = group;
        panel.ShowEffectTime = fadeSeconds;
        panel.HideEffectTime = fadeSeconds;
        return panel;
    }

    public void Watch(Panel panel)
    {
        panel.OnBeginShow += p => Events.Add($"{p.PanelType} BeginShow");
        panel.OnEndShow += p => Events.Add($"{p.PanelType} EndShow");
        panel.OnBeginHide += p => Events.Add($"{p.PanelType} BeginHide");
        panel.OnEndHide += p => Events.Add($"{p.PanelType} EndHide");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(TestScene.Frame);
    }

    /// <summary>
    /// The states of Menu, Level, Game and Pause as letters (N none, H hidden, h hiding, S shown,
    /// s showing), then the open panels bottom to top: "S s H H | Menu Level".
    /// </summary>
    public string Row()
    {
        var row = new StringBuilder();
        foreach (var type in Types)
        {
            row.Append(Letter(panels[type].State)).Append(' ');
        }
        row.Append('|');
        foreach (var panel in Manager.OpenedPanels) row.Append(' ').Append(panel.PanelType);
        return row.ToString();
    }

    public static char Letter(PanelState state) => state switch
    {
        PanelState.None => 'N',
        PanelState.Hidden => 'H',
        PanelState.HidingProcess => 'h',
        PanelState.Shown => 'S',
        _ => 's',
    };
}
