/*
 * Checks that the game's effect lists agree with its code: the kinds in the list with the effect
 * classes found by reflection, and the demo's steps with the effect types. Faulty lists are then
 * passed to the same problem check, which answers with one line of text. A new effect class needs
 * its own kind in the list, and a new effect type needs a demo step and a use text, or these tests
 * fail.
 */
using System.Reflection;
using Kalmora.Content;
using Kalmora.EffectSystem;

namespace Kalmora.Tests.Effects;

public sealed class EffectKindsTests
{
    [Fact]
    public void The_shipped_lists_of_the_game_are_sound()
    {
        Assert.Null(Kalmora.Desktop.Program.ListProblem());
    }

    [Fact]
    public void Every_effect_component_of_the_game_is_a_kind_of_the_list()
    {
        var components = typeof(EffectKinds).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Effect)) && !t.IsAbstract).ToList();
        // DeclaredOnly leaves out a Kind inherited from a base class, so a class without its own
        // field gives null here and fails the next check.
        var declared = components.Select(t => t.GetField("Kind", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)?.GetValue(null)).ToList();

        Assert.All(declared, Assert.NotNull);
        // Both sides are sorted by name, so list order is free, but a missing, extra or repeated
        // kind fails.
        Assert.Equal(declared.Cast<EffectKind>().OrderBy(k => k.Name), EffectKinds.All.OrderBy(k => k.Name));
    }

    [Fact]
    public void The_effects_demo_shows_every_effect_type_with_its_use()
    {
        var types = Enum.GetValues<EffectType>();
        Assert.Equal(types.Length, EffectsDemoScene.StepCount);
        for (int i = 0; i < types.Length; i++)
        {
            Assert.Equal(types[i], EffectsDemoScene.TypeOfStep(i));
            Assert.False(string.IsNullOrWhiteSpace(EffectUseAttribute.Of(types[i])));
        }
    }

    public static TheoryData<string, string> BrokenLists => new()
    {
        { "twice", "effect kind Timer is listed twice" },
        { "no name", "an effect kind has no name" },
        { "no reader", "effect kind Spin has no reader" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_list_with_a_fault_names_it_in_one_line(string fault, string line)
    {
        // The last arm serves "no reader"; a new row in BrokenLists needs an arm here, or it would
        // get the Spin list.
        IReadOnlyList<EffectKind> kinds = fault switch
        {
            "twice" => [.. EffectKinds.All, TimerEffect.Kind],
            "no name" => [TimerEffect.Kind with { Name = "" }],
            _ => [new EffectKind("Spin", null!)],
        };

        Assert.Equal(line, EffectKinds.Problem(kinds));
    }
}
