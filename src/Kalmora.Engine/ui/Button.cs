namespace Kalmora.Platform;

/// <summary>Raises OnClick when clicked while interactable. Its target graphic darkens while held.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Authored] public bool Interactable = true;
    [Authored] public Graphic? TargetGraphic;

    public UiEvent OnClick { get; } = new();

    /// <summary>Held down by the pointer right now (the renderer shows it pressed).</summary>
    public bool IsPressed { get; private set; }

    public bool CanInteract => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    protected internal override void OnCreated() => TargetGraphic ??= Node.GetComponent<Graphic>();

    protected internal override void OnDisabled() => IsPressed = false;

    public void OnPointerDown(PointerEvent pointer) => IsPressed = CanInteract;

    public void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    public void OnPointerClick(PointerEvent pointer)
    {
        if (CanInteract) OnClick.Invoke();
    }
}
