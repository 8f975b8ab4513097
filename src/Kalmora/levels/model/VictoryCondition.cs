namespace Kalmora.LevelSystem;

/// <summary>Authored goal of a level part; the kind of goal is told by the concrete type.</summary>
public abstract class VictoryCondition;
