using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// A screen: a full-screen or overlay UI group shown and hidden through a small state machine. The
/// panel manager drives it every frame through <see cref="Processing"/>; subclasses animate the
/// show and hide by overriding the process steps (the base panel shows and hides at once).
/// </summary>
public class Panel : Component
{
    [Authored] private PanelType type;

    public PanelType PanelType
    {
        get => type;
        set => type = value;
    }

    public PanelState State { get; internal set; }

    /// <summary>The buttons this screen offers the keyboard: its main, back and focusable buttons.</summary>
    public KeyButtons Keys { get; } = new();

    /// <summary>The panel's own request for the next screen; a next panel of None means no request.</summary>
    public PanelTransitionInfo NextPanelInfo { get; private set; }

    public event Action<Panel>? OnBeginShow;
    public event Action<Panel>? OnBeginHide;
    public event Action<Panel>? OnEndShow;
    public event Action<Panel>? OnEndHide;

    public void Show(bool instantly)
    {
        if (State == PanelState.Shown || (State == PanelState.ShowProcess && !instantly)) return;
        Node.SetActive(true);
        if (instantly)
        {
            if (State != PanelState.ShowProcess) BeginShow();
            EndShow();
            State = PanelState.Shown;
        }
        else
        {
            BeginShow();
            State = PanelState.ShowProcess;
        }
    }

    public void Hide(bool instantly)
    {
        if (State == PanelState.Hidden || (State == PanelState.HidingProcess && !instantly)) return;
        if (instantly)
        {
            if (State is not (PanelState.None or PanelState.HidingProcess)) BeginHide();
            EndHide();
            State = PanelState.Hidden;
        }
        else
        {
            if (State != PanelState.None) BeginHide();
            State = PanelState.HidingProcess;
        }
    }

    /// <summary>One frame of this panel: advances a running show or hide, or runs the shown panel's own work.</summary>
    public void Processing()
    {
        bool done;
        switch (State)
        {
            case PanelState.ShowProcess:
                ShowProcess(out done);
                if (done)
                {
                    EndShow();
                    State = PanelState.Shown;
                }
                break;
            case PanelState.Shown:
                UpdateProcessing();
                break;
            case PanelState.HidingProcess:
                HideProcess(out done);
                if (done)
                {
                    EndHide();
                    State = PanelState.Hidden;
                }
                break;
        }
    }

    public void SetNext(PanelType nextPanel, PanelTransitionType transitionType) =>
        NextPanelInfo = new PanelTransitionInfo(nextPanel, transitionType);

    public void ResetNext() => NextPanelInfo = PanelTransitionInfo.Empty;

    public void BeginShow()
    {
        OnBeginShow?.Invoke(this);
        BeginShowProcess();
    }

    public void EndShow()
    {
        var previous = State;
        InstantlyShow();
        if (previous != PanelState.Shown) OnEndShow?.Invoke(this);
    }

    public void BeginHide()
    {
        OnBeginHide?.Invoke(this);
        BeginHideProcess();
    }

    public void EndHide()
    {
        var previous = State;
        InstantlyHide();
        NextPanelInfo = PanelTransitionInfo.Empty;
        Node.SetActive(false);
        if (previous != PanelState.Hidden) OnEndHide?.Invoke(this);
    }

    /// <summary>Called every frame while the panel is shown.</summary>
    protected virtual void UpdateProcessing() { }

    protected virtual void BeginShowProcess() { }

    protected virtual void BeginHideProcess() { }

    protected virtual void InstantlyHide() { }

    protected virtual void InstantlyShow() { }

    /// <summary>One frame of the show animation; reports whether the panel is now fully shown.</summary>
    protected virtual void ShowProcess(out bool panelIsShownToEnd) => panelIsShownToEnd = true;

    /// <summary>One frame of the hide animation; reports whether the panel is now fully hidden.</summary>
    protected virtual void HideProcess(out bool panelIsHiddenToEnd) => panelIsHiddenToEnd = true;
}
