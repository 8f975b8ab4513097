/*
 * Checks how `EffectManager` creates, places, moves, sets up and takes away effects. One theory
 * runs a table of creation forms through the same steps: create, check parent and placement, move
 * the pivot, step a frame, check again. The remaining tests cover following a pivot, completion,
 * random choice among prototypes and setup parameters. Each test builds its own `EffectFixture`,
 * and `ProbeEffect` lets it decide when an effect completes. A pivot's movement reaches the effect
 * only when the scene is stepped, so the tests step before comparing positions.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Effects;

public sealed class EffectCreationTests
{
    private static readonly Vector3 At = new(120f, -40f, 0f);
    private static readonly Vector3 Shift = new(10f, 25f, 0f);
    /// <summary>
    /// A turn of 30 degrees about Z, far enough from identity for the rotation check to tell the
    /// two apart.
    /// </summary>
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);

    /// <summary>
    /// Names the node the clone must hang under: the scene's root, the manager's default UI
    /// container, or the container passed in the call.
    /// </summary>
    public enum Parent { SceneRoot, DefaultUi, Given }

    /// <summary>One creation form: how it is called, and where the clone should end up.</summary>
    public sealed record Form(string Name, Func<EffectManager, Node, Node, int> Create, Parent Parent, bool OnPivot, Vector3 Offset, bool Turned)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list all its properties, so that a
        /// test case shows just the call form.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The delegates receive the manager, the pivot and the container, in that order. `Offset` is
    /// read in two ways: without a pivot it is the position itself, with one it is the distance
    /// from the pivot.
    /// </summary>
    public static TheoryData<Form> Forms => new()
    {
        new Form("Create(type, position)", (m, p, c) => m.Create(EffectType.Spark, At), Parent.SceneRoot, false, At, false),
        new Form("Create(type, position, rotation)", (m, p, c) => m.Create(EffectType.Spark, At, Turn), Parent.SceneRoot, false, At, true),
        new Form("Create(type, pivot)", (m, p, c) => m.Create(EffectType.Spark, p), Parent.SceneRoot, true, Vector3.Zero, false),
        new Form("Create(type, pivot, position)", (m, p, c) => m.Create(EffectType.Spark, p, Shift), Parent.SceneRoot, true, Shift, false),
        new Form("Create(type, pivot, offset, rotation)", (m, p, c) => m.Create(EffectType.Spark, p, Shift, Turn), Parent.SceneRoot, true, Shift, true),
        new Form("CreateUI(type, position)", (m, p, c) => m.CreateUI(EffectType.Spark, At), Parent.DefaultUi, false, At, false),
        new Form("CreateUI(type, position, container)", (m, p, c) => m.CreateUI(EffectType.Spark, At, c), Parent.Given, false, At, false),
        new Form("CreateUI(type, position, rotation)", (m, p, c) => m.CreateUI(EffectType.Spark, At, Turn), Parent.DefaultUi, false, At, true),
        new Form("CreateUI(type, position, rotation, container)", (m, p, c) => m.CreateUI(EffectType.Spark, At, Turn, c), Parent.Given, false, At, true),
        new Form("CreateUI(type, pivot)", (m, p, c) => m.CreateUI(EffectType.Spark, p), Parent.DefaultUi, true, Vector3.Zero, false),
        new Form("CreateUI(type, pivot, offset, rotation)", (m, p, c) => m.CreateUI(EffectType.Spark, p, Shift, Turn), Parent.DefaultUi, true, Shift, true),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_places_parents_turns_and_glues_the_clone_as_it_promises(Form form)
    {
        var prototype = EffectFixture.Prototype<ProbeEffect>();
        // An unusual scale on the prototype makes the later check meaningful: the clone must come
        // out at scale one, not at the prototype's 3.
        prototype.Node.LocalScale = new Vector3(3f, 3f, 1f);
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Spark, prototype));
        var pivot = fx.Canvas.CreateChild("Cell");
        // Pivot and container stand at different places away from the canvas centre, so a clone
        // placed relative to the wrong node lands visibly elsewhere.
        pivot.AnchoredPosition = new Vector2(-200f, 300f);
        var container = fx.Canvas.CreateChild("ScoreArea");
        container.AnchoredPosition = new Vector2(50f, 50f);

        int id = form.Create(fx.Manager, pivot, container);
        var effect = fx.EffectOf<ProbeEffect>(id);
        var node = effect.Node;

        var expectedParent = form.Parent switch
        {
            Parent.SceneRoot => fx.Scene.Root,
            Parent.DefaultUi => fx.UiContainer,
            _ => container,
        };
        Assert.Same(expectedParent, node.Parent);
        Assert.True(node.ActiveInHierarchy);
        Assert.Equal(1, effect.Inits);
        Assert.Equal(Vector3.One, node.LocalScale);
        // For `Create(type, position)` this is (120, -40, 0); with a pivot and `Shift` it is the
        // pivot's position plus (10, 25, 0). The offset is added as it stands, even in the form
        // that also turns the clone.
        var start = form.OnPivot ? pivot.Position + form.Offset : form.Offset;
        EffectFixture.Close(start, node.Position);
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // limit allows about 1.6 degrees of difference; mistaking `Turn` for identity would give
        // cos 15° = 0.966 and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(form.Turned ? Turn : Quaternion.Identity, node.Rotation)) > 0.9999f);

        // Moving the pivot after creation separates the two kinds of form: glued clones must
        // arrive at the new place with their offset, the others must stay at `start`.
        pivot.AnchoredPosition += new Vector2(300f, -100f);
        fx.Step();

        EffectFixture.Close(form.OnPivot ? pivot.Position + form.Offset : start, node.Position);
    }

    [Fact]
    public void An_effect_on_a_pivot_follows_it_every_frame_and_stops_once_removed()
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Stars, EffectFixture.Prototype<ProbeEffect>()));
        var pivot = fx.Canvas.CreateChild("Cell");
        int id = fx.Manager.CreateUI(EffectType.Stars, pivot);
        var node = fx.EffectOf<ProbeEffect>(id).Node;

        for (int i = 1; i <= 5; i++)
        {
            pivot.AnchoredPosition = new Vector2(40f * i, -15f * i);
            fx.Step();
            EffectFixture.Close(pivot.Position, node.Position);
        }

        fx.Manager.Remove(id);
        // Read after the removal, so the check covers only what the three following frames do to
        // the node.
        var parked = node.Position;
        pivot.AnchoredPosition = new Vector2(-500f, 500f);
        fx.Step(3);

        EffectFixture.Close(parked, node.Position);
        Assert.False(node.ActiveSelf);
    }

    /// <summary>
    /// Two effects share one pivot and just one completes, so the same step has to treat them
    /// differently: the finished one goes without following the pivot, the other follows it.
    /// </summary>
    [Fact]
    public void A_completed_effect_is_taken_away_in_the_same_pass_without_being_moved_first()
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Stars, EffectFixture.Prototype<ProbeEffect>()));
        var pivot = fx.Canvas.CreateChild("Cell");
        int done = fx.Manager.CreateUI(EffectType.Stars, pivot);
        int alive = fx.Manager.CreateUI(EffectType.Stars, pivot);
        var doneEffect = fx.EffectOf<ProbeEffect>(done);
        var before = doneEffect.Node.Position;

        // Completion and the pivot's move both come before the single step. If the manager moved
        // effects before testing completion, the finished clone would be found at the pivot's new
        // place.
        doneEffect.Completed = true;
        pivot.AnchoredPosition = new Vector2(250f, 0f);
        fx.Step();

        Assert.Equal([done], fx.Deactivated);
        Assert.False(fx.Manager.IsEffectLive(done));
        Assert.True(fx.Manager.IsEffectLive(alive));
        Assert.False(doneEffect.Node.ActiveSelf);
        EffectFixture.Close(before, doneEffect.Node.Position);
        EffectFixture.Close(pivot.Position, fx.EffectOf<ProbeEffect>(alive).Node.Position);
    }

    [Fact]
    public void A_multi_entry_picks_each_prototype_about_equally_often_and_an_empty_one_creates_nothing()
    {
        var a = EffectFixture.Prototype<ProbeEffect>("A");
        var b = EffectFixture.Prototype<ProbeEffect>("B");
        var c = EffectFixture.Prototype<ProbeEffect>("C");
        var fx = new EffectFixture(
            new MultiEffectInfo(EffectType.Explosion, [a, b, c]),
            new MultiEffectInfo(EffectType.Spark, []));

        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0 };
        // 3000 draws over three prototypes average 1000 each with a standard deviation of about
        // 26. The margin of 120 is over four and a half deviations, so an even random choice very
        // rarely fails. Removing each effect keeps live ones from piling up.
        for (int i = 0; i < 3000; i++)
        {
            int id = fx.Manager.Create(EffectType.Explosion, Vector3.Zero);
            counts[fx.EffectOf<ProbeEffect>(id).Node.Name]++;
            fx.Manager.Remove(id);
        }
        Assert.All(counts.Values, n => Assert.InRange(n, 880, 1120));

        // An entry without prototypes gives -1 and a logged error rather than an exception, but
        // the attempt still uses up an id.
        int before = fx.Manager.LastEffectId;
        Assert.Equal(-1, fx.Manager.Create(EffectType.Spark, Vector3.Zero));
        Assert.Equal(before + 1, fx.Manager.LastEffectId);
        Assert.Contains(fx.Log.Lines, l => l.StartsWith("error: effect Spark", StringComparison.Ordinal));
    }

    [Fact]
    public void Setup_reaches_only_a_live_effect_that_takes_that_kind_of_parameter()
    {
        var blow = EffectFixture.Prototype<CellBlowEffect>();
        blow.Image = blow.Node.AddComponent<Image>();
        var frame = new EffectFrame(0.1f, SpriteFactory.Circle("dot", 4));
        // One frame of 0.1 s to begin with, so the later switch to two longer frames shows in the
        // completion time.
        blow.Frames = [frame];
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.CellBlow, blow));
        int id = fx.Manager.CreateUI(EffectType.CellBlow, Vector3.Zero);
        var clone = fx.EffectOf<CellBlowEffect>(id);
        var other = new EffectFrame(0.2f, SpriteFactory.Circle("other", 4));

        // An int is refused although it would convert to float, and the size stays at the
        // prototype's 100 x 100. The float 80f is accepted and sets both sides.
        Assert.False(fx.Manager.TrySetup(id, 80));
        Assert.Equal(new Vector2(100f, 100f), clone.Node.Size);
        Assert.True(fx.Manager.TrySetup(id, 80f));
        Assert.Equal(new Vector2(80f, 80f), clone.Node.Size);
        // An array is accepted where a read-only list is asked for.
        Assert.True(fx.Manager.TrySetup(id, new[] { other, other }));
        // Two frames of 0.2 s last 0.4 s, counted from the current time; no frame has been stepped
        // since the creation.
        Assert.Equal(0.4f, clone.CompletedTime - fx.Time, 4);
        Assert.False(fx.Manager.TrySetup(id, "text"));
        Assert.False(fx.Manager.TrySetup(id + 1000, 80f));
    }
}
