/*
 * Pins down how effect ids are handed out and how the database finds an entry. Ids come from a
 * counter kept per scene, which rises with each attempt to create, including one that fails on a
 * missing type. Clones, by contrast, are reused through the pool, so an id and not a clone
 * identifies one showing of an effect. The tests compare ids across managers, scenes and failed
 * calls, each on fresh `EffectFixture` scenes.
 */
using System.Numerics;
using Kalmora.EffectSystem;

namespace Kalmora.Tests.Effects;

public sealed class EffectIdTests
{
    [Fact]
    public void The_first_id_of_a_scene_is_1_and_a_create_that_fails_on_a_missing_type_still_uses_one_up()
    {
        // Using another scene first would push the ids below past 1 if the counter were shared by
        // the whole process.
        var other = new EffectFixture(EffectFixture.Entry(EffectType.Score, EffectFixture.Prototype<ProbeEffect>()));
        other.Manager.Create(EffectType.Score, Vector3.Zero);
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Score, EffectFixture.Prototype<ProbeEffect>()));

        int first = fx.Manager.Create(EffectType.Score, Vector3.Zero);
        int second = fx.Manager.CreateUI(EffectType.Score, Vector3.Zero);
        // The exception is caught so the test can go on; this call takes id 3, which is why the
        // next success gets 4.
        var missing = Record.Exception(() => fx.Manager.Create(EffectType.Stars, Vector3.Zero));
        int afterMissing = fx.Manager.Create(EffectType.Score, Vector3.Zero);

        Assert.IsType<KeyNotFoundException>(missing);
        Assert.Equal([1, 2, 4], new[] { first, second, afterMissing });
    }

    [Fact]
    public void Ids_are_never_reused_even_when_the_clone_behind_them_is()
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Spark, EffectFixture.Prototype<ProbeEffect>()));
        int first = fx.Manager.Create(EffectType.Spark, Vector3.Zero);
        var clone = fx.EffectOf<ProbeEffect>(first);
        Assert.True(fx.Manager.Remove(first));

        int second = fx.Manager.Create(EffectType.Spark, Vector3.Zero);

        Assert.Equal(first + 1, second);
        // The same object returns under a new id, and `Init` has run a second time on it. The old
        // id must stay dead, or its holder could remove or set up somebody else's effect.
        Assert.Same(clone, fx.EffectOf<ProbeEffect>(second));
        Assert.Equal(2, clone.Inits);
        Assert.False(fx.Manager.Remove(first));
        Assert.False(fx.Manager.TrySetup(first, 1));
        Assert.True(fx.Manager.IsEffectLive(second));
    }

    [Fact]
    public void Two_managers_of_one_scene_share_the_counter_and_another_scene_keeps_its_own()
    {
        var a = new EffectFixture(EffectFixture.Entry(EffectType.Spark, EffectFixture.Prototype<ProbeEffect>()));
        // This manager joins a scene that is already loaded. It gets no default UI container, so
        // the test calls just `Create`, which needs none.
        var b = a.Scene.CreateNode("SecondEffectManager").AddComponent<EffectManager>();
        b.EffectDatabase = a.Manager.EffectDatabase;
        b.PoolManager = a.Pool;
        var elsewhere = new EffectFixture(EffectFixture.Entry(EffectType.Spark, EffectFixture.Prototype<ProbeEffect>()));

        int fromA = a.Manager.Create(EffectType.Spark, Vector3.Zero);
        int fromB = b.Create(EffectType.Spark, Vector3.Zero);
        int fromElsewhere = elsewhere.Manager.Create(EffectType.Spark, Vector3.Zero);

        Assert.Equal(fromA + 1, fromB);
        Assert.Equal(fromB, a.Manager.LastEffectId);
        Assert.Equal(fromB, b.LastEffectId);
        Assert.Equal(1, fromElsewhere);
    }

    /// <summary>
    /// The messages are compared whole. 999 has no name in the enum, so it appears as a number.
    /// </summary>
    public static TheoryData<EffectType, string> MissingTypes => new()
    {
        { EffectType.Stars, "No entity with effectType Stars` in EffectDatabase" },
        { EffectType.CellBlow, "No entity with effectType CellBlow` in EffectDatabase" },
        { (EffectType)999, "No entity with effectType 999` in EffectDatabase" },
    };

    [Theory]
    [MemberData(nameof(MissingTypes))]
    public void A_type_missing_from_the_database_is_a_key_not_found_error_naming_it_and_creates_nothing(EffectType type, string message)
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Score, EffectFixture.Prototype<ProbeEffect>()));
        int before = fx.Manager.LastEffectId;

        var error = Assert.Throws<KeyNotFoundException>(() => fx.Manager.CreateUI(type, Vector3.Zero));

        Assert.Equal(message, error.Message);
        // The id is spent before the lookup fails, yet no effect is live and no clone is left
        // under the pool.
        Assert.Equal(before + 1, fx.Manager.LastEffectId);
        Assert.Equal(0, fx.Manager.LiveCount);
        Assert.Empty(fx.Pool.Node.Children);
    }

    [Fact]
    public void The_database_answers_the_first_entry_of_a_type()
    {
        var first = EffectFixture.Entry(EffectType.Score, EffectFixture.Prototype<ProbeEffect>());
        var second = EffectFixture.Entry(EffectType.Score, EffectFixture.Prototype<ProbeEffect>());
        // Spark stands in front, so an answer that merely took the first entry of the list would
        // fail.
        var database = new EffectDatabase([EffectFixture.Entry(EffectType.Spark, EffectFixture.Prototype<ProbeEffect>()), first, second]);

        Assert.Same(first, database.GetInfo(EffectType.Score));
    }
}
