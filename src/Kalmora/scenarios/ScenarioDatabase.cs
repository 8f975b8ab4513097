namespace Kalmora.ScenarioSystem;

/// <summary>Every scenario of the game; its order is the order in which due scenarios are found and started.</summary>
public sealed class ScenarioDatabase
{
    private readonly Scenario[] scenarios;

    public ScenarioDatabase(params Scenario[] scenarios)
    {
        ArgumentNullException.ThrowIfNull(scenarios);
        this.scenarios = (Scenario[])scenarios.Clone();
    }

    /// <summary>A database without scenarios: no tutorial runs.</summary>
    public static ScenarioDatabase Empty { get; } = new();

    public IReadOnlyList<Scenario> Scenarios => scenarios;
}
