namespace Kalmora.ScenarioSystem;

/// <summary>
/// An authored tutorial scenario: the key it is stored under once completed, the scenarios that
/// must be completed before it is due, and its steps, run one after the other in array order.
/// </summary>
public sealed class Scenario
{
    private readonly string tutorialKey;
    private readonly BaseScenarioStep[] steps;
    private Scenario[] requiredScenarios;
    private IScenarioStep[]? _steps;

    /// <summary>A scenario has at least one step; requirements may also be given later (see SetRequiredScenarios).</summary>
    public Scenario(string tutorialKey, BaseScenarioStep[] steps, params Scenario[] requiredScenarios)
    {
        ArgumentNullException.ThrowIfNull(tutorialKey);
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(requiredScenarios);
        if (steps.Length == 0) throw new ArgumentException("A scenario needs at least one step.", nameof(steps));
        for (int i = 0; i < steps.Length; i++)
            if (steps[i] == null) throw new ArgumentException($"Step {i} of scenario \"{tutorialKey}\" is missing.", nameof(steps));
        this.tutorialKey = tutorialKey;
        this.steps = (BaseScenarioStep[])steps.Clone();
        this.requiredScenarios = (Scenario[])requiredScenarios.Clone();
    }

    /// <summary>Names the scenario in the settings store.</summary>
    public string TutorialKey => tutorialKey;

    /// <summary>Scenarios that must all be completed before this one is due.</summary>
    public IReadOnlyList<Scenario> RequiredScenarios => requiredScenarios;

    /// <summary>The steps in run order, built once on first use.</summary>
    public IReadOnlyList<IScenarioStep> Steps => _steps ??= BuildSteps();

    /// <summary>Replaces the requirements; content names scenarios in any order, so they are linked after all are made.</summary>
    public void SetRequiredScenarios(params Scenario[] required)
    {
        ArgumentNullException.ThrowIfNull(required);
        requiredScenarios = (Scenario[])required.Clone();
    }

    private IScenarioStep[] BuildSteps()
    {
        var built = new IScenarioStep[steps.Length];
        for (int i = 0; i < steps.Length; i++) built[i] = steps[i];
        return built;
    }

    public override string ToString() => tutorialKey;
}
