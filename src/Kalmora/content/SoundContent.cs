/*
 * Builds a SoundDatabase from content nodes, checking ranges and field names on the way. Read
 * takes the sounds in file order and gives each to ReadSound, which sets up an emitter on a node
 * of its own and gathers the clips. One dictionary of clips is passed through all the sounds of a
 * read, so sharing works across sounds as well as within one. The combo chain and danger settings
 * are read after the sounds, and both are required.
 */
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.SoundSystem.Synth;

namespace Kalmora.Content;

/// <summary>
/// Reads the sound database from <c>sounds.json</c>: per sound type its emitter settings (mixer
/// group, volume, pitch, spatial blend, looping) and the synthesised clips one is picked from per
/// play. Clips are rendered when first played (from the sound cache when one is given); equal
/// recipes share one clip.
/// </summary>
public static class SoundContent
{
    public const string FileName = "sounds.json";

    private static readonly string[] RootFields = ["sounds", "comboChain", "danger"];
    private static readonly string[] ChainFields = ["stepSemitones", "highestPitch"];
    private static readonly string[] DangerFields = ["volume", "pitch"];
    private static readonly string[] SoundFields = ["soundType", "group", "volume", "pitch", "spatialBlend", "loop", "clips"];
    private static readonly string[] ClipFields = ["recipe", "frequency", "seed"];

    public static SoundDatabase Load(string contentRoot, SoundCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        return Read(ContentFile.Load(contentRoot, FileName), cache);
    }

    public static SoundDatabase Read(ContentNode root, SoundCache? cache = null)
    {
        root.RejectUnknown(RootFields);
        var sounds = root.Required("sounds");
        var entries = new List<SoundInfo>();
        // Remembers where each type was first listed, so the fault for a duplicate can point to
        // that place.
        var seen = new Dictionary<SoundType, string>();
        // Sharing rests on SoundRecipeSettings comparing by recipe, frequency and seed; a new
        // setting that changes the sound must take part in that comparison.
        var rendered = new Dictionary<SoundRecipeSettings, AudioClip>();
        foreach (var item in sounds.NonEmptyItems())
        {
            item.RejectUnknown(SoundFields);
            var typeNode = item.Required("soundType");
            var type = typeNode.AsEnum<SoundType>();
            if (seen.TryGetValue(type, out string? first)) throw typeNode.Fault($"{type} is already listed at {first}");
            seen.Add(type, item.Path);
            entries.Add(ReadSound(item, type, rendered, cache));
        }
        return new SoundDatabase(entries)
        {
            ChainPitch = ReadChain(root.Required("comboChain")),
            Danger = ReadDanger(root.Required("danger")),
        };
    }

    private static ChainPitch ReadChain(ContentNode node)
    {
        node.RejectUnknown(ChainFields);
        // A step of 0 is accepted, and the highest pitch cannot be below 1.
        return new ChainPitch
        {
            StepSemitones = node.Required("stepSemitones").AsFloatInRange(0f, 12f),
            HighestPitch = node.Required("highestPitch").AsFloatInRange(1f, AudioEmitter.MaxPitch),
        };
    }

    private static DangerSound ReadDanger(ContentNode node)
    {
        node.RejectUnknown(DangerFields);
        var volume = Range(node.Required("volume"), 0f, 1f);
        var pitch = Range(node.Required("pitch"), AudioEmitter.MinPitch, AudioEmitter.MaxPitch);
        return new DangerSound { QuietestVolume = volume.Low, LoudestVolume = volume.High, LowestPitch = pitch.Low, HighestPitch = pitch.High };
    }

    /// <summary>A [from, to] pair within min..max, from at most to.</summary>
    private static (float Low, float High) Range(ContentNode node, float min, float max)
    {
        // Checked before indexing, so a pair of the wrong length gets this message. Equal numbers
        // pass: [0.5, 0.5] gives a fixed value.
        if (node.Count != 2) throw node.Fault("needs two numbers, [from, to]");
        float low = node[0].AsFloatInRange(min, max);
        float high = node[1].AsFloatInRange(min, max);
        if (low > high) throw node.Fault("the first number must not be above the second");
        return (low, high);
    }

    private static SoundInfo ReadSound(ContentNode item, SoundType type, Dictionary<SoundRecipeSettings, AudioClip> rendered, SoundCache? cache)
    {
        // The node is there to carry the emitter, which holds the sound's settings; it is given no
        // parent here.
        var prototype = new Node("Sound " + type);
        var emitter = prototype.AddComponent<AudioEmitter>();
        emitter.OutputGroup = item.Required("group").AsEnum<AudioMixerGroup>();
        // Left out, volume and pitch are 1, the spatial blend is 0 and the sound does not loop.
        emitter.Volume = item.TryGet("volume", out var volume) ? volume.AsFloatInRange(0f, 1f) : 1f;
        emitter.Pitch = item.TryGet("pitch", out var pitch) ? pitch.AsFloatInRange(AudioEmitter.MinPitch, AudioEmitter.MaxPitch) : 1f;
        emitter.SpatialBlend = item.TryGet("spatialBlend", out var blend) ? blend.AsFloatInRange(0f, 1f) : 0f;
        emitter.Loop = item.Bool("loop", false);

        var clips = new List<AudioClip>();
        foreach (var clipNode in item.Required("clips").NonEmptyItems())
        {
            var settings = ReadRecipe(clipNode);
            if (!rendered.TryGetValue(settings, out var clip))
            {
                // The clip is named after the sound that first uses the recipe and its place
                // there, so a type's second clip ends in " 2". Later sounds that share the clip
                // get it under that first name.
                clip = SoundSynth.Deferred(settings, type + " " + (clips.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), cache);
                rendered.Add(settings, clip);
            }
            // Also reached for a clip that was found, so a recipe listed twice in one sound takes
            // two places in its list.
            clips.Add(clip);
        }
        return new SoundInfo(type, emitter, clips);
    }

    /// <summary>
    /// A frequency or seed the recipe does not use is refused rather than ignored. The unused value
    /// stays at 0 or 1, so two entries of the same unpitched recipe other than Explosion have equal
    /// settings and share a clip.
    /// </summary>
    private static SoundRecipeSettings ReadRecipe(ContentNode node)
    {
        node.RejectUnknown(ClipFields);
        var recipe = node.Required("recipe").AsEnum<SoundRecipe>();
        bool pitched = recipe is SoundRecipe.Pop or SoundRecipe.Pluck or SoundRecipe.Drone;
        float frequency = 0f;
        if (pitched) frequency = node.Required("frequency").AsFloatInRange(SoundSynth.MinFrequency, SoundSynth.MaxFrequency);
        else if (node.Has("frequency")) throw node.Required("frequency").Fault($"is only used by Pop, Pluck and Drone, not by {recipe}");

        int seed = 1;
        // The seed is optional and defaults to 1, so an Explosion without one shares its clip with
        // an Explosion that writes seed 1.
        if (recipe == SoundRecipe.Explosion) seed = node.Int("seed", 1);
        else if (node.Has("seed")) throw node.Required("seed").Fault($"is only used by Explosion, not by {recipe}");
        return new SoundRecipeSettings(recipe, frequency, seed);
    }
}
