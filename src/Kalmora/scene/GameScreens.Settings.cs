/*
 * Builds the settings card as a tree of nodes and hands its controls, the sound and vibration
 * managers and the settings store to a SettingsPanel. BuildSettings works down the card with a
 * falling y; each row helper places its parts between the same left and right edges and returns
 * the control for the panel to keep. Switches and the back button are made by AddPillButton, whose
 * Wire call adds them to the lists of buttons, click sounds and vibrations shared by the screens.
 * NameKeys reads BackButton, so it has to run after the card is built.
 */
using System.Globalization;
using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora;

public sealed partial class GameScreens
{
    public const string SettingsTitle = "Settings";
    public const string MusicLabel = "Music";
    public const string SoundsLabel = "Sounds";
    public const string VibrationLabel = "Vibration";
    public const string FullscreenLabel = "Fullscreen";
    public const string ColourBlindLabel = "Colour-blind mode";
    public const string ReducedMotionLabel = "Reduced motion";
    public const string TextSizeLabel = "Text size";
    /// <summary>
    /// The caption on the row of DeveloperSwitch; the player reads "Level editor", while the node
    /// and the property say Developer.
    /// </summary>
    public const string DeveloperLabel = "Level editor";
    public const string BackLabel = "Back";

    /// <summary>The settings card's size, in canvas units.</summary>
    public static readonly Vector2 SettingsCardSize = new(860f, 1500f);

    /// <summary>Canvas units from one row of the settings card to the next.</summary>
    public const float SettingsRowStep = 140f;

    /// <summary>
    /// Kept free at both sides of the card: at a width of 860 the rows run from -370 to 370, which
    /// leaves them 740 units.
    /// </summary>
    private const float SettingsInset = 60f;
    private const float SettingsFont = 46f;

    /// <summary>Side of the gear buttons that open the settings card.</summary>
    public const float SettingsGearSide = 112f;

    /// <summary>
    /// Needs context filled in and the menu screen already built, since both are read while the
    /// card is put together.
    /// </summary>
    private SettingsPanel BuildSettings(Node layer)
    {
        var settings = AddScreen<SettingsPanel>(layer, "SettingsPanel", PanelType.Settings);
        settings.SoundManager = context.SoundManager;
        settings.VibrationManager = context.VibrationManager;
        AddDim(settings.Node, ScreenColors.Dim);
        var size = SettingsCardSize;
        var card = AddCard(settings.Node, Vector2.Zero, size);
        // Given the name that AddCard puts on its node, so the card has to be added under the
        // screen with that same name.
        CardAnimator.Add(settings, CardName);
        float top = size.Y * 0.5f;
        float left = -size.X * 0.5f + SettingsInset;
        float right = size.X * 0.5f - SettingsInset;
        AddLabel(card, "Title", new Vector2(0f, top - 120f), 600f, SettingsTitle, 92f, ScreenColors.Cream);

        // Rows are placed by their centres: with top at 750 the first lies at 470 and the eighth,
        // seven steps of 140 lower, at -510. A ninth would land at -650, right on the back button,
        // so a new row needs a taller card or a smaller step.
        float y = top - 280f;
        settings.MusicSlider = AddSliderRow(card, "Music", MusicLabel, y, left, right);
        y -= SettingsRowStep;
        settings.SoundSlider = AddSliderRow(card, "Sounds", SoundsLabel, y, left, right);
        y -= SettingsRowStep;
        settings.VibrationSwitch = AddSwitchRow(card, "Vibration", VibrationLabel, y, left, right);
        y -= SettingsRowStep;
        settings.FullscreenSwitch = AddSwitchRow(card, "Fullscreen", FullscreenLabel, y, left, right);
        y -= SettingsRowStep;
        settings.ColourBlindSwitch = AddSwitchRow(card, "ColourBlind", ColourBlindLabel, y, left, right);
        y -= SettingsRowStep;
        settings.ReducedMotionSwitch = AddSwitchRow(card, "ReducedMotion", ReducedMotionLabel, y, left, right);
        y -= SettingsRowStep;
        settings.TextSizeButtons = AddTextSizeRow(card, y, left, right);
        y -= SettingsRowStep;
        settings.DeveloperSwitch = AddSwitchRow(card, "Developer", DeveloperLabel, y, left, right);
        settings.SettingsStore = context.Settings;
        // The reference is taken at this moment; a menu assigned to the Menu property later would
        // not reach this panel.
        settings.Menu = Menu;

        // Measured from the bottom edge, which is -top as the card is centred on its node: the
        // centre is at -650, and the pill reaches up to -585, 25 units below the switch of the
        // last row.
        settings.BackButton = AddPillButton(card, "BackButton", new Vector2(0f, -top + 100f), new Vector2(500f, 130f), ScreenColors.Slate, ScreenColors.Cream, BackLabel, null);
        return settings;
    }

    /// <summary>The largest scale at which a card of this size still fits the canvas, with a margin.</summary>
    public static float FitScale(Vector2 card) =>
        Math.Min((Canvas.ReferenceSize.X - 20f) / card.X, (Canvas.ReferenceSize.Y - 40f) / card.Y);

    /// <summary>
    /// Positions are centres, so half the width is added to start the box at left; the text then
    /// aligns to that edge. A long caption can shrink from 46 down to 24 to stay in its box.
    /// </summary>
    private static Text AddRowLabel(Node card, string text, float y, float left, float width)
    {
        var label = AddLabel(card, text + "Label", new Vector2(left + width * 0.5f, y), width, text, SettingsFont, ScreenColors.Cream);
        label.Alignment = HorizontalAlign.Left;
        label.MinFontSize = 24f;
        return label;
    }

    /// <summary>A row of a label, a slider track with its fill and knob, and the percent at the right end.</summary>
    private static Slider AddSliderRow(Node card, string name, string text, float y, float left, float right)
    {
        const float LabelWidth = 200f;
        const float ValueWidth = 150f;
        const float Gap = 36f;
        AddRowLabel(card, text, y, left, LabelWidth);
        // The track takes what the label and the figure leave: from -134 to 184 on the settings
        // card, 318 units wide and centred at 25.
        float trackLeft = left + LabelWidth + Gap;
        float trackRight = right - ValueWidth - Gap;
        float width = trackRight - trackLeft;
        // The track's node is taller than the bar drawn, so that a press near the bar takes it.
        var track = SceneKit.AddImage(card, name + "Slider", new Vector2((trackLeft + trackRight) * 0.5f, y), new Vector2(width, 100f), null, Color.Clear);
        // Bar, fill and knob are taken out of raycasts, which leaves the press to the clear track
        // node that carries the Slider.
        var bar = SceneKit.AddImage(track.Node, "Bar", Vector2.Zero, new Vector2(width, 26f), ScreenSprites.Bar, ScreenColors.RingTrack);
        Decor(bar);
        var fill = SceneKit.AddImage(track.Node, "Fill", Vector2.Zero, new Vector2(width, 26f), ScreenSprites.Bar, ScreenColors.Gold);
        Decor(fill);
        var knob = SceneKit.AddImage(track.Node, "Knob", Vector2.Zero, new Vector2(64f, 64f), ScreenSprites.Disc, ScreenColors.Cream);
        knob.Type = ImageType.Simple;
        Decor(knob);
        // Starts as the text for 100, in step with the fill, which is created as wide as the bar.
        var value = AddLabel(card, name + "Value", new Vector2(right - ValueWidth * 0.5f, y), ValueWidth, Slider.TextOf(100), SettingsFont, ScreenColors.Muted);
        value.Alignment = HorizontalAlign.Right;
        var slider = track.Node.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Knob = knob.Node;
        slider.ValueText = value;
        // Added directly and not through Wire, so the knob gets no click sound or vibration from
        // there and is not in the shared list of buttons.
        slider.KnobButton = knob.Node.AddComponent<Button>();
        return slider;
    }

    /// <summary>A row of a label and an on/off pill at the right end.</summary>
    private SwitchButton AddSwitchRow(Node card, string name, string text, float y, float left, float right)
    {
        const float SwitchWidth = 200f;
        // The label gets the row less the switch and a gap of 30: 740 - 200 - 30 = 510 units.
        AddRowLabel(card, text, y, left, right - left - SwitchWidth - 30f);
        var button = AddPillButton(card, name + "Switch", new Vector2(right - SwitchWidth * 0.5f, y), new Vector2(SwitchWidth, 100f), ScreenColors.Slate, ScreenColors.Cream,
            SettingsPanel.OffLabel, null, ScreenSprites.SmallPill);
        return AddSwitch(button);
    }

    /// <summary>The text sizes side by side at the right end of the row, the chosen one lit.</summary>
    private SwitchButton[] AddTextSizeRow(Node card, float y, float left, float right)
    {
        const float Width = 150f;
        const float Gap = 16f;
        var scales = DisplaySettings.UiScales;
        // Counted back from the right edge, so more sizes push the row left and narrow its label.
        // Three sizes would take 3 * 150 + 2 * 16 = 482 units and start at -112, leaving the label
        // 238.
        float rowLeft = right - scales.Count * Width - (scales.Count - 1) * Gap;
        AddRowLabel(card, TextSizeLabel, y, left, rowLeft - left - 20f);
        // Kept in the order of DisplaySettings.UiScales: the button at index i stands for the
        // scale at index i.
        var buttons = new SwitchButton[scales.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = rowLeft + Width * 0.5f + i * (Width + Gap);
            var button = AddPillButton(card, "TextSize" + scales[i].ToString(CultureInfo.InvariantCulture), new Vector2(x, y), new Vector2(Width, 100f),
                ScreenColors.Slate, ScreenColors.Cream, scales[i].ToString(CultureInfo.InvariantCulture) + " %", null, ScreenSprites.SmallPill);
            buttons[i] = AddSwitch(button);
        }
        return buttons;
    }

    /// <summary>
    /// Puts the SwitchButton on the pill's own node, beside the Button that Wire has already added
    /// and registered.
    /// </summary>
    private static SwitchButton AddSwitch(Button button)
    {
        var switchButton = button.Node.AddComponent<SwitchButton>();
        switchButton.Button = button;
        return switchButton;
    }

    /// <summary>A round gear button that opens the settings card over the screen it is on.</summary>
    private Button AddGear(Node parent, string name, Vector2 position, float side) =>
        AddRoundButton(parent, name, position, side, ScreenColors.Slate, Icon.Settings, ScreenColors.Cream);
}
