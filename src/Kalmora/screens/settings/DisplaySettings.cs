using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The player's reduced motion and text size, kept in the settings store and applied at once: reduced
/// motion is the scene's (shakes still, fewer particles drawn, gentler cards), the text size grows
/// the cards, the menu, the level map and the top bar in play, each thing no further than it fits.
/// A stored value the game never writes (another number, or a wrong type, which the store reports)
/// reads as the default with one warning, and stays in the file until the player changes it.
/// </summary>
public sealed class DisplaySettings : Component
{
    public const string ReducedMotionKey = "ReducedMotion_Enabled";
    public const string UiScaleKey = "UiScale";
    public const int DefaultUiScale = 100;

    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly IReadOnlyList<int> UiScales = [100, 115, 130];

    [Authored] private ISettingsStore? settingsStore;
    private readonly List<ScaledItem> scaled = new();

    private bool? reducedMotion;
    private int? uiScale;

    /// <summary>Raised after the player changed a choice here (already stored and applied).</summary>
    public event Action? OnChanged;

    public ISettingsStore? SettingsStore { get => settingsStore; set => settingsStore = value; }

    /// <summary>
    /// Cards the text size scales about their own centres, each with the largest scale at which it
    /// still fits the canvas.
    /// </summary>
    public void SetScaledScreens(Node[] screens, float[] limits)
    {
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(limits);
        if (screens.Length != limits.Length) throw new ArgumentException("one limit a screen", nameof(limits));
        for (int i = 0; i < screens.Length; i++) scaled.Add(new ScaledItem([screens[i]]) { Limit = limits[i] });
    }

    /// <summary>More things the text size grows, their limits already set; call before the scene loads.</summary>
    public void AddScaled(IReadOnlyList<ScaledItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        scaled.AddRange(items);
    }

    /// <summary>Everything the text size grows: the cards first, then the menu's, the map's and the top bar's.</summary>
    public IReadOnlyList<ScaledItem> Scaled => scaled;

    /// <summary>The largest text size offered, as a scale.</summary>
    public static float MostScale => UiScales[^1] / 100f;

    public bool ReducedMotion
    {
        get => reducedMotion ??= ReadReducedMotion();
        set
        {
            reducedMotion = value;
            Store.SetInt(ReducedMotionKey, value ? 1 : 0);
            Store.Save();
            Apply();
            OnChanged?.Invoke();
        }
    }

    /// <summary>The text size in percent, one of <see cref="UiScales"/>; another value is refused.</summary>
    public int UiScale
    {
        get => uiScale ??= ReadUiScale();
        set
        {
            if (!IsOffered(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a text size offered");
            uiScale = value;
            Store.SetInt(UiScaleKey, value);
            Store.Save();
            Apply();
            OnChanged?.Invoke();
        }
    }

    /// <summary>The scale an item is drawn at now: the text size, held to what fits.</summary>
    public float ScaleOf(ScaledItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return Math.Min(UiScale / 100f, item.Limit);
    }

    private ISettingsStore Store => settingsStore ??= new MemorySettingsStore();

    protected internal override void OnCreated() => Apply();

    private void Apply()
    {
        if (Scene is { } scene) scene.ReducedMotion = ReducedMotion;
        for (int i = 0; i < scaled.Count; i++) scaled[i].Apply(ScaleOf(scaled[i]));
    }

    private static bool IsOffered(int value)
    {
        for (int i = 0; i < UiScales.Count; i++)
            if (UiScales[i] == value) return true;
        return false;
    }

    private bool ReadReducedMotion()
    {
        int stored = Store.GetInt(ReducedMotionKey, 0);
        if (stored is 0 or 1) return stored == 1;
        Warn(ReducedMotionKey, stored, "0 or 1", "0");
        return false;
    }

    private int ReadUiScale()
    {
        int stored = Store.GetInt(UiScaleKey, DefaultUiScale);
        if (IsOffered(stored)) return stored;
        Warn(UiScaleKey, stored, string.Join(", ", UiScales), DefaultUiScale.ToString(CultureInfo.InvariantCulture));
        return DefaultUiScale;
    }

    private void Warn(string key, int stored, string expected, string used) =>
        Scene?.Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "settings: '{0}' holds {1}, which the game never writes (it writes {2}); {3} is used until it is set again", key, stored, expected, used));
}
