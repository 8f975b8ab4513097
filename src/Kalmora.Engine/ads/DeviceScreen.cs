namespace Kalmora.Platform;

/// <summary>The device's screen settings the game may change: whether it may dim and sleep while the game runs.</summary>
public sealed class DeviceScreen
{
    /// <summary>True once the game has asked for the screen never to dim or sleep.</summary>
    public bool NeverSleep { get; set; }
}
