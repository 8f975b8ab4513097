using System.Reflection;

namespace Kalmora.EffectSystem;

/// <summary>How the game uses an effect type, in a few words; the effects demo shows it under the effect's name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EffectUseAttribute(string use) : Attribute
{
    public string Use { get; } = use;

    /// <summary>The use line of an effect type; null when it has none.</summary>
    public static string? Of(EffectType type) =>
        typeof(EffectType).GetField(type.ToString())?.GetCustomAttribute<EffectUseAttribute>()?.Use;

    /// <summary>The first effect type without a use line, as one line; null when every type has one.</summary>
    public static string? Problem()
    {
        foreach (var type in Enum.GetValues<EffectType>())
        {
            if (string.IsNullOrWhiteSpace(Of(type))) return $"effect type {type} has no use line ([EffectUse]) for the effects demo";
        }
        return null;
    }
}
