namespace Kalmora.ScenarioSystem;

/// <summary>The authored base of every step kind; a step's data lives in the kind, its run in the kind's controller.</summary>
public abstract class BaseScenarioStep : IScenarioStep;
