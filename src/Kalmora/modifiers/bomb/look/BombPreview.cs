using Kalmora.Platform;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>Runs a bomb's countdown look over and over where no bomb controller does (the cell gallery).</summary>
public sealed class BombPreview : Component
{
    [Authored] private BombCell? bomb;
    [Authored] private float countdown = 12f;

    public BombCell? Bomb { get => bomb; set => bomb = value; }

    /// <summary>Seconds of one run of the countdown.</summary>
    public float Countdown { get => countdown; set => countdown = value; }

    protected internal override void OnStarted() => Restart();

    protected internal override void OnFrame()
    {
        if (bomb == null) return;
        if (bomb.Progress >= 1f) Restart();
        bomb.UpdateProcessing();
    }

    private void Restart()
    {
        if (bomb == null) return;
        bomb.SetBombParameters(0, bomb.BombRadius, countdown);
        bomb.StartCountdown();
    }
}
