/*
 * Checks how the sound file becomes a SoundDatabase, both for the shipped content and for small
 * JSON texts written in the tests. Shipped finds the real file on disk and loads it, so those
 * tests fail when the content itself breaks a rule. Read parses a text directly, which lets a test
 * pin one sharing rule or one error message without touching the disk. The crossing rate helpers
 * estimate pitch from the samples, so clips can be compared by how they sound and not by their
 * recipe's numbers.
 */
using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.SoundSystem.Synth;

namespace Kalmora.Tests.Sound;

public sealed class SoundContentTests
{
    private static SoundDatabase Shipped()
    {
        // Both the test binaries' folder and the current directory are offered as places to look,
        // and a null result fails the test before anything is loaded.
        var root = ContentDirectory.Find(SoundContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory);
        Assert.NotNull(root);
        return SoundContent.Load(root);
    }

    [Fact]
    public void The_shipped_sounds_cover_every_type_with_looping_music_and_several_merge_variants()
    {
        var database = Shipped();

        // Going through the enum means a newly added SoundType is checked here too and needs its
        // own entry in the shipped file.
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var info = database.GetInfo(type);
            var emitter = info.SourcePrototype;
            bool music = type == SoundType.MenuMusic;
            // MenuMusic alone goes to the Music group, so that it can be muted apart from the
            // effects; MenuMusic and Danger are the only types that loop.
            Assert.Equal(music ? AudioMixerGroup.Music : AudioMixerGroup.Sounds, emitter.OutputGroup);
            Assert.Equal(music || type == SoundType.Danger, emitter.Loop);
            Assert.InRange(emitter.Volume, 0.2f, 1f);
            // Rate and channel count are compared as a pair, so each clip must be mono at the
            // synthesiser's own rate.
            Assert.All(info.Clips, clip => Assert.Equal((SoundSynth.SampleRate, 1), (clip.SampleRate, clip.Channels)));
            Assert.Null(emitter.Scene); // a prototype, outside any scene
        }
        Assert.True(database.GetInfo(SoundType.ManualMerge).Clips.Count >= 3);
        Assert.True(database.GetInfo(SoundType.AutoMerge).Clips.Count >= 3);
        Assert.True(database.GetInfo(SoundType.MenuMusic).Clips[0].Length >= 20f);
    }

    [Fact]
    public void Combo_merges_sound_higher_than_dragged_merges()
    {
        var database = Shipped();

        // Comparing the lowest combo clip with the highest dragged one proves that the two ranges
        // do not overlap, whichever variants are picked at play time.
        float highestDragged = HighestCrossingRate(database.GetInfo(SoundType.ManualMerge));
        float lowestCombo = LowestCrossingRate(database.GetInfo(SoundType.AutoMerge));

        Assert.True(lowestCombo > highestDragged, $"the lowest combo sound crosses zero {lowestCombo} times a second, the highest dragged one {highestDragged}");
    }

    [Fact]
    public void Equal_recipes_share_one_rendered_clip()
    {
        // The same recipe and frequency appear twice within one entry and once in another entry
        // that has its own pitch and blend. Pitch and blend belong to the emitter, so they must
        // not split the shared clip.
        var database = Read("""
            { "sounds": [
              { "soundType": "ManualMerge", "group": "Sounds", "clips": [ { "recipe": "Pop", "frequency": 440 }, { "recipe": "Pop", "frequency": 440 } ] },
              { "soundType": "AutoMerge", "group": "Sounds", "pitch": 1.5, "spatialBlend": 0.25, "clips": [ { "recipe": "Pop", "frequency": 440 } ] }
            ],
              "comboChain": { "stepSemitones": 3, "highestPitch": 1.5 },
              "danger": { "volume": [0.1, 0.9], "pitch": [0.8, 1.2] } }
            """);

        var manual = database.GetInfo(SoundType.ManualMerge);
        var auto = database.GetInfo(SoundType.AutoMerge);
        // Assert.Same compares references: equal samples in two separate clips would not pass.
        Assert.Same(manual.Clips[0], manual.Clips[1]);
        Assert.Same(manual.Clips[0], auto.Clips[0]);
        // The AutoMerge entry gives neither volume nor loop, so this also pins their defaults, 1
        // and false.
        Assert.Equal((1f, 1.5f, 0.25f, false), (auto.SourcePrototype.Volume, auto.SourcePrototype.Pitch, auto.SourcePrototype.SpatialBlend, auto.SourcePrototype.Loop));
        Assert.Equal(new ChainPitch { StepSemitones = 3f, HighestPitch = 1.5f }, database.ChainPitch);
        // Each pair in the file is ordered low to high: volume [0.1, 0.9] gives the quietest 0.1
        // and the loudest 0.9.
        Assert.Equal(new DangerSound { QuietestVolume = 0.1f, LoudestVolume = 0.9f, LowestPitch = 0.8f, HighestPitch = 1.2f }, database.Danger);
    }

    /// <summary>
    /// Each row pairs a faulty text with its full message: file name, path to the field, then the
    /// fault. Indexes count from zero, so a repeated type in the second entry is reported at
    /// sounds[1] and points back to sounds[0]. Many rows also leave out comboChain and danger, yet
    /// the expected message names only the fault in sounds. The row with the reversed danger volume
    /// therefore needs a valid comboChain and valid sounds, so that danger is what gets reported.
    /// </summary>
    [Theory]
    [InlineData("""{ }""", "sounds.json: sounds: missing field")]
    [InlineData("""{ "sounds": [] }""", "sounds.json: sounds: must not be empty")]
    [InlineData("""{ "sounds": [ { "soundType": "Boom", "group": "Sounds", "clips": [ { "recipe": "Click" } ] } ] }""",
        "sounds.json: sounds[0].soundType: unknown value \"Boom\" (expected one of: MenuMusic, ClickButton, ManualMerge, AutoMerge, ComboChain, Explosion, Danger)")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "clips": [ { "recipe": "Click" } ] }, { "soundType": "ClickButton", "group": "Sounds", "clips": [ { "recipe": "Click" } ] } ] }""",
        "sounds.json: sounds[1].soundType: ClickButton is already listed at sounds[0]")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "clips": [ { "recipe": "Click" } ] } ] }""", "sounds.json: sounds[0].group: missing field")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Loud", "clips": [ { "recipe": "Click" } ] } ] }""",
        "sounds.json: sounds[0].group: unknown value \"Loud\" (expected one of: Master, Music, Sounds)")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "volume": 1.5, "clips": [ { "recipe": "Click" } ] } ] }""",
        "sounds.json: sounds[0].volume: must be between 0 and 1, not 1.5")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "loop": "yes", "clips": [ { "recipe": "Click" } ] } ] }""",
        "sounds.json: sounds[0].loop: must be true or false, not the text \"yes\"")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "clips": [] } ] }""", "sounds.json: sounds[0].clips: must not be empty")]
    [InlineData("""{ "sounds": [ { "soundType": "ManualMerge", "group": "Sounds", "clips": [ { "recipe": "Pop" } ] } ] }""",
        "sounds.json: sounds[0].clips[0].frequency: missing field")]
    [InlineData("""{ "sounds": [ { "soundType": "ManualMerge", "group": "Sounds", "clips": [ { "recipe": "Pop", "frequency": 10 } ] } ] }""",
        "sounds.json: sounds[0].clips[0].frequency: must be between 40 and 4000, not 10")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "clips": [ { "recipe": "Click", "frequency": 900 } ] } ] }""",
        "sounds.json: sounds[0].clips[0].frequency: is only used by Pop, Pluck and Drone, not by Click")]
    [InlineData("""{ "sounds": [ { "soundType": "Explosion", "group": "Sounds", "clips": [ { "recipe": "Explosion", "seed": 1.5 } ] } ] }""",
        "sounds.json: sounds[0].clips[0].seed: must be a whole number, not the number 1.5")]
    [InlineData("""{ "sounds": [ { "soundType": "Explosion", "group": "Sounds", "clips": [ { "recipe": "Thunder" } ] } ] }""",
        "sounds.json: sounds[0].clips[0].recipe: unknown value \"Thunder\" (expected one of: Click, Pop, Pluck, Explosion, Drone, MenuMusic)")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "volumme": 0.5, "clips": [ { "recipe": "Click" } ] } ] }""",
        "sounds.json: sounds[0].volumme: unknown field (expected one of: soundType, group, volume, pitch, spatialBlend, loop, clips)")]
    [InlineData("""{ "sounds": [ { "soundType": "ManualMerge", "group": "Sounds", "clips": [ { "recipe": "Pop", "frequency": 440, "frequencey": 450 } ] } ] }""",
        "sounds.json: sounds[0].clips[0].frequencey: unknown field (expected one of: recipe, frequency, seed)")]
    [InlineData("""{ "music": [], "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "clips": [ { "recipe": "Click" } ] } ] }""",
        "sounds.json: music: unknown field (expected one of: sounds, comboChain, danger)")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "clips": [ { "recipe": "Click" } ] } ], "comboChain": { "stepSemitones": 2, "highestPitch": 2 }, "danger": { "volume": [0.9, 0.1], "pitch": [1, 1] } }""",
        "sounds.json: danger.volume: the first number must not be above the second")]
    [InlineData("""{ "sounds": [ { "soundType": "ClickButton", "group": "Sounds", "clips": [ { "recipe": "Click" } ] } ], "comboChain": { "stepSemitones": 2, "highestPitch": 2 } }""",
        "sounds.json: danger: missing field")]
    [InlineData("""{ "sounds": [ { "soundType": "Danger", "group": "Sounds", "clips": [ { "recipe": "Drone" } ] } ] }""",
        "sounds.json: sounds[0].clips[0].frequency: missing field")]
    public void Broken_sound_files_name_the_field_and_the_fault(string json, string message)
    {
        // Assert.Throws accepts this exact exception type only, so a raw JSON or cast exception
        // escaping the reader fails the row.
        var error = Assert.Throws<ContentException>(() => Read(json));

        // The whole text is compared, so changing a message, or adding a value to an enum or a
        // field to a list that a message prints, means updating the rows above.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_file_that_is_missing_or_not_json_is_reported_as_such()
    {
        // The random name keeps test runs that overlap out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "kalmora-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Loading comes before the file is written, while the folder exists but is empty; the
            // same folder then serves for the broken file.
            var missing = Assert.Throws<ContentException>(() => SoundContent.Load(folder));
            File.WriteAllText(Path.Combine(folder, SoundContent.FileName), "{ \"sounds\": [ ");
            var broken = Assert.Throws<ContentException>(() => SoundContent.Load(folder));

            Assert.Equal("sounds.json: file not found", missing.Message);
            // Only the start is pinned, up to the line number; the rest of the position is left
            // open.
            Assert.StartsWith("sounds.json: is not valid JSON (line 1", broken.Message);
        }
        finally
        {
            // Runs even when an assertion above throws, so a failed test leaves no folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Passes the real file name along with the text, which is why the expected messages begin with
    /// "sounds.json".
    /// </summary>
    private static SoundDatabase Read(string json) => SoundContent.Read(ContentFile.Parse(SoundContent.FileName, json));

    private static float LowestCrossingRate(SoundInfo info) => info.Clips.Min(CrossingRate);

    private static float HighestCrossingRate(SoundInfo info) => info.Clips.Max(CrossingRate);

    /// <summary>Zero crossings a second over the first tenth of a second, where the note is loudest.</summary>
    private static float CrossingRate(AudioClip clip)
    {
        // A tenth of the sample rate equals a tenth of a second only for a mono clip. A clip
        // shorter than that makes the slice throw.
        var samples = clip.Samples[..(clip.SampleRate / 10)];
        int crossings = 0;
        // Counts sign changes between neighbours, with zero taken as positive: -3, 0, 5 is one
        // crossing, and silence gives none.
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        // Scales the tenth of a second up to a full one. A pure 440 Hz tone crosses zero twice a
        // period, so about 88 crossings give 880, twice its frequency.
        return crossings * 10f;
    }
}
