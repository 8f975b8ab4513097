namespace Kalmora.ModifySystem;

/// <summary>Authored settings of one kind of special cell in a level part; the kind is told by the concrete type.</summary>
public abstract class LevelModifier;
