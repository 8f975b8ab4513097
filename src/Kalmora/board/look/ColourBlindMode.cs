using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The player's colour-blind switch (kept in the settings store with the progress): while it is on,
/// every cell face wears its rank's mark as well as its colour. A change shows at once: the cell
/// look hands out the other faces from then on, and the faces already shown anywhere in the scene
/// (cells on the board, in the pool, goal pictures) are swapped in one walk of the scene.
/// </summary>
public sealed class ColourBlindMode : Component
{
    /// <summary>Settings-store key of the switch: an integer, 1 means on.</summary>
    public const string Key = "ColourBlind_Enabled";

    public const bool DefaultEnabledValue = false;

    private bool? _isEnabled;

    /// <summary>Where the switch is kept; set when the scene is composed.</summary>
    public ISettingsStore? SettingsStore { get; set; }

    /// <summary>The faces the switch changes; set when the scene is composed.</summary>
    public CellLook? Look { get; set; }

    /// <summary>Raised after the switch changed and the faces were swapped, with its new state.</summary>
    public event Action<bool>? Changed;

    /// <summary>
    /// The switch (not the component's enabled flag, which this hides). Read from the store once, on
    /// first use; a write is stored and saved at once and applied to the faces.
    /// </summary>
    public new bool Enabled
    {
        get
        {
            _isEnabled ??= Store.GetInt(Key, DefaultEnabledValue ? 1 : 0) == 1;
            return _isEnabled.Value;
        }
        set
        {
            var store = Store;
            store.SetInt(Key, value ? 1 : 0);
            store.Save();
            bool changed = _isEnabled != value;
            _isEnabled = value;
            Apply();
            if (changed) Changed?.Invoke(value);
        }
    }

    /// <summary>Gives the look and every face in the scene the state of the switch.</summary>
    public void Apply()
    {
        var look = Look ?? throw new InvalidOperationException("The colour-blind switch has no cell look to change.");
        bool marks = Enabled;
        if (look.ShowsMarks == marks) return;
        look.ShowMarks(marks);
        if (Node?.Scene is { } scene) Swap(scene.Root, look);
    }

    private static void Swap(Node node, CellLook look)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Image image && image.Sprite is { } sprite && look.TryGetCurrentFace(sprite, out var current))
                image.Sprite = current;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Swap(children[i], look);
    }

    private ISettingsStore Store =>
        SettingsStore ?? throw new InvalidOperationException("The colour-blind switch has no settings store to keep it in.");
}
