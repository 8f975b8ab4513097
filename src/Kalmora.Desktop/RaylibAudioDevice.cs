/*
 * Turns play requests into integer handles backed by native sounds and streams. StartVoice finds
 * or loads the clip's entry, takes a slot from it, marks the slot with the new handle and records
 * a Voice under that handle. The other voice calls look the handle up, and do nothing or answer
 * false or 0 when it is gone. Nothing announces the end of a one-shot: its slot is reclaimed when
 * Find or TakeSound next notices that the library has stopped playing it. Dispose unloads the
 * native objects, after which StartVoice returns 0.
 */
using System.Runtime.InteropServices;
using Kalmora.Platform;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// Plays voices through the audio library's device. Each clip is loaded once as a sound; a clip
/// heard several times at once plays on aliases of it (they share the samples). Looping voices
/// play on streams instead, which the library repeats without a gap; streams are fed once a frame
/// by <see cref="Update"/>. A voice is heard at its volume times its mixer group's gain.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly FrameClock clock;
    private readonly Dictionary<AudioClip, ClipVoices> clips = new();
    /// <summary>
    /// Holds a value copy of each voice, so a change made through "with" counts only once it is
    /// stored back under the handle.
    /// </summary>
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<StreamSlot> streams = new();
    /// <summary>
    /// Kept in a field so that Dispose unsubscribes the same delegate the constructor subscribed.
    /// </summary>
    private readonly Action mixerChanged;
    /// <summary>
    /// Incremented before use, so the first handle is 1 and 0 stays free to mean "not started" to
    /// callers and "no owner" in the slots.
    /// </summary>
    private int lastHandle;
    private bool disposed;

    public RaylibAudioDevice(FrameClock clock, AudioMixer? mixer = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        Mixer = mixer ?? new AudioMixer();
        mixerChanged = ApplyAllVolumes;
        Mixer.OnChanged += mixerChanged;
    }

    public AudioMixer Mixer { get; }
    public bool IsSilent => false;

    public int StartVoice(AudioClip clip, AudioMixerGroup group, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed) return 0;
        var entry = GetEntry(clip);
        int handle = ++lastHandle;
        var voice = new Voice(entry, -1, null, group, volume, pitch, 0.0, clock.UnscaledTime);
        if (loop)
        {
            var stream = TakeStream(entry);
            // The handle number is already used up here, which only leaves a gap; no voice was
            // recorded, so there is nothing to undo.
            if (stream == null) return 0;
            stream.Owner = handle;
            voice = voice with { Stream = stream };
            // Volume and pitch go in before playback starts, because a reused slot still carries
            // the settings of its previous voice.
            Apply(voice);
            Raylib.PlayMusicStream(stream.Music);
        }
        else
        {
            int index = TakeSound(entry);
            if (index < 0) return 0;
            entry.Owners[index] = handle;
            voice = voice with { SoundIndex = index };
            Apply(voice);
            Raylib.PlaySound(entry.Sounds[index]);
        }
        voices.Add(handle, voice);
        return handle;
    }

    public void StopVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var state)) return;
        if (state.Stream is { } stream) Raylib.StopMusicStream(stream.Music);
        else Raylib.StopSound(state.Entry.Sounds[state.SoundIndex]);
        Release(voice, state);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var state)) return;
        state = state with { Volume = volume };
        voices[voice] = state;
        Apply(state);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var state)) return;
        float now = clock.UnscaledTime;
        // Banks the clip time covered at the old pitch before switching; otherwise the new pitch
        // would be applied to the whole time since the start.
        state = state with { Pitch = pitch, Played = Played(state, now), Since = now };
        voices[voice] = state;
        Apply(state);
    }

    public bool IsVoicePlaying(int voice) => Find(voice, out _);

    public float GetVoiceTime(int voice)
    {
        if (!Find(voice, out var state)) return 0f;
        if (state.Stream is { } stream) return Raylib.GetMusicTimePlayed(stream.Music);
        // A sound's position is reckoned from the clock rather than read from the library, so it
        // is capped at the clip's length in case the clock runs ahead of the playback.
        return (float)Math.Min(Played(state, clock.UnscaledTime), state.Entry.Clip.Length);
    }

    public void Update()
    {
        // Streams without an owner stay loaded for reuse but need no feeding.
        for (int i = 0; i < streams.Count; i++)
            if (streams[i].Owner != 0) Raylib.UpdateMusicStream(streams[i].Music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Mixer.OnChanged -= mixerChanged;
        // With the voices gone, later calls on old handles find nothing and never reach the
        // unloaded sounds.
        voices.Clear();
        foreach (var entry in clips.Values)
        {
            // Aliases go before the sound whose samples they share.
            for (int i = entry.Sounds.Count - 1; i >= 1; i--)
            {
                Raylib.StopSound(entry.Sounds[i]);
                Raylib.UnloadSoundAlias(entry.Sounds[i]);
            }
            Raylib.StopSound(entry.Sounds[0]);
            Raylib.UnloadSound(entry.Sounds[0]);
        }
        clips.Clear();
        foreach (var stream in streams)
        {
            Raylib.StopMusicStream(stream.Music);
            Raylib.UnloadMusicStream(stream.Music);
            // Freed only after the unload, since the stream reads from this memory until then.
            NativeMemory.Free(stream.Data);
        }
        streams.Clear();
    }

    // ---- voices -----------------------------------------------------------------------------

    private bool Find(int voice, out Voice state)
    {
        if (!voices.TryGetValue(voice, out state)) return false;
        bool playing = state.Stream is { } stream
            ? Raylib.IsMusicStreamPlaying(stream.Music)
            : Raylib.IsSoundPlaying(state.Entry.Sounds[state.SoundIndex]);
        if (playing) return true;
        Release(voice, state);
        return false;
    }

    private void Release(int voice, in Voice state)
    {
        if (state.Stream is { } stream)
        {
            // The slot is cleared only while it still carries this handle, so a release cannot
            // take it from another voice. Playback is not stopped here; StopVoice does that first.
            if (stream.Owner == voice) stream.Owner = 0;
        }
        else if (state.Entry.Owners[state.SoundIndex] == voice)
        {
            state.Entry.Owners[state.SoundIndex] = 0;
        }
        voices.Remove(voice);
    }

    private void Apply(in Voice state)
    {
        float gain = Mixer.VoiceGain(state.Group, state.Volume);
        if (state.Stream is { } stream)
        {
            Raylib.SetMusicVolume(stream.Music, gain);
            Raylib.SetMusicPitch(stream.Music, state.Pitch);
        }
        else
        {
            var sound = state.Entry.Sounds[state.SoundIndex];
            Raylib.SetSoundVolume(sound, gain);
            Raylib.SetSoundPitch(sound, state.Pitch);
        }
    }

    private void ApplyAllVolumes()
    {
        foreach (var pair in voices) Apply(pair.Value);
    }

    /// <summary>
    /// Seconds of the clip covered so far: what was banked at Since plus the time since then
    /// multiplied by the pitch. Two seconds at pitch 1 followed by three at pitch 2 give 2 + 3 * 2
    /// = 8.
    /// </summary>
    private static double Played(in Voice state, float now) => state.Played + (now - state.Since) * (double)state.Pitch;

    // ---- clips ------------------------------------------------------------------------------

    private ClipVoices GetEntry(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var entry)) return entry;
        entry = new ClipVoices(clip, WavEncoder.Encode(clip));
        var wave = Raylib.LoadWaveFromMemory(".wav", entry.Wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the decoded wave can go at once.
        Raylib.UnloadWave(wave);
        entry.Sounds.Add(sound);
        entry.Owners.Add(0);
        // The entry is kept even when the sound failed to load, so the clip is not encoded and
        // loaded again at each start; TakeSound then answers -1.
        clips.Add(clip, entry);
        return entry;
    }

    /// <summary>A sound of the clip that no voice is using (one whose voice has ended is free), making an alias when all are busy.</summary>
    private int TakeSound(ClipVoices entry)
    {
        if (!Raylib.IsSoundValid(entry.Sounds[0])) return -1;
        for (int i = 0; i < entry.Sounds.Count; i++)
        {
            int owner = entry.Owners[i];
            if (owner == 0) return i;
            if (!Raylib.IsSoundPlaying(entry.Sounds[i]))
            {
                // The ended voice is dropped before its slot changes hands; its old handle would
                // otherwise report on and control the new voice's sound.
                voices.Remove(owner);
                entry.Owners[i] = 0;
                return i;
            }
        }
        // Sounds and Owners grow together and never shrink before Dispose, so a stored SoundIndex
        // stays right. With indices 0 and 1 both playing, a third start gets 2; if 1 has ended, it
        // gets 1 instead.
        entry.Sounds.Add(Raylib.LoadSoundAlias(entry.Sounds[0]));
        entry.Owners.Add(0);
        return entry.Sounds.Count - 1;
    }

    /// <summary>A looping stream of the clip that no voice is using, made when there is none.</summary>
    private StreamSlot? TakeStream(ClipVoices entry)
    {
        foreach (var slot in entry.Streams)
            if (slot.Owner == 0) return slot;

        // The stream reads its file image while it plays, so the image lives in memory that does
        // not move until the stream is unloaded.
        var data = (byte*)NativeMemory.Alloc((nuint)entry.Wav.Length);
        entry.Wav.AsSpan().CopyTo(new Span<byte>(data, entry.Wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, entry.Wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            // No slot owns the memory yet, so Dispose would not find it.
            NativeMemory.Free(data);
            return null;
        }
        music.Looping = true;
        var created = new StreamSlot(music, data);
        entry.Streams.Add(created);
        // Listed twice: the entry's list serves reuse by the same clip, this one serves Update and
        // Dispose.
        streams.Add(created);
        return created;
    }

    private sealed class ClipVoices(AudioClip clip, byte[] wav)
    {
        public AudioClip Clip { get; } = clip;
        /// <summary>
        /// The encoded image stays for the life of the entry because each new stream copies it.
        /// </summary>
        public byte[] Wav { get; } = wav;

        /// <summary>The loaded sound first, then its aliases.</summary>
        public List<Sound> Sounds { get; } = new();

        /// <summary>The voice each sound plays, 0 for none.</summary>
        public List<int> Owners { get; } = new();

        public List<StreamSlot> Streams { get; } = new();
    }

    private sealed class StreamSlot(Music music, byte* data)
    {
        public Music Music { get; } = music;
        public byte* Data { get; } = data;
        public int Owner { get; set; }
    }

    /// <summary>
    /// A voice uses either a sound, with Stream null, or a stream, with SoundIndex -1; test Stream
    /// before indexing Sounds. Played is in clip seconds as of Since, which is in unscaled clock
    /// time.
    /// </summary>
    private readonly record struct Voice(
        ClipVoices Entry, int SoundIndex, StreamSlot? Stream, AudioMixerGroup Group, float Volume, float Pitch, double Played, float Since);
}
