namespace Kalmora.ScenarioSystem;

/// <summary>A step was started that no step controller of the scene accepts.</summary>
public sealed class MissingStepControllerException : InvalidOperationException
{
    public const string DefaultMessage = "There is no controller to start the process";

    public MissingStepControllerException() : base(DefaultMessage) { }
}
