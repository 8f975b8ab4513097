namespace Kalmora.ScenarioSystem;

/// <summary>A step of a tutorial scenario. It has no operations: the object itself is the step's identity.</summary>
public interface IScenarioStep;
