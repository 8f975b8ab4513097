using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The statistics card over the menu: the totals of every game the player has played, read from
/// the records each time the card opens. Close goes back to the menu.
/// </summary>
public sealed class StatsPanel : CardPanel
{
    [Authored, Required] private Button closeButton = null!;
    [Authored, Required] private LevelRecords records = null!;
    [Authored] private Text?[] values = [];

    private readonly Action closeHandler;

    public StatsPanel() => closeHandler = Close;

    public Button CloseButton { get => closeButton; set => closeButton = value; }
    public LevelRecords Records { get => records; set => records = value; }

    /// <summary>The texts of the figures, in the order of <see cref="StatsLines.Labels"/>.</summary>
    public Text?[] Values { get => values; set => values = value ?? []; }

    public void Close() => SetNext(PanelType.Menu, PanelTransitionType.Parallel);

    protected internal override void OnCreated() => closeButton.OnClick.AddListener(closeHandler);

    protected internal override void OnDestroyed() => closeButton.OnClick.RemoveListener(closeHandler);

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        var totals = records.Totals;
        for (int i = 0; i < values.Length && i < StatsLines.Labels.Length; i++)
        {
            var text = values[i];
            if (text == null) continue;
            string value = StatsLines.Value(totals, i);
            if (text.Value != value) text.Value = value;
        }
    }
}
