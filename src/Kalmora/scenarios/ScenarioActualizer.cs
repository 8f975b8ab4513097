using Kalmora.Platform;

namespace Kalmora.ScenarioSystem;

/// <summary>
/// Knows which scenarios are completed and which are due. A completed scenario is stored as the
/// integer 1 under "TutorialCompleted" followed by its key; every other value, and no entry at
/// all, means not completed. Each flag is read from the store once and then served from a cache.
/// A scenario is due when all its required scenarios are completed and it is not itself.
/// </summary>
public sealed class ScenarioActualizer : Component
{
    public const string SupportKey = "TutorialCompleted";

    private readonly Dictionary<Scenario, bool> scenarioCompleteness = new(ReferenceEqualityComparer.Instance);
    private List<Scenario>? validatedScenarios;

    [Authored] private ScenarioDatabase database = ScenarioDatabase.Empty;
    [Authored] private ISettingsStore? settingsStore;

    public ScenarioDatabase Database { get => database; set => database = value; }

    /// <summary>Where the completion flags are kept.</summary>
    public ISettingsStore? SettingsStore { get => settingsStore; set => settingsStore = value; }

    /// <summary>The store key of a scenario's completion flag.</summary>
    public static string StoreKey(Scenario scenario) => SupportKey + scenario.TutorialKey;

    /// <summary>Appends the due scenarios, in database order, to a list the caller owns; the due list is made on the first call.</summary>
    public void CalculateActualScenariosNonAlloc(List<Scenario> list)
    {
        if (validatedScenarios == null)
        {
            validatedScenarios = new List<Scenario>();
            UpdateActualScenariosNonAlloc();
        }
        list.AddRange(validatedScenarios);
    }

    public bool IsCompleted(Scenario scenario)
    {
        if (scenarioCompleteness.TryGetValue(scenario, out bool completed)) return completed;
        completed = Store.GetInt(StoreKey(scenario), 0) == 1;
        scenarioCompleteness.Add(scenario, completed);
        return completed;
    }

    /// <summary>Records the flag, recomputes the due list, and stores and saves the flag at once.</summary>
    public void SetCompleted(Scenario scenario, bool value)
    {
        scenarioCompleteness[scenario] = value;
        validatedScenarios ??= new List<Scenario>();
        UpdateActualScenariosNonAlloc();
        Store.SetInt(StoreKey(scenario), value ? 1 : 0);
        Store.Save();
    }

    private void UpdateActualScenariosNonAlloc()
    {
        var due = validatedScenarios!;
        due.Clear();
        var scenarios = database.Scenarios;
        for (int i = 0; i < scenarios.Count; i++)
        {
            var scenario = scenarios[i];
            if (RequirementsCompleted(scenario) && !IsCompleted(scenario)) due.Add(scenario);
        }
    }

    private bool RequirementsCompleted(Scenario scenario)
    {
        var required = scenario.RequiredScenarios;
        for (int i = 0; i < required.Count; i++)
            if (!IsCompleted(required[i])) return false;
        return true;
    }

    private ISettingsStore Store =>
        settingsStore ?? throw new InvalidOperationException("The scenario actualizer has no settings store to keep the completion flags in.");
}
