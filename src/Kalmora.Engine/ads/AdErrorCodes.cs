namespace Kalmora.Platform;

/// <summary>Error codes the desktop ad service reports with its failure events.</summary>
public static class AdErrorCodes
{
    /// <summary>No ad was available to fill the request.</summary>
    public const int NoFill = 204;

    /// <summary>A show was asked for an ad unit that has no loaded ad.</summary>
    public const int NotReady = -24;

    /// <summary>A show was asked for while another ad was on the screen.</summary>
    public const int AlreadyShowing = -23;

    /// <summary>The service has not finished its set-up.</summary>
    public const int NotInitialized = -5601;
}
