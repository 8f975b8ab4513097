/*
 * Feeds small JSON prototypes to the effect reader and checks the nodes, components, values and
 * error messages that come out. Read, Fault and Particles place the given text in the Score entry
 * of a complete effects file, so a case states little beyond what it is about. Read returns the
 * effect that was built, Fault the message of the refusal. The tables of curves, unknown fields
 * and refused values feed theories, while a few tests change text outside the prototype by string
 * replacement.
 */
using System.Numerics;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora.Tests.Effects;

/// <summary>What each field of an effect's prototype becomes, and the faults of each part of it.</summary>
public sealed class EffectContentFieldTests
{
    /// <summary>The Score entry's prototype read from a file in which it is the one given.</summary>
    private static Effect Read(string prototype)
    {
        // With two dollar signs on the raw string, single braces are plain JSON and double ones
        // insert a value. The entire file is read, so the text around the entry has to be valid as
        // well.
        var json = EffectContentTests.WithScoreEntry($$"""{ "type": "Score", "prototype": {{prototype}} }""");
        var info = EffectContent.Read(ContentFile.Parse(EffectContent.FileName, json)).Database.GetInfo(EffectType.Score);
        // An entry with a single prototype must give exactly this type of info; a derived type
        // would fail too.
        return Assert.IsType<SimpleEffectInfo>(info).Effect;
    }

    /// <summary>
    /// Throws accepts ContentException itself and no subclass, so a parse or cast error that
    /// escapes the reader fails the test instead of passing as a refusal.
    /// </summary>
    private static string Fault(string prototype)
    {
        var json = EffectContentTests.WithScoreEntry($$"""{ "type": "Score", "prototype": {{prototype}} }""");
        return Assert.Throws<ContentException>(() => EffectContent.Read(ContentFile.Parse(EffectContent.FileName, json))).Message;
    }

    /// <summary>
    /// Takes the inside of the particles object, without its braces. The Particle effect and its
    /// timer are there to complete the prototype, and the component is looked up on the root, where
    /// these particles are declared.
    /// </summary>
    private static SpriteParticles Particles(string fields) =>
        Read($$"""{ "particles": { {{fields}} }, "effect": { "kind": "Particle", "timer": 1 } }""").Node.GetComponent<SpriteParticles>()!;

    /// <summary>
    /// Colours are mostly compared without rounding, so the channels are divided by 255 here to
    /// give the very floats expected from the hexadecimal text.
    /// </summary>
    private static Color Rgba(uint r, uint g, uint b, uint a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    // Keys as (time, value, in tangent, out tangent), worked out by hand: smooth keys take the slope
    // between their neighbours inside the curve and the one segment's slope at its ends; linear keys
    // the slope of the segment on each side (0 past the ends); flat keys none.
    public static TheoryData<string, string, float[]> Curves => new()
    {
        { "smooth", "[[0, 0], [1, 2], [3, 3]]", [0, 0, 2, 2, 1, 2, 1, 1, 3, 3, 0.5f, 0.5f] },
        { "smooth, falling", "[[0, 4], [2, 0], [4, 1]]", [0, 4, -2, -2, 2, 0, -0.75f, -0.75f, 4, 1, 0.5f, 0.5f] },
        { "smooth, from a later time", "[[1, 0], [2, 2], [4, 3]]", [1, 0, 2, 2, 2, 2, 1, 1, 4, 3, 0.5f, 0.5f] },
        { "linear", """{ "keys": [[0, 0], [1, 2], [3, 3]], "tangents": "linear" }""", [0, 0, 0, 2, 1, 2, 2, 0.5f, 3, 3, 0.5f, 0] },
        { "flat", """{ "keys": [[0, 0], [1, 2], [3, 3]], "tangents": "flat" }""", [0, 0, 0, 0, 1, 2, 0, 0, 3, 3, 0, 0] },
        { "smooth named", """{ "keys": [[0, 0], [1, 2], [3, 3]], "tangents": "smooth" }""", [0, 0, 2, 2, 1, 2, 1, 1, 3, 3, 0.5f, 0.5f] },
        { "given tangents", "[[0, 1, 5, 6], [2, 3]]", [0, 1, 5, 6, 2, 3, 1, 1] },
        { "one key", "[[0.5, 4]]", [0.5f, 4, 0, 0] },
    };

    /// <summary>
    /// Traced for the keys (0, 0), (1, 2), (3, 3): the segments have slopes 2 and 0.5. A smooth
    /// middle key takes (3 - 0) / (3 - 0) = 1 on both sides, and the ends take 2 and 0.5. A linear
    /// middle key enters with 2 and leaves with 0.5. Tangents given for one key leave the others
    /// smooth, as (2, 3) after (0, 1) gets (3 - 1) / 2 = 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void A_curve_reads_its_keys_and_their_tangents(string name, string curve, float[] expected)
    {
        var keys = Particles($"\"sizeOverLifetime\": {curve}").SizeOverLifetime!.Keys.ToArray();

        // Four numbers to a key, in the order of the table, so that i / 4 is the key and i % 4 the
        // field in the messages below.
        var flat = keys.SelectMany(k => new[] { k.Time, k.Value, k.InTangent, k.OutTangent }).ToArray();
        // The count comes first: a curve with too many keys would otherwise run past the end of
        // expected and hide the real failure.
        Assert.True(expected.Length == flat.Length, $"{name}: {flat.Length / 4} keys");
        // Slopes are quotients of floats, hence the small tolerance. Assert.True is used for its
        // message, which names the case and the field.
        for (int i = 0; i < flat.Length; i++) Assert.True(MathF.Abs(expected[i] - flat[i]) < 1e-5f, $"{name}: key {i / 4} field {i % 4} is {flat[i]}, not {expected[i]}");
    }

    [Fact]
    public void A_number_is_a_curve_that_holds_it()
    {
        var curve = Particles("\"sizeOverLifetime\": 2.5").SizeOverLifetime!;

        // The start, middle and end agree, so the value neither rises nor fades over the lifetime.
        Assert.Equal([2.5f, 2.5f, 2.5f], new[] { curve.Evaluate(0f), curve.Evaluate(0.5f), curve.Evaluate(1f) });
    }

    [Fact]
    public void Every_field_of_a_particle_system_is_read()
    {
        // The fields are given distinct numbers where possible, so that two swapped ones show up.
        // Lifetime, size, direction and spin are written as ranges, speed and angle as single
        // numbers, to cover both forms.
        var p = Particles("""
            "sprite": "dot", "color": "#102030", "max": 7, "playOnEnable": false, "looping": true, "duration": 2.5,
            "burst": 9, "rate": 30, "lifetime": [0.5, 1.5], "speed": 40, "size": [3, 5], "colors": ["#FF000080", "#00FF00"],
            "direction": [-90, 90], "spawnRadius": 12, "angle": 45, "spin": [-10, 20], "gravity": [0, -98], "damping": 0.75,
            "colorOverLifetime": [[0, "#FFFFFFFF"], [1, "#FFFFFF00"]], "world": true, "additive": true, "stretch": 0.25
            """);

        Assert.NotNull(p.Sprite);
        Assert.Equal(Rgba(0x10, 0x20, 0x30, 0xFF), p.Color);
        Assert.Equal((7, false, true, 2.5f, 9, 30f), (p.MaxParticles, p.PlayOnEnable, p.Looping, p.Duration, p.BurstCount, p.Rate));
        Assert.Equal(new FloatRange(0.5f, 1.5f), p.Lifetime);
        // A single number becomes a range with equal ends, here 40 to 40.
        Assert.Equal(new FloatRange(40f, 40f), p.StartSpeed);
        Assert.Equal(new FloatRange(3f, 5f), p.StartSize);
        Assert.Equal(Rgba(0xFF, 0, 0, 0x80), p.StartColorA);
        // Six hexadecimal digits mean an opaque colour: #00FF00 gets alpha 0xFF, while #FF000080
        // above keeps its own 0x80.
        Assert.Equal(Rgba(0, 0xFF, 0, 0xFF), p.StartColorB);
        Assert.Equal(new FloatRange(-90f, 90f), p.Direction);
        Assert.Equal(12f, p.SpawnRadius);
        Assert.Equal(new FloatRange(45f, 45f), p.StartAngle);
        Assert.Equal(new FloatRange(-10f, 20f), p.AngularSpeed);
        // Gravity is a vector [x, y] and not a range, although both are written as two numbers.
        Assert.Equal(new Vector2(0f, -98f), p.Gravity);
        Assert.Equal(0.75f, p.Damping);
        Assert.Equal((true, true, 0.25f), (p.SimulateInWorld, p.Additive, p.SpeedStretch));
        // The gradient's alpha comes from its stops' colours: opaque at the start, half way at the middle, clear at the end.
        Assert.Equal([1f, 0.5f, 0f], new[] { 0f, 0.5f, 1f }.Select(t => MathF.Round(p.ColorOverLifetime!.Evaluate(t).A, 3)));
    }

    [Fact]
    public void A_particle_system_left_unsaid_stays_still_and_local_and_one_colour_is_both_start_colours()
    {
        // A system that plays by itself counts as none for a Particle effect, so this one is a child of an Animated effect.
        var node = Read("""
            { "children": [ { "name": "Sparks", "particles": { "colors": ["#336699"], "direction": 30 } } ],
              "animator": { "states": [ { "name": "Idle" } ] }, "effect": { "kind": "Animated" } }
            """).Node;
        // The particles sit on the child, so the search has to go below the root. The animator
        // with its one state is there because the effect is of the Animated kind.
        var p = node.GetComponentInChildren<SpriteParticles>()!;

        Assert.Equal((false, false, false, false), (p.PlayOnEnable, p.Looping, p.SimulateInWorld, p.Additive));
        Assert.Equal(Rgba(0x33, 0x66, 0x99, 0xFF), p.StartColorA);
        // With one colour listed the second start colour repeats the first, so a pick between the
        // two gives the same result.
        Assert.Equal(p.StartColorA, p.StartColorB);
        Assert.Equal(new FloatRange(30f, 30f), p.Direction);
        Assert.Equal("Sparks", p.Node.Name);
    }

    [Fact]
    public void The_nodes_their_image_text_and_group_are_read()
    {
        var root = Read("""
            { "size": [40, 20], "position": [3, -4], "scale": [2, 0.5], "angle": 30,
              "image": { "sprite": "ring", "color": "#FF8000", "calmAlpha": 0.25 },
              "children": [ { "text": { "value": "+1", "fontSize": 60, "color": "#000000", "outline": "#FFFFFF80" },
                              "canvasGroup": { "alpha": 0.5 } } ],
              "effect": { "kind": "Timer", "timer": 1 } }
            """).Node;

        // No name is given for the root or its child, so these are the defaults: Effect for the
        // root and Node for a child.
        Assert.Equal("Effect", root.Name);
        // Scale is written with two numbers; z is filled in as 1.
        Assert.Equal((new Vector2(40f, 20f), new Vector2(3f, -4f), new Vector3(2f, 0.5f, 1f), 30f), (root.SizeDelta, root.AnchoredPosition, root.LocalScale, root.LocalAngle));
        var image = root.GetComponent<Image>()!;
        // An image read from a prototype takes no raycasts, though the text doesn't say so.
        Assert.Equal((false, Rgba(0xFF, 0x80, 0, 0xFF)), (image.RaycastTarget, image.Color));
        // The calmAlpha field doesn't change the image's own colour, which stays opaque above; it
        // becomes a CalmDim component beside the image.
        Assert.Equal(0.25f, root.GetComponent<CalmDim>()!.Share);
        var child = Assert.Single(root.Children);
        Assert.Equal("Node", child.Name);
        var text = child.GetComponent<Text>()!;
        Assert.Equal(("+1", 60f, Rgba(0, 0, 0, 0xFF), Rgba(0xFF, 0xFF, 0xFF, 0x80)), (text.Value, text.FontSize, text.Color, text.OutlineColor));
        Assert.Equal(0.5f, child.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void An_animator_reads_its_states_their_clips_and_transitions()
    {
        var root = Read("""
            { "children": [ { "name": "Face" } ],
              "animator": { "unscaledTime": true, "default": "Shown", "states": [
                { "name": "Idle", "speed": 2, "loop": true, "tags": ["Calm", "Still"],
                  "transitions": [ { "to": "Shown", "when": "Show", "value": false }, { "to": "Shown", "whenFinished": true } ] },
                { "name": "Shown", "clip": { "length": 4, "tracks": [
                  { "property": "LocalScaleX", "curve": 3 }, { "path": "Face", "property": "LocalScaleY", "curve": 5 } ] } } ] },
              "effect": { "kind": "Animated" } }
            """).Node;
        var animator = root.GetComponent<StateAnimator>()!;

        Assert.True(animator.UnscaledTime);
        // The named default is the second state, so it can't have been taken from the list's
        // order.
        Assert.Equal("Shown", animator.DefaultState);
        var idle = animator.States[0];
        // Idle has no clip, which is allowed and reads as null.
        Assert.Equal(("Idle", 2f, true, null), (idle.Name, idle.Speed, idle.Loop, idle.Clip));
        Assert.Equal(["Calm", "Still"], idle.Tags);
        // The transitions show the defaults too: one with a parameter is not set to wait for the
        // finish, and one that waits for the finish has no parameter and a value of true.
        Assert.Equal([("Shown", "Show", false, false), ("Shown", null, true, true)],
            idle.Transitions.Select(t => (t.To, t.Parameter, t.Value, t.WhenFinished)));
        var shown = animator.States[1];
        // Speed 1 and no loop are the defaults. The length of 4 comes from the clip's own field,
        // since the curves are constants and have no last key to take it from.
        Assert.Equal(("Shown", 1f, false, 4f), (shown.Name, shown.Speed, shown.Loop, shown.Length));
        // A track without a path moves the root itself.
        shown.Clip!.SampleAt(root, 0f);
        // Both curves hold one value, so any sample time would do. The path Face leads to the
        // child, whose y scale becomes 5, while the root's x scale becomes 3.
        Assert.Equal((3f, 5f), (root.LocalScale.X, root.Children[0].LocalScale.Y));
    }

    [Fact]
    public void An_animator_left_unsaid_runs_on_game_time()
    {
        // The smallest animated prototype: one state with just a name and no clip.
        var animator = Read("""{ "animator": { "states": [ { "name": "Idle" } ] }, "effect": { "kind": "Animated" } }""").Node.GetComponent<StateAnimator>()!;

        Assert.False(animator.UnscaledTime);
    }

    // A misspelt field anywhere in a prototype is named, wherever it stands.
    public static TheoryData<string, string> UnknownFields => new()
    {
        { """{ "image": { "colour": "#FFFFFF" }, "effect": { "kind": "Timer", "timer": 1 } }""", "effects.json: effects[0].prototype.image.colour: unknown field" },
        { """{ "text": { "size": 4 }, "effect": { "kind": "Timer", "timer": 1 } }""", "effects.json: effects[0].prototype.text.size: unknown field" },
        { """{ "canvasGroup": { "alpah": 1 }, "effect": { "kind": "Timer", "timer": 1 } }""", "effects.json: effects[0].prototype.canvasGroup.alpah: unknown field" },
        { """{ "particles": { "lifeTime": 1 }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.lifeTime: unknown field" },
        { """{ "animator": { "states": [ { "name": "Idle" } ], "speed": 2 }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.speed: unknown field" },
        { """{ "animator": { "states": [ { "name": "Idle", "looping": true } ] }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.states[0].looping: unknown field" },
        { """{ "animator": { "states": [ { "name": "Idle", "transitions": [ { "to": "Idle", "once": true } ] } ] }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.states[0].transitions[0].once: unknown field" },
        { """{ "animator": { "states": [ { "name": "Idle", "clip": { "tracks": [], "loop": true } } ] }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.states[0].clip.loop: unknown field" },
        { """{ "animator": { "states": [ { "name": "Idle", "clip": { "tracks": [ { "property": "LocalScaleX", "curve": 1, "node": "A" } ] } } ] }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.states[0].clip.tracks[0].node: unknown field" },
        { """{ "particles": { "sizeOverLifetime": { "keys": [[0, 1]], "tangent": "flat" } }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.sizeOverLifetime.tangent: unknown field" },
        { """{ "image": {}, "effect": { "kind": "CellBlow", "frames": { "generator": "burst", "count": 4, "duration": 0.1, "pixels": 64, "fps": 30 } } }""", "effects.json: effects[0].prototype.effect.frames.fps: unknown field" },
    };

    /// <summary>
    /// The rows go through the levels of a prototype, from an image down to a clip's track. Names
    /// are case-sensitive, so lifeTime is unknown beside lifetime, and a name valid in one object
    /// is not accepted in another: particles have looping, a state has loop.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnknownFields))]
    public void A_misspelt_field_is_named(string prototype, string expected)
    {
        // Only the start is compared, so the message may go on after the place and the reason.
        Assert.StartsWith(expected, Fault(prototype));
    }

    // Values the reader refuses, each with the place and the reason.
    public static TheoryData<string, string> Refused => new()
    {
        { """{ "size": [0, 5], "effect": { "kind": "Timer", "timer": 1 } }""", "effects.json: effects[0].prototype.size: must be a positive size [width, height]" },
        { """{ "size": [5, 0], "effect": { "kind": "Timer", "timer": 1 } }""", "effects.json: effects[0].prototype.size: must be a positive size [width, height]" },
        { """{ "size": [5, -1], "effect": { "kind": "Timer", "timer": 1 } }""", "effects.json: effects[0].prototype.size: must be a positive size [width, height]" },
        { """{ "children": [ { "effect": { "kind": "Timer", "timer": 1 } } ], "effect": { "kind": "Timer", "timer": 1 } }""", "effects.json: effects[0].prototype.children[0].effect: only the root of a prototype carries the effect" },
        { """{ "particles": { "colors": [] }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.colors: must list one or two colours" },
        { """{ "particles": { "colors": ["#FFFFFF", "#FFFFFF", "#FFFFFF"] }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.colors: must list one or two colours" },
        { """{ "particles": { "lifetime": [1, 2, 3] }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.lifetime: must be a number or a range [min, max]" },
        { """{ "particles": { "lifetime": "long" }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.lifetime: must be a number or a range [min, max]" },
        { """{ "particles": { "sizeOverLifetime": { "keys": [[0, 1]], "tangents": "round" } }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.sizeOverLifetime.tangents: must be \"smooth\", \"linear\" or \"flat\"" },
        { """{ "particles": { "sizeOverLifetime": "rising" }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.sizeOverLifetime: must be a number or a list of keys [time, value]" },
        { """{ "particles": { "sizeOverLifetime": [[0, 1, 2]] }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.sizeOverLifetime[0]: must be a key [time, value] or [time, value, inTangent, outTangent]" },
        { """{ "particles": { "sizeOverLifetime": [0, 1] }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.sizeOverLifetime[0]: must be a key [time, value] or [time, value, inTangent, outTangent]" },
        { """{ "particles": { "colorOverLifetime": [[0, "#FFFFFF", 1]] }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.colorOverLifetime[0]: must be a stop [time, \"#RRGGBBAA\"]" },
        { """{ "particles": { "colorOverLifetime": ["#FFFFFF"] }, "effect": { "kind": "Particle", "timer": 1 } }""", "effects.json: effects[0].prototype.particles.colorOverLifetime[0]: must be a stop [time, \"#RRGGBBAA\"]" },
        { """{ "animator": { "states": [ { "name": "Idle" }, { "name": "Idle" } ] }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.states[1].name: the animator has a state named \"Idle\" already" },
        { """{ "animator": { "default": "Gone", "states": [ { "name": "Idle" } ] }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.default: no state named \"Gone\"" },
        { """{ "animator": { "states": [ { "name": "" } ] }, "effect": { "kind": "Animated" } }""", "effects.json: effects[0].prototype.animator.states[0].name: must not be empty" },
        { """{ "image": {}, "effect": { "kind": "CellBlow", "frames": { "generator": "noise", "count": 4, "duration": 0.1, "pixels": 64 } } }""", "effects.json: effects[0].prototype.effect.frames.generator: unknown frame generator \"noise\" (expected one of: burst)" },
    };

    /// <summary>
    /// The place given is the innermost one at fault. The value [0, 1] for sizeOverLifetime is
    /// taken as a list of keys and not as a range, so the error points to its element 0. A key has
    /// two or four numbers, and the three of [0, 1, 2] are refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_out_of_its_shape_is_refused_with_its_place(string prototype, string expected)
    {
        Assert.StartsWith(expected, Fault(prototype));
    }

    [Fact]
    public void A_gradient_blends_its_stops_colours_as_well_as_their_alpha()
    {
        var gradient = Particles("\"colorOverLifetime\": [[0, \"#FF0000FF\"], [1, \"#0000FF00\"]]").ColorOverLifetime!;

        var middle = gradient.Evaluate(0.5f);
        // Red falls from 1 to 0, blue rises from 0 to 1 and alpha falls from 1 to 0, so all three
        // stand at 0.5 half way; green is 0 at both stops.
        Assert.Equal((0.5f, 0f, 0.5f, 0.5f), (MathF.Round(middle.R, 3), MathF.Round(middle.G, 3), MathF.Round(middle.B, 3), MathF.Round(middle.A, 3)));
    }

    [Fact]
    public void The_danger_section_sets_every_figure_of_the_warning()
    {
        // The file's danger section: from 6 cells to 2, pulses 1 to 3 a second, red, the ring a fifth bigger, 4 glows a cell wide.
        var danger = EffectContent.Read(ContentFile.Parse(EffectContent.FileName, EffectContentTests.WithScoreEntry(
            """{ "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }"""))).Danger;

        // The two pulse rates are one field in the file, [1, 3], and are split here into the slow
        // and the fast figure.
        Assert.Equal((6f, 2f, 1f, 3f, new Color(1f, 0f, 0f, 1f), 0.2f, 4, 1f),
            (danger.FromCells, danger.FullCells, danger.SlowPulse, danger.FastPulse, danger.Color, danger.RingGrowth, danger.Glows, danger.GlowCells));
    }

    // Misspelt fields at the top of the file, in an entry and in the danger section.
    public static TheoryData<string, string> UnknownOuterFields => new()
    {
        { "\"effects\": [", "\"effect\": [], \"effects\": [" },
        { "{ \"type\": \"Score\"", "{ \"kind\": 1, \"type\": \"Score\"" },
        { "\"fromCells\": 6", "\"fromCells\": 6, \"toCells\": 2" },
    };

    /// <summary>
    /// Each row edits the text of a valid file by replacing one fragment with the same fragment
    /// plus an extra field, so the added name is what makes the reader refuse it.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnknownOuterFields))]
    public void A_misspelt_field_outside_the_prototypes_is_named(string from, string to)
    {
        var json = EffectContentTests.WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }""");
        // Replace leaves the text unchanged when it finds nothing. This check reports a fragment
        // that no longer matches the file, instead of a puzzling missing exception.
        Assert.Contains(from, json);
        var error = Assert.Throws<ContentException>(() => EffectContent.Read(ContentFile.Parse(EffectContent.FileName, json.Replace(from, to))));

        Assert.Contains("unknown field", error.Message);
    }

    [Fact]
    public void The_pulse_needs_two_rates()
    {
        // The fragment must match the file's spacing exactly; otherwise the valid pulse stays and
        // Throws fails.
        var json = EffectContentTests.WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }""").Replace("\"pulse\": [1, 3]", "\"pulse\": [1]");
        var error = Assert.Throws<ContentException>(() => EffectContent.Read(ContentFile.Parse(EffectContent.FileName, json)));

        Assert.StartsWith("effects.json: danger.pulse: needs two numbers", error.Message);
    }

    [Fact]
    public void A_range_may_be_a_single_value_written_twice()
    {
        // Equal ends are accepted, so the minimum need not be below the maximum: [2, 2] gives the
        // same range as the number 2 would.
        Assert.Equal(new FloatRange(2f, 2f), Particles("\"lifetime\": [2, 2]").Lifetime);
    }
}
