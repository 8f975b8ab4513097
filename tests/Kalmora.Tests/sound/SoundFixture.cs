using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

/// <summary>
/// A loaded scene with a pool, a sound manager on the scene's silent device and a small database:
/// ManualMerge a 0.4 s clip, AutoMerge two 0.2 s variants, Explosion a 3 s clip, MenuMusic a
/// looping 2 s clip, ClickButton a 0.1 s clip. Explosion can be left out to test a missing type.
/// </summary>
internal sealed class SoundFixture
{
    /// <summary>A step that floats add exactly, so times land on whole frames.</summary>
    public const float Frame = 1f / 64f;

    public SoundFixture(bool withExplosion = true, MemorySettingsStore? store = null, bool load = true)
    {
        Scene = new Scene(new RecordingLog(), new SeededRandom(1));
        Device = (SilentAudioDevice)Scene.Audio;
        Pool = Scene.CreateNode("Pool").AddComponent<PoolManager>();
        var node = Scene.CreateNode("Sound");
        UiEmitter = node.CreateChild("UI").AddComponent<AudioEmitter>();
        Manager = node.AddComponent<SoundManager>();
        Manager.Mixer = Device.Mixer;
        Manager.PoolManager = Pool;
        Manager.UiSoundEmitter = UiEmitter;
        Manager.Settings = Store = store ?? new MemorySettingsStore();

        EffectPrototype = Prototype("Effect", volume: 0.8f, pitch: 1f, spatialBlend: 0f, loop: false);
        MusicPrototype = Prototype("Music", volume: 0.6f, pitch: 1f, spatialBlend: 0f, loop: true);
        MusicPrototype.OutputGroup = AudioMixerGroup.Music;
        var entries = new List<SoundInfo>
        {
            new(SoundType.ManualMerge, EffectPrototype, [Clip("pop", 0.4f)]),
            new(SoundType.AutoMerge, EffectPrototype, [Clip("pluck a", 0.2f), Clip("pluck b", 0.2f)]),
            new(SoundType.MenuMusic, MusicPrototype, [Clip("music", 2f)]),
            new(SoundType.ClickButton, EffectPrototype, [Clip("click", 0.1f)]),
        };
        if (withExplosion) entries.Add(new(SoundType.Explosion, EffectPrototype, [Clip("explosion", 3f)]));
        Manager.DatabaseManager = new SoundDatabase(entries);
        if (load) Scene.Load();
    }

    public Scene Scene { get; }
    public SilentAudioDevice Device { get; }
    public PoolManager Pool { get; }
    public SoundManager Manager { get; }
    public AudioEmitter UiEmitter { get; }
    public MemorySettingsStore Store { get; }
    public AudioEmitter EffectPrototype { get; }
    public AudioEmitter MusicPrototype { get; }

    public AudioMixer Mixer => Device.Mixer;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Emitters of the prototype parked in the pool.</summary>
    public int Parked(AudioEmitter prototype) => Pool.GetCollection(Pool.GetIdentifier(prototype.Node)).PassiveList.Count;

    public List<int> QueuedIds()
    {
        var ids = new List<int>();
        Manager.GetQueuedIds(ids);
        return ids;
    }

    public float Decibels(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out float value), $"{parameter} is not exposed");
        return value;
    }

    /// <summary>A silent mono clip of the given length at 1000 samples a second.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new short[(int)MathF.Round(seconds * 1000f)]);

    public static AudioEmitter Prototype(string name, float volume, float pitch, float spatialBlend, bool loop)
    {
        var emitter = new Node(name).AddComponent<AudioEmitter>();
        emitter.Volume = volume;
        emitter.Pitch = pitch;
        emitter.SpatialBlend = spatialBlend;
        emitter.Loop = loop;
        return emitter;
    }
}
