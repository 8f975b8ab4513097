/*
 * Turns the JSON of the effects file into ready prototypes: node trees with their components,
 * wrapped in one EffectInfo per effect type. Read drives the work: it makes the sprites first,
 * gives them to a Reader that looks them up by name, collects the entries, and then reads the
 * danger and rank finish sections. The Reader walks each prototype from the root down and reads
 * the effect itself last, when the tree it acts on is complete. The static parsers for ranges,
 * curves and gradients serve the Reader, and the curve parser serves the rank finish section too.
 * The first fault throws, so a caller gets either complete content or none.
 */
using System.Numerics;
using System.Text.Json;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora.Content;

/// <summary>
/// The effect database read from content/effects.json: for every effect type one prototype (or a
/// list to pick from at random), each a small node tree with images, texts, particle systems and
/// animators, and the effect kind on its root. Sprites are named ones generated at start; the
/// burst frames are drawn from a few numbers. Every object is checked for unknown fields, so a
/// misspelt name is a fault rather than a silent default.
/// </summary>
public sealed class EffectContent
{
    public const string FileName = "effects.json";

    /// <summary>
    /// Each of these lists holds all the names one kind of object may carry. A new field has to be
    /// added here as well as where it is read, or RejectUnknown refuses it before the reading code
    /// is reached.
    /// </summary>
    private static readonly string[] EntryFields = ["type", "prototype", "prototypes"];
    private static readonly string[] NodeFields =
        ["name", "size", "position", "scale", "angle", "effect", "image", "text", "canvasGroup", "particles", "animator", "children"];
    private static readonly string[] ImageFields = ["sprite", "color", "calmAlpha"];
    private static readonly string[] TextFields = ["value", "fontSize", "color", "outline"];
    private static readonly string[] ParticleFields =
    [
        "sprite", "color", "max", "playOnEnable", "looping", "duration", "burst", "rate", "lifetime", "speed", "size",
        "colors", "direction", "spawnRadius", "angle", "spin", "gravity", "damping", "sizeOverLifetime",
        "colorOverLifetime", "world", "additive", "stretch",
    ];
    private static readonly string[] AnimatorFields = ["default", "unscaledTime", "states"];
    private static readonly string[] StateFields = ["name", "clip", "speed", "loop", "tags", "transitions"];
    private static readonly string[] ClipFields = ["length", "tracks"];
    private static readonly string[] TrackFields = ["path", "property", "curve"];
    private static readonly string[] TransitionFields = ["to", "when", "value", "whenFinished"];
    private static readonly string[] CurveFields = ["keys", "tangents"];
    private static readonly string[] FramesFields = ["generator", "count", "duration", "pixels"];

    /// <summary>
    /// The same dictionary the Reader looked sprites up in, so an image of a prototype and the
    /// entry of that name here share one Sprite object.
    /// </summary>
    private readonly Dictionary<string, Sprite> sprites;

    private static readonly string[] RankFinishFields = ["selectAngle", "selectScale", "selectDistance", "moveRotation", "moveDistance", "blowFrames"];

    private static readonly string[] DangerFields = ["fromCells", "fullCells", "pulse", "color", "ringGrowth", "glows", "glowCells"];

    private EffectContent(EffectDatabase database, RankFinishLook rankFinish, DangerLook danger, Dictionary<string, Sprite> sprites)
    {
        Database = database;
        RankFinish = rankFinish;
        Danger = danger;
        this.sprites = sprites;
    }

    public EffectDatabase Database { get; }

    /// <summary>The rank goal's finishing sequence: the winning cell's curves and the burst at the finish cell.</summary>
    public RankFinishLook RankFinish { get; }

    /// <summary>The warning as the head nears the finish: where it starts and peaks, its pulse and its look.</summary>
    public DangerLook Danger { get; }

    /// <summary>The named sprites the effects draw with.</summary>
    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;

    /// <summary>Reads and checks the file in the content folder; every fault is a ContentException.</summary>
    public static EffectContent Load(string contentDirectory) => Read(ContentFile.Load(contentDirectory, FileName));

    /// <summary>Reads the database; each effect type must have exactly one entry.</summary>
    public static EffectContent Read(ContentNode root)
    {
        root.RejectUnknown(["effects", "rankFinish", "danger"]);
        // The sprites must exist before any entry is read, because prototypes resolve their sprite
        // names while they are being built.
        var sprites = MakeSprites();
        var reader = new Reader(sprites);
        var entries = new List<EffectInfo>();
        var seen = new HashSet<EffectType>();
        var list = root.Required("effects");
        foreach (var item in list.NonEmptyItems())
        {
            item.RejectUnknown(EntryFields);
            var typeNode = item.Required("type");
            var type = typeNode.AsEnum<EffectType>();
            // Add returns false for a type met before, so the second entry is the one blamed, at
            // its own type field.
            if (!seen.Add(type)) throw typeNode.Fault($"effect type {type} has an entry already");
            entries.Add(reader.Entry(item, type));
        }
        // With the duplicate check above, this leaves one entry for each value of EffectType. A
        // new value in the enum therefore makes the file fail to load until it gets an entry.
        foreach (var type in Enum.GetValues<EffectType>())
            if (!seen.Contains(type)) throw list.Fault($"has no entry for effect type {type}");
        var danger = ReadDanger(root.Required("danger"));
        return new EffectContent(new EffectDatabase(entries), ReadRankFinish(root.Required("rankFinish")), danger, sprites);
    }

    private static DangerLook ReadDanger(ContentNode node)
    {
        node.RejectUnknown(DangerFields);
        float from = node.Required("fromCells").AsFloatInRange(0f, 100f);
        var fullNode = node.Required("fullCells");
        float full = fullNode.AsFloatInRange(0f, 100f);
        // Equal distances are refused too, so there is a span above zero between the start of the
        // warning and its peak: 6 and 2 pass, 2 and 2 do not. A fromCells of 0 can't pass, since
        // fullCells has no room below it.
        if (full >= from) throw fullNode.Fault($"must be below fromCells ({Format(from)}): the warning grows as the head nears");
        var pulse = node.Required("pulse");
        if (pulse.Count != 2) throw pulse.Fault("needs two numbers: pulses a second as the warning starts and at its strongest");
        return new DangerLook
        {
            FromCells = from,
            FullCells = full,
            SlowPulse = pulse[0].AsFloatInRange(0f, 20f),
            FastPulse = pulse[1].AsFloatInRange(0f, 20f),
            Color = node.Required("color").AsColor(),
            RingGrowth = node.Required("ringGrowth").AsFloatInRange(0f, 2f),
            Glows = node.Required("glows").AsIntInRange(0, 64),
            GlowCells = node.Required("glowCells").AsFloatInRange(0f, 10f),
        };
    }

    /// <summary>
    /// The invariant culture writes 2.5 with a point on every machine, as the number stands in the
    /// JSON.
    /// </summary>
    private static string Format(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// All six fields are required. The five curves go through the same parser as the effects'
    /// curves, so a plain number is accepted for each as a constant. The frames use the Reader's
    /// static method, which needs no sprites and so no Reader instance.
    /// </summary>
    private static RankFinishLook ReadRankFinish(ContentNode node)
    {
        node.RejectUnknown(RankFinishFields);
        return new RankFinishLook
        {
            SelectAngle = Curve(node.Required("selectAngle")),
            SelectScale = Curve(node.Required("selectScale")),
            SelectDistance = Curve(node.Required("selectDistance")),
            MoveRotation = Curve(node.Required("moveRotation")),
            MoveDistance = Curve(node.Required("moveDistance")),
            BlowFrames = Reader.Frames(node.Required("blowFrames"), "Finish blow"),
        };
    }

    /// <summary>
    /// The keys are the names the file may use for a sprite, compared by exact case, so "Glow" is
    /// not found. A sprite added here can be used at once and also appears in the fault message
    /// that lists the known names.
    /// </summary>
    private static Dictionary<string, Sprite> MakeSprites() => new(StringComparer.Ordinal)
    {
        ["glow"] = EffectSprites.Glow("glow", 128),
        ["halo"] = EffectSprites.Halo("halo", 256, 0.45f),
        ["dot"] = EffectSprites.Dot("dot", 32),
        ["ring"] = EffectSprites.Ring("ring", 256, 0.07f),
        ["star"] = EffectSprites.Star("star", 64),
        ["sparkle"] = EffectSprites.Sparkle("sparkle", 128),
    };

    /// <summary>Builds prototypes; one per file read, holding the sprites by name.</summary>
    private sealed class Reader(Dictionary<string, Sprite> sprites)
    {
        /// <summary>
        /// Gives a SimpleEffectInfo for a single prototype and a MultiEffectInfo for a list, even
        /// when that list holds one item.
        /// </summary>
        public EffectInfo Entry(ContentNode item, EffectType type)
        {
            bool one = item.TryGet("prototype", out var single);
            bool many = item.TryGet("prototypes", out var list);
            // The flags are equal when both fields are there or neither is, so this one test
            // catches both mistakes. Past it, exactly one of the two nodes is set.
            if (one == many) throw item.Fault("needs either \"prototype\" or \"prototypes\"");
            if (one) return new SimpleEffectInfo(type, Prototype(single));
            var effects = new List<Effect>();
            foreach (var prototype in list.NonEmptyItems()) effects.Add(Prototype(prototype));
            return new MultiEffectInfo(type, effects);
        }

        /// <summary>
        /// Builds the whole tree before the effect, since the effect's reader is given the root and
        /// can then find its components and children in place.
        /// </summary>
        private Effect Prototype(ContentNode node)
        {
            var root = Node(node, null);
            var effectNode = node.Required("effect");
            return EffectOn(root, effectNode);
        }

        /// <summary>
        /// Calls itself for the children. A null parent marks the root of a prototype, which
        /// changes the default name and decides whether an effect field is allowed.
        /// </summary>
        private Node Node(ContentNode item, Node? parent)
        {
            item.RejectUnknown(NodeFields);
            var node = new Node(item.String("name", parent == null ? "Effect" : "Node"));
            // Attaching comes before the layout fields, so the size, position, scale and angle
            // written below are set on a node that already has its parent.
            if (parent != null) node.SetParent(parent, worldPositionStays: false);
            if (item.TryGet("size", out var size)) node.SizeDelta = Positive(size);
            if (item.TryGet("position", out var position)) node.AnchoredPosition = position.AsVector2();
            if (item.TryGet("scale", out var scale))
            {
                var s = scale.AsVector2();
                // The file gives only the two flat axes; Z stays at 1 so that the scale leaves
                // depth unchanged.
                node.LocalScale = new Vector3(s.X, s.Y, 1f);
            }
            if (item.TryGet("angle", out var angle)) node.LocalAngle = angle.AsFloat();
            // The root and its descendants share one list of allowed fields, so RejectUnknown lets
            // an effect through at any depth. Without this test one on a child would be ignored
            // silently.
            if (parent != null && item.Has("effect")) throw item.Required("effect").Fault("only the root of a prototype carries the effect");

            if (item.TryGet("image", out var image)) AddImage(node, image);
            if (item.TryGet("text", out var text)) AddText(node, text);
            if (item.TryGet("canvasGroup", out var group))
            {
                group.RejectUnknown(["alpha"]);
                node.AddComponent<CanvasGroup>().Alpha = group.Required("alpha").AsFloatInRange(0f, 1f);
            }
            if (item.TryGet("particles", out var particles)) AddParticles(node, particles);
            if (item.TryGet("animator", out var animator)) AddAnimator(node, animator);
            // Each child attaches itself to this node through the parent argument, so the returned
            // node is not needed. Children are attached in the order of the file.
            if (item.TryGet("children", out var children))
                foreach (var child in children.Items()) Node(child, node);
            return node;
        }

        /// <summary>
        /// Both sides must be above zero: [100, 0] is refused just as [-5, 20] is.
        /// </summary>
        private static Vector2 Positive(ContentNode node)
        {
            var value = node.AsVector2();
            if (value.X <= 0f || value.Y <= 0f) throw node.Fault("must be a positive size [width, height]");
            return value;
        }

        private void AddImage(Node node, ContentNode item)
        {
            item.RejectUnknown(ImageFields);
            var image = node.AddComponent<Image>();
            // Not something the file can set: every image built here is left out of raycasts.
            image.RaycastTarget = false;
            if (item.TryGet("sprite", out var sprite)) image.Sprite = SpriteNamed(sprite);
            if (item.TryGet("color", out var color)) image.Color = color.AsColor();
            // The CalmDim component is added only when the field is present, so an image without
            // calmAlpha carries none, rather than one with a default share.
            if (item.TryGet("calmAlpha", out var calm)) node.AddComponent<CalmDim>().Share = calm.AsFloatInRange(0f, 1f);
        }

        private static void AddText(Node node, ContentNode item)
        {
            item.RejectUnknown(TextFields);
            var text = node.AddComponent<Text>();
            text.Value = item.String("value", "");
            // Without the field the component's own default size is assigned back to it. The range
            // applies only to sizes from the file.
            text.FontSize = item.TryGet("fontSize", out var size) ? size.AsFloatInRange(4f, 400f) : text.FontSize;
            if (item.TryGet("color", out var color)) text.Color = color.AsColor();
            if (item.TryGet("outline", out var outline)) text.OutlineColor = outline.AsColor();
        }

        /// <summary>
        /// A field that is missing leaves the component's own default in place. The four flags
        /// playOnEnable, looping, world and additive are the exception: they are written each time,
        /// as false when missing, whatever the component starts with.
        /// </summary>
        private void AddParticles(Node node, ContentNode item)
        {
            item.RejectUnknown(ParticleFields);
            var p = node.AddComponent<SpriteParticles>();
            if (item.TryGet("sprite", out var sprite)) p.Sprite = SpriteNamed(sprite);
            if (item.TryGet("color", out var color)) p.Color = color.AsColor();
            if (item.TryGet("max", out var max)) p.MaxParticles = max.AsIntInRange(1, 4096);
            p.PlayOnEnable = item.Bool("playOnEnable", false);
            p.Looping = item.Bool("looping", false);
            if (item.TryGet("duration", out var duration)) p.Duration = duration.AsFloatInRange(0f, 60f);
            if (item.TryGet("burst", out var burst)) p.BurstCount = burst.AsIntInRange(0, 4096);
            if (item.TryGet("rate", out var rate)) p.Rate = rate.AsFloatInRange(0f, 10000f);
            // The lower bound is just above zero, unlike those of speed and size, so no particle
            // is given a lifetime of 0.
            if (item.TryGet("lifetime", out var lifetime)) p.Lifetime = Range(lifetime, 0.001f, 60f);
            if (item.TryGet("speed", out var speed)) p.StartSpeed = Range(speed, 0f, 100000f);
            if (item.TryGet("size", out var size)) p.StartSize = Range(size, 0f, 10000f);
            if (item.TryGet("colors", out var colors))
            {
                if (colors.Count is < 1 or > 2) throw colors.Fault("must list one or two colours");
                p.StartColorA = colors[0].AsColor();
                // With one colour both ends are the same, which leaves no spread between them.
                // StartColorA has to be assigned first, as it is read back here.
                p.StartColorB = colors.Count == 2 ? colors[1].AsColor() : p.StartColorA;
            }
            if (item.TryGet("direction", out var direction)) p.Direction = Range(direction, -3600f, 3600f);
            if (item.TryGet("spawnRadius", out var radius)) p.SpawnRadius = radius.AsFloatInRange(0f, 10000f);
            if (item.TryGet("angle", out var angle)) p.StartAngle = Range(angle, -3600f, 3600f);
            if (item.TryGet("spin", out var spin)) p.AngularSpeed = Range(spin, -36000f, 36000f);
            if (item.TryGet("gravity", out var gravity)) p.Gravity = gravity.AsVector2();
            if (item.TryGet("damping", out var damping)) p.Damping = damping.AsFloatInRange(0f, 100f);
            if (item.TryGet("sizeOverLifetime", out var sizeCurve)) p.SizeOverLifetime = Curve(sizeCurve);
            if (item.TryGet("colorOverLifetime", out var gradient)) p.ColorOverLifetime = Gradient(gradient);
            p.SimulateInWorld = item.Bool("world", false);
            p.Additive = item.Bool("additive", false);
            if (item.TryGet("stretch", out var stretch)) p.SpeedStretch = stretch.AsFloatInRange(0f, 10f);
        }

        /// <summary>
        /// Works in two passes over the states, because a transition may name a state further down
        /// the list: "show" can lead to "hide" before "hide" has been read. The targets are checked
        /// only once all the states have been added.
        /// </summary>
        private static void AddAnimator(Node node, ContentNode item)
        {
            item.RejectUnknown(AnimatorFields);
            var animator = node.AddComponent<StateAnimator>();
            animator.UnscaledTime = item.Bool("unscaledTime", false);
            var states = item.Required("states");
            foreach (var state in states.NonEmptyItems())
            {
                var made = State(state);
                // Names must be unique within one animator, since transitions and the default
                // refer to a state by name alone. The test runs before the state is added, or it
                // would find itself.
                if (animator.States.Any(s => s.Name == made.Name)) throw state.Required("name").Fault($"the animator has a state named \"{made.Name}\" already");
                animator.AddState(made);
            }
            foreach (var state in states.Items())
                if (state.TryGet("transitions", out var transitions))
                    foreach (var transition in transitions.Items())
                    {
                        var to = transition.Required("to");
                        if (!animator.States.Any(s => s.Name == to.AsString())) throw to.Fault($"no state named \"{to.AsString()}\"");
                    }
            // Left out, the animator keeps the DefaultState it has after its states were added. A
            // given name must match a state exactly.
            if (item.TryGet("default", out var defaultState))
            {
                if (!animator.States.Any(s => s.Name == defaultState.AsString())) throw defaultState.Fault($"no state named \"{defaultState.AsString()}\"");
                animator.DefaultState = defaultState.AsString();
            }
        }

        /// <summary>
        /// Reads one state without looking at the others, so the targets of its transitions are
        /// still unchecked when it returns; AddAnimator does that afterwards. A state without a
        /// clip is allowed and gets null, and a missing speed means 1.
        /// </summary>
        private static MotionState State(ContentNode item)
        {
            item.RejectUnknown(StateFields);
            string name = item.String("name");
            if (name.Length == 0) throw item.Required("name").Fault("must not be empty");
            MotionClip? clip = item.TryGet("clip", out var clipNode) ? Clip(clipNode, name) : null;
            float speed = item.TryGet("speed", out var speedNode) ? speedNode.AsFloatInRange(0f, 100f) : 1f;
            var tags = new List<string>();
            if (item.TryGet("tags", out var tagList))
                foreach (var tag in tagList.Items()) tags.Add(tag.AsString());
            var transitions = new List<MotionTransition>();
            if (item.TryGet("transitions", out var transitionList))
                foreach (var transition in transitionList.Items())
                {
                    transition.RejectUnknown(TransitionFields);
                    // A missing "when" is passed on as null rather than as an empty name. For
                    // example {"to": "out", "when": "closed"} becomes a transition to "out" with
                    // the condition "closed", the value true and whenFinished false.
                    transitions.Add(new MotionTransition(
                        transition.String("to"),
                        transition.TryGet("when", out var when) ? when.AsString() : null,
                        transition.Bool("value", true),
                        transition.Bool("whenFinished", false)));
                }
            return new MotionState(name, clip, speed, item.Bool("loop", false), tags, transitions);
        }

        /// <summary>
        /// The clip has no name field of its own and takes the name of its state. At least one
        /// track is needed, and a track without a path gets an empty one.
        /// </summary>
        private static MotionClip Clip(ContentNode item, string stateName)
        {
            item.RejectUnknown(ClipFields);
            var tracks = new List<ClipTrack>();
            foreach (var track in item.Required("tracks").NonEmptyItems())
            {
                track.RejectUnknown(TrackFields);
                tracks.Add(new ClipTrack(track.String("path", ""), track.Required("property").AsEnum<ClipProperty>(), Curve(track.Required("curve"))));
            }
            // Null tells MotionClip that the file gave no length, which keeps that case apart from
            // an explicit 0.
            float? length = item.TryGet("length", out var lengthNode) ? lengthNode.AsFloatInRange(0f, 600f) : null;
            return new MotionClip(stateName, tracks, length);
        }

        /// <summary>
        /// Returns the shared sprite, not a new one, so any number of images and particle systems
        /// can use one name without another picture being made.
        /// </summary>
        private Sprite SpriteNamed(ContentNode node)
        {
            string name = node.AsString();
            if (sprites.TryGetValue(name, out var sprite)) return sprite;
            throw node.Fault($"unknown sprite \"{name}\" (expected one of: {string.Join(", ", sprites.Keys)})");
        }

        /// <summary>
        /// Picks the reader by an exact match of the kind's name in EffectKinds.All, so a new kind
        /// is added to that list and not here. The kind's reader receives this class's Curve,
        /// Frames and SpriteNamed as delegates, so its fields follow the same formats and give the
        /// same faults as the rest of the file.
        /// </summary>
        private Effect EffectOn(Node root, ContentNode item)
        {
            string kind = item.String("kind");
            foreach (var entry in EffectKinds.All)
            {
                if (entry.Name == kind) return entry.Read(new EffectReading(root, item, Curve, Frames, SpriteNamed));
            }
            throw item.Required("kind").Fault($"unknown effect kind \"{kind}\" (expected one of: {string.Join(", ", EffectKinds.All.Select(k => k.Name))})");
        }

        /// <summary>
        /// Static so that the rank finish section can use it as well. The caller supplies the name
        /// for the frames, because the file has no field for it.
        /// </summary>
        public static EffectFrame[] Frames(ContentNode item, string name)
        {
            item.RejectUnknown(FramesFields);
            var generator = item.Required("generator");
            if (generator.AsString() != "burst") throw generator.Fault($"unknown frame generator \"{generator.AsString()}\" (expected one of: burst)");
            int count = item.Required("count").AsIntInRange(2, 60);
            float duration = item.Required("duration").AsFloatInRange(0.001f, 10f);
            // The upper bounds together cap one animation at 60 frames of 512 pixels, about 15.7
            // million pixels if the frames are square.
            int pixels = item.Required("pixels").AsIntInRange(16, 512);
            return BurstFrames.Create(name, count, duration, pixels);
        }
    }

    /// <summary>A number for a constant, or [min, max].</summary>
    private static FloatRange Range(ContentNode node, float min, float max)
    {
        // The limits hold for the constant and for both ends of a pair. With limits 0 and 10, the
        // number 4 gives a constant, [2, 5] a range, [3, 3] passes as a range of no width, and [5,
        // 2] and [2, 11] are faults.
        if (node.Kind == JsonValueKind.Number) return FloatRange.Constant(node.AsFloatInRange(min, max));
        if (node.Kind != JsonValueKind.Array || node.Count != 2) throw node.Fault("must be a number or a range [min, max]");
        float low = node[0].AsFloatInRange(min, max), high = node[1].AsFloatInRange(min, max);
        if (high < low) throw node.Fault("must be a range [min, max] with min not above max");
        return new FloatRange(low, high);
    }

    /// <summary>
    /// A number for a constant; a list of keys [time, value] (smooth tangents) or [time, value, in, out];
    /// or {"keys": [...], "tangents": "smooth" | "linear" | "flat"}.
    /// </summary>
    private static AnimationCurve Curve(ContentNode node)
    {
        if (node.Kind == JsonValueKind.Number) return AnimationCurve.Constant(node.AsFloat());
        // A bare list of keys has no place for a tangent mode, so it is read as smooth; only the
        // object form can change that.
        string tangents = "smooth";
        var keysNode = node;
        if (node.Kind == JsonValueKind.Object)
        {
            node.RejectUnknown(CurveFields);
            keysNode = node.Required("keys");
            if (node.TryGet("tangents", out var tangentNode))
            {
                tangents = tangentNode.AsString();
                if (tangents is not ("smooth" or "linear" or "flat")) throw tangentNode.Fault("must be \"smooth\", \"linear\" or \"flat\"");
            }
        }
        // Tested after the object form has been unwrapped, so it catches both a curve that is,
        // say, a string and an object whose "keys" is not a list.
        if (keysNode.Kind != JsonValueKind.Array) throw keysNode.Fault("must be a number or a list of keys [time, value]");

        var times = new List<float>();
        var values = new List<float>();
        // Runs parallel to times and values. Null marks a key whose tangents have to be worked out
        // below, once its neighbours are known.
        var given = new List<(float In, float Out)?>();
        foreach (var key in keysNode.NonEmptyItems())
        {
            if (key.Kind != JsonValueKind.Array || key.Count is not (2 or 4))
                throw key.Fault("must be a key [time, value] or [time, value, inTangent, outTangent]");
            float time = key[0].AsFloat();
            // Equal times are refused as well as falling ones. The slopes below divide by the
            // difference of neighbouring times, which this keeps above zero.
            if (times.Count > 0 && time <= times[^1]) throw key[0].Fault("key times must increase");
            times.Add(time);
            values.Add(key[1].AsFloat());
            given.Add(key.Count == 4 ? (key[2].AsFloat(), key[3].AsFloat()) : null);
        }

        var keys = new Keyframe[times.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            // Tangents written on a key win over the curve's tangent mode, for that key only. Its
            // neighbours still use its time and value for their own slopes.
            if (given[i] is { } fixedTangents)
            {
                keys[i] = new Keyframe(times[i], values[i], fixedTangents.In, fixedTangents.Out);
                continue;
            }
            // The slopes of the segments before and after the key, with 0 where there is no such
            // segment. For the keys [0, 0], [1, 2], [3, 3] the middle key has 2 coming in and 0.5
            // going out, and linear mode uses that pair as it is.
            float slopeIn = i > 0 ? (values[i] - values[i - 1]) / (times[i] - times[i - 1]) : 0f;
            float slopeOut = i < keys.Length - 1 ? (values[i + 1] - values[i]) / (times[i + 1] - times[i]) : 0f;
            (float inTangent, float outTangent) = tangents switch
            {
                "flat" => (0f, 0f),
                "linear" => (slopeIn, slopeOut),
                _ => Smooth(i, keys.Length, times, values, slopeIn, slopeOut),
            };
            keys[i] = new Keyframe(times[i], values[i], inTangent, outTangent);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>Through the neighbours in the middle of a curve; along the one segment at its ends.</summary>
    private static (float, float) Smooth(int i, int count, List<float> times, List<float> values, float slopeIn, float slopeOut)
    {
        // A single key has no segment to follow, so it is flat.
        if (count == 1) return (0f, 0f);
        if (i == 0) return (slopeOut, slopeOut);
        if (i == count - 1) return (slopeIn, slopeIn);
        // Both sides get one slope, so the curve passes through the key without a corner. For the
        // keys [0, 0], [1, 2], [3, 3] the middle slope is (3 - 0) / (3 - 0) = 1, while the first
        // key takes 2 and the last 0.5 from their only segments.
        float slope = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
        return (slope, slope);
    }

    /// <summary>A list of stops [time, "#RRGGBBAA"].</summary>
    private static Gradient Gradient(ContentNode node)
    {
        // Gradient takes colour and alpha as separate keys, so each stop of the file is split into
        // one of each at the same time. The two arrays therefore have equal length and matching
        // times.
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        foreach (var stop in node.NonEmptyItems())
        {
            if (stop.Kind != JsonValueKind.Array || stop.Count != 2) throw stop.Fault("must be a stop [time, \"#RRGGBBAA\"]");
            // Times are fractions from 0 to 1, not seconds. Unlike curve keys, stops are not
            // compared with the one before, so they go to Gradient in the order of the file.
            float time = stop[0].AsFloatInRange(0f, 1f);
            var color = stop[1].AsColor();
            colors.Add(new GradientColorKey(color, time));
            alphas.Add(new GradientAlphaKey(color.A, time));
        }
        return new Gradient(colors.ToArray(), alphas.ToArray());
    }
}
