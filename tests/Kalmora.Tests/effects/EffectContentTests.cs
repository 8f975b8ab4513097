/*
 * Checks effect content from its JSON text through to the objects built from it. `Shipped` loads
 * the file on disk, whose effects are run in an `EffectFixture` scene or have their frames
 * measured. The other tests hand `EffectContent.Read` text assembled by the helpers, which put one
 * entry or section under test into an otherwise valid file. That text drives the error-message
 * table, the finishing-sequence curves and the entry with several prototypes. The error paths
 * expected in the table depend on where the helpers place the entry under test.
 */
using System.Numerics;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora.Tests.Effects;

public sealed class EffectContentTests
{
    /// <summary>
    /// The search gets two starting directories, the application's base directory and the current
    /// one. The null check makes a failed search stop here with a plain assertion instead of
    /// passing null on to `Load`.
    /// </summary>
    private static EffectContent Shipped()
    {
        var root = ContentDirectory.Find(EffectContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory);
        Assert.NotNull(root);
        return EffectContent.Load(root);
    }

    /// <summary>
    /// The loop takes its types from the enum, so a value added to `EffectType` is covered without
    /// touching this test: it needs a shipped entry, must show without a frame being stepped, and
    /// must end within the simulated three seconds unless it is FinishGlow.
    /// </summary>
    [Fact]
    public void Every_shipped_effect_shows_at_once_and_goes_by_itself_except_the_glow_its_creator_removes()
    {
        var content = Shipped();
        var fx = new EffectFixture([.. content.Database.Entities]);
        var cell = fx.Canvas.CreateChild("Cell");
        var ids = new Dictionary<EffectType, int>();
        foreach (var type in Enum.GetValues<EffectType>())
        {
            // These three are created on the cell as their pivot, so they have a moving node to
            // follow below; the others get a fixed point.
            int id = type is EffectType.FinishGlow or EffectType.StartTail or EffectType.Stars
                ? fx.Manager.CreateUI(type, cell)
                : fx.Manager.CreateUI(type, new Vector3(0f, 100f, 0f));
            Assert.True(id > 0, $"{type} was not created");
            // `ActiveInHierarchy` also fails when an ancestor is inactive, which the node's own
            // flag would not reveal. No frame is stepped between the creation and this check.
            Assert.True(fx.Manager.TryGetEffect(id, out var effect) && effect.Node.ActiveInHierarchy, $"{type} is not showing");
            ids[type] = id;
        }
        // The argument's type matters as much as its value: the score effects take an int, while
        // CellBlow takes a float. `TrySetup` returns false on a mismatch, so writing 255 instead
        // of 255f would fail here.
        Assert.True(fx.Manager.TrySetup(ids[EffectType.Score], 64));
        Assert.True(fx.Manager.TrySetup(ids[EffectType.SuperScore], 2048));
        Assert.True(fx.Manager.TrySetup(ids[EffectType.CellBlow], 255f));
        Assert.Equal("+64", fx.EffectOf<ScoreEffect>(ids[EffectType.Score]).Field!.Value);

        // With the fixture's step of 1/64 s, 192 steps make exactly 3 seconds of game time. The
        // cell moves 2 units before each step and ends at x = 382, so effects on a pivot run out
        // while their pivot is in motion.
        for (int i = 0; i < 3 * 64; i++)
        {
            cell.AnchoredPosition = new Vector2(i * 2f, 0f);
            fx.Step();
        }

        // Comparing whole sequences checks both sides at once: the glow is still live and no other
        // id is.
        Assert.Equal([ids[EffectType.FinishGlow]], ids.Values.Where(fx.Manager.IsEffectLive));
        // `Distinct` counts effects rather than reports, so this asks that all ids but the glow's
        // were reported taken away at least once.
        Assert.Equal(ids.Count - 1, fx.Deactivated.Distinct().Count());
    }

    [Fact]
    public void The_burst_frames_are_drawn_at_start_and_fill_out_and_fade()
    {
        // The casts are part of the check: they throw if the shipped CellBlow entry holds a list
        // of prototypes or an effect of another class.
        var blow = (CellBlowEffect)((SimpleEffectInfo)Shipped().Database.GetInfo(EffectType.CellBlow)).Effect;

        Assert.InRange(blow.Frames.Count, 8, 12);
        // Gives the share of pixels that are more than about half opaque. A pixel takes four bytes
        // with alpha last, so pixel 2 has its alpha at byte 11. In a 32 x 32 sprite, 154 of 1024
        // such pixels give 0.1504, which just passes the 0.15 limit below; 153 would not.
        float Opaque(Sprite s) => Enumerable.Range(0, s.Width * s.Height).Count(i => s.Pixels[i * 4 + 3] > 128) / (float)(s.Width * s.Height);
        float first = Opaque(blow.Frames[0].Sprite), last = Opaque(blow.Frames[^1].Sprite);
        Assert.True(first > 0.15f, $"the first frame covers only {first:P0}");
        Assert.True(last < 0.02f, $"the last frame still covers {last:P0}");
    }

    /// <summary>A valid file in which the entry for Score is replaced by the one given.</summary>
    internal static string WithScoreEntry(string entry)
    {
        // Score is left out here because the caller supplies that entry; each remaining type gets
        // the smallest entry the reader accepts. Without these fillers, the reader would report a
        // missing type instead of the fault under test.
        var others = Enum.GetValues<EffectType>().Where(t => t != EffectType.Score)
            .Select(t => $$"""{ "type": "{{t}}", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }""");
        // The given entry comes first, so its faults are reported under effects[0] and the fillers
        // start at index 1. With the `$$` prefix single braces are literal JSON, and only double
        // braces insert a value.
        return $$"""{ "effects": [ {{entry}}, {{string.Join(", ", others)}} ], "rankFinish": {{RankFinish}}, "danger": {{Danger}} }""";
    }

    /// <summary>
    /// Used both to build the file and as the search text when a test swaps or removes the section.
    /// `Replace` leaves the text unchanged if it finds no match, so `WithScoreEntry` must insert
    /// this constant verbatim.
    /// </summary>
    private const string RankFinish = """
        { "selectAngle": [[0, 0], [1, 360]], "selectScale": 1, "selectDistance": [[0, 0], [1, 1]],
          "moveRotation": 0, "moveDistance": [[0, 0], [1, 1]],
          "blowFrames": { "generator": "burst", "count": 4, "duration": 0.05, "pixels": 32 } }
        """;

    /// <summary>
    /// Also serves as search text: the fullCells case replaces this whole section with an altered
    /// copy, which relies on the spelling "fullCells": 2 found here.
    /// </summary>
    private const string Danger = """
        { "fromCells": 6, "fullCells": 2, "pulse": [1, 3], "color": "#FF0000", "ringGrowth": 0.2, "glows": 4, "glowCells": 1 }
        """;

    /// <summary>A valid file whose finishing-sequence section is the one given.</summary>
    private static string WithRankFinish(string section) =>
        WithScoreEntry($$"""{ "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }""").Replace(RankFinish, section);

    /// <summary>
    /// A child node carrying text, as a Score effect refuses a text on the prototype's root. Score
    /// entries that should get past that check include it among their children.
    /// </summary>
    private const string ScoreText = """{ "name": "Field", "text": { "fontSize": 60 } }""";

    /// <summary>
    /// Each row pairs a JSON text with the beginning of the message it must cause: file name, path
    /// to the field, then the fault. Some expectations stop inside a list of allowed names, so
    /// names can be added after that point without breaking the row. Several rows also fix which
    /// fault is reported first: the first text lacks rankFinish too, yet the missing effect type is
    /// named, and the last lacks blowFrames, yet the unknown moveSpeed is named. In the duplicate
    /// row Spark stands at index 0 and again at 7, and the later one is blamed.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        {
            """{ "effects": [ { "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } } ] }""",
            "effects.json: effects: has no entry for effect type SuperScore"
        },
        {
            WithScoreEntry("""{ "type": "Spark", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }"""),
            "effects.json: effects[7].type: effect type Spark has an entry already"
        },
        {
            WithScoreEntry("""{ "type": "Sparkle", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }"""),
            "effects.json: effects[0].type: unknown value \"Sparkle\""
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "sise": [1, 2], "effect": { "kind": "Timer", "timer": 1 } } }"""),
            "effects.json: effects[0].prototype.sise: unknown field (expected one of: name, size,"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Wobble" } } }"""),
            "effects.json: effects[0].prototype.effect.kind: unknown effect kind \"Wobble\""
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Timer" } } }"""),
            "effects.json: effects[0].prototype.effect.timer: missing field"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "text": {}, "effect": { "kind": "Score", "timer": 1 } } }"""),
            "effects.json: effects[0].prototype.effect.kind: a Score effect's text must be on a child of the prototype's root"
        },
        {
            WithScoreEntry($$"""{ "type": "Score", "prototype": { "effect": { "kind": "Score", "timer": -1 }, "children": [{{ScoreText}}] } }"""),
            "effects.json: effects[0].prototype.effect.timer: must be between 0 and 600, not -1"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "image": { "sprite": "moon" }, "effect": { "kind": "Timer", "timer": 1 } } }"""),
            "effects.json: effects[0].prototype.image.sprite: unknown sprite \"moon\" (expected one of: glow, halo, dot, ring, star, sparkle)"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Particle", "timer": 1 } } }"""),
            "effects.json: effects[0].prototype.effect.kind: a Particle effect needs a particle system in its prototype"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "children": [ { "particles": { "lifetime": [2, 1] } } ], "effect": { "kind": "Particle", "timer": 1 } } }"""),
            "effects.json: effects[0].prototype.children[0].particles.lifetime: must be a range [min, max] with min not above max"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "animator": { "states": [ { "name": "Idle", "transitions": [ { "to": "Gone" } ] } ] }, "effect": { "kind": "Animated" } } }"""),
            "effects.json: effects[0].prototype.animator.states[0].transitions[0].to: no state named \"Gone\""
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "animator": { "states": [ { "name": "Start" } ] }, "effect": { "kind": "Animated" } } }"""),
            "effects.json: effects[0].prototype.effect.kind: an Animated effect's animator needs a state named \"Idle\""
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "animator": { "states": [ { "name": "Idle", "clip": { "tracks": [ { "property": "LocalScaleX", "curve": [[0, 1], [0, 2]] } ] } } ] }, "effect": { "kind": "Animated" } } }"""),
            "effects.json: effects[0].prototype.animator.states[0].clip.tracks[0].curve[1][0]: key times must increase"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "image": {}, "effect": { "kind": "CellBlow", "frames": { "generator": "burst", "count": 1, "duration": 0.1, "pixels": 64 } } } }"""),
            "effects.json: effects[0].prototype.effect.frames.count: must be between 2 and 60, not 1"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } }, "prototypes": [] }"""),
            "effects.json: effects[0]: needs either \"prototype\" or \"prototypes\""
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }""").Replace(", \"rankFinish\": " + RankFinish, ""),
            "effects.json: rankFinish: missing field"
        },
        {
            WithScoreEntry("""{ "type": "Score", "prototype": { "effect": { "kind": "Timer", "timer": 1 } } }""").Replace(Danger, Danger.Replace("\"fullCells\": 2", "\"fullCells\": 6")),
            "effects.json: danger.fullCells: must be below fromCells (6): the warning grows as the head nears"
        },
        {
            WithRankFinish("""{ "selectAngle": [[0, 0], [1, 360]], "selectScale": 1, "selectDistance": 1, "moveRotation": 0, "moveDistance": [[1, 0], [0, 1]], "blowFrames": {} }"""),
            "effects.json: rankFinish.moveDistance[1][0]: key times must increase"
        },
        {
            WithRankFinish("""{ "selectAngle": 0, "selectScale": 1, "selectDistance": 1, "moveRotation": 0, "moveDistance": 1 }"""),
            "effects.json: rankFinish.blowFrames: missing field"
        },
        {
            WithRankFinish("""{ "selectAngle": 0, "selectScale": 1, "selectDistance": 1, "moveRotation": 0, "moveDistance": 1, "moveSpeed": 2 }"""),
            "effects.json: rankFinish.moveSpeed: unknown field (expected one of: selectAngle,"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_content_names_the_file_the_field_and_the_fault(string json, string expected)
    {
        // Parsing and reading both happen inside the delegate, so a fault may surface in either
        // step. `Assert.Throws` accepts exactly `ContentException`, not a derived type.
        var error = Assert.Throws<ContentException>(() => EffectContent.Read(ContentFile.Parse(EffectContent.FileName, json)));

        Assert.StartsWith(expected, error.Message);
    }

    /// <summary>
    /// Replacing the section with itself yields the plain valid file. The values checked below
    /// therefore come from the `RankFinish` constant and must change along with it.
    /// </summary>
    [Fact]
    public void The_finishing_sequence_section_sets_the_rank_goals_five_curves_and_burst_frames()
    {
        var look = EffectContent.Read(ContentFile.Parse(EffectContent.FileName, WithRankFinish(RankFinish))).RankFinish;
        var controller = new Kalmora.LevelSystem.VictoryConditionSystem.RankVictoryConditionController();

        look.Apply(controller);

        // The angle runs from 0 at time 0 to 360 at time 1, so halfway it is 180; the last
        // argument allows a deviation of 1.
        Assert.Equal(180f, controller.SelectAngleCurve.Evaluate(0.5f), 1f);
        // A bare number in the JSON stands for a constant curve, so the sampling time is arbitrary
        // here and on the next line.
        Assert.Equal(1f, controller.SelectScaleCurve.Evaluate(0.3f));
        Assert.Equal(0f, controller.MoveRotationCurve.Evaluate(0.7f));
        // The 4 comes from "count" and the width of 32 from "pixels" in the section's blowFrames.
        Assert.Equal(4, controller.FinishBlowEffectFrames.Length);
        Assert.All(controller.FinishBlowEffectFrames, frame => Assert.Equal(32, frame.Sprite!.Width));
    }

    /// <summary>
    /// The key "prototypes" leads to a `MultiEffectInfo` where "prototype" gives a single-effect
    /// entry. Different names and timers show that the file's order is kept and that each prototype
    /// holds its own settings.
    /// </summary>
    [Fact]
    public void A_list_of_prototypes_becomes_an_entry_that_picks_among_them()
    {
        var json = WithScoreEntry($$"""
            { "type": "Score", "prototypes": [
                { "name": "Small", "effect": { "kind": "Score", "timer": 1 }, "children": [{{ScoreText}}] },
                { "name": "Big", "effect": { "kind": "Score", "timer": 2 }, "children": [{{ScoreText}}] } ] }
            """);

        var info = EffectContent.Read(ContentFile.Parse(EffectContent.FileName, json)).Database.GetInfo(EffectType.Score);

        var multi = Assert.IsType<MultiEffectInfo>(info);
        Assert.Equal(["Small", "Big"], multi.Effects.Select(e => e.Node.Name));
        Assert.Equal([1f, 2f], multi.Effects.Select(e => ((ScoreEffect)e).Timer));
    }
}
