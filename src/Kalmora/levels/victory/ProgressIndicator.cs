using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>A place on the screen where the goals of a level are shown: a text for a textual goal and a rectangle for goal pictures.</summary>
public sealed class ProgressIndicator : Component
{
    [Authored, Required] private Text field = null!;
    [Authored, Required] private Node container = null!;

    /// <summary>Text field for a textual goal.</summary>
    public Text Field { get => this.field; set => this.field = value; }

    /// <summary>UI rectangle that receives goal pictures.</summary>
    public Node Container { get => container; set => container = value; }

    /// <summary>Shows the value; the text field is enabled exactly when the value is not empty.</summary>
    public void SetText(string value)
    {
        field.Value = value;
        field.Enabled = value.Length > 0;
    }
}
