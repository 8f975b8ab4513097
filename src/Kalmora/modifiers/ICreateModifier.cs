namespace Kalmora.ModifySystem;

/// <summary>
/// Marks a modifier that can create its cells on request, so that creators of every cell and
/// parameter type sit in one list; the typed request is <see cref="ICreateModifier{TCell, TParam}"/>.
/// </summary>
public interface ICreateModifier : IGenerateModifier;
