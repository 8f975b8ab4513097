using System.Numerics;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.SoundSystem;

/// <summary>
/// Plays every sound of the game. Tracked plays (playbacks) run on pooled emitters, get an id that is
/// never reused in a run, and are cleaned up by the frame pass once their clip has ended or they were
/// stopped; crossfades move from one playback to a new one. The playback records are pooled, so a
/// play makes no garbage once the pool has grown to the number of sounds heard at once; crossfades
/// name their playbacks by id, never holding a record that may since serve another play. Expiry and
/// crossfades run on real (unscaled) time, so they go on while the game is paused. The master, music
/// and sound levels are mixer parameters in decibels, set from 0..1 levels that are kept in the
/// settings store.
/// </summary>
public sealed class SoundManager : Component
{
    public const int MaxSoundHandlesPerUpdate = 20;
    public const int MaxCrossfadeHandlesPerUpdate = 20;
    public const float MinDecibelLevel = -80f;
    public const string MasterVolumeKey = "MasterVolume";
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>How far the music is turned down while the player is away from the window.</summary>
    public const float DuckDecibels = -18f;

    /// <summary>The share of its level a ducked sound keeps: <see cref="DuckDecibels"/> as a gain.</summary>
    public static readonly float DuckShare = MathF.Pow(10f, DuckDecibels / 20f);

    private static readonly SoundDatabase EmptyDatabase = new(Array.Empty<SoundInfo>());

    private readonly HashSet<int> deletePlaybackIdSet = new();
    private readonly Dictionary<int, Playback> activePlaybackMap = new();
    private readonly Queue<Playback> playbackQueue = new();
    private readonly Stack<Playback> freePlaybacks = new();
    private readonly Queue<Crossfade> crossfadeQueue = new();
    [Authored] private AudioMixer? mixer;
    [Authored] private AudioEmitter? uiSoundEmitter;
    [Authored, Required] private PoolManager poolManager = null!;
    [Authored] private SoundDatabase? databaseManager;
    [Authored] private ISettingsStore? settings;
    private bool soundStatus;
    private float curMasterVolume;
    private float curMusicVolume;
    private float curSoundVolume;
    private bool inited;
    private bool musicDucked;

    /// <summary>The mixer holding "MasterVolume", "MusicVolume" and "SoundVolume"; the scene's device mixer when not set.</summary>
    public AudioMixer? Mixer
    {
        get => mixer;
        set => mixer = value;
    }

    /// <summary>Plays the untracked interface sounds.</summary>
    public AudioEmitter? UiSoundEmitter
    {
        get => uiSoundEmitter;
        set => uiSoundEmitter = value;
    }

    public PoolManager PoolManager
    {
        get => poolManager;
        set => poolManager = value;
    }

    public SoundDatabase? DatabaseManager
    {
        get => databaseManager;
        set => databaseManager = value;
    }

    /// <summary>Where the levels are kept; a store that lasts only this run when not set.</summary>
    public ISettingsStore? Settings
    {
        get => settings;
        set => settings = value;
    }

    /// <summary>The music level, 0..1 (values outside are held at the ends).</summary>
    public float MusicVolume
    {
        get
        {
            Init();
            return curMusicVolume;
        }
        set
        {
            ApplyMusicVolume(value);
            Store.Save();
        }
    }

    /// <summary>The level of all other sounds, 0..1 (values outside are held at the ends).</summary>
    public float SoundVolume
    {
        get
        {
            Init();
            return curSoundVolume;
        }
        set
        {
            ApplySoundVolume(value);
            Store.Save();
        }
    }

    /// <summary>
    /// Sets the music level as <see cref="MusicVolume"/> does, the mixer at once, but leaves the
    /// store unsaved: a slider being dragged changes the level every frame and saves when let go.
    /// </summary>
    public void PreviewMusicVolume(float level) => ApplyMusicVolume(level);

    /// <summary>The same for the sounds' level.</summary>
    public void PreviewSoundVolume(float level) => ApplySoundVolume(level);

    private ISettingsStore Store => settings ??= new MemorySettingsStore();

    private AudioMixer? ActiveMixer => mixer ??= Scene is { } scene ? scene.Audio.Mixer : null;

    // ---- levels -----------------------------------------------------------------------------

    /// <summary>Loads the stored levels, once.</summary>
    public void Init()
    {
        if (inited) return;
        var store = Store;
        ApplySoundStatus(store.GetInt(MasterVolumeKey, 1) == 1);
        ApplyMusicVolume(StoredLevel(store, MusicVolumeKey));
        ApplySoundVolume(StoredLevel(store, SoundVolumeKey));
        inited = true;
        store.Save();
    }

    /// <summary>
    /// A level kept in the store; one the game never writes (outside 0..1, or not a number) reads as
    /// full level, the default, with one warning, and is written over as the level applied.
    /// </summary>
    private float StoredLevel(ISettingsStore store, string key)
    {
        float level = store.GetFloat(key, 1f);
        if (level is >= 0f and <= 1f) return level;
        Scene?.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "settings: '{0}' holds {1}, outside 0..1; the default 1 is used", key, level));
        return 1f;
    }

    public bool GetEnableSoundStatus() => soundStatus;

    /// <summary>Switches all sound on or off.</summary>
    public void SetEnableSoundsStatus(bool status)
    {
        ApplySoundStatus(status);
        Store.Save();
    }

    /// <summary>0 gives <see cref="MinDecibelLevel"/>; any other level v gives 20 log10(v), so 1 is 0 dB and 0.5 about -6.02 dB.</summary>
    public static float VolumeNormalizeToDecibel(float level) =>
        IsApproximatelyZero(level) ? MinDecibelLevel : 20f * MathF.Log10(level);

    private static bool IsApproximatelyZero(float value) => MathF.Abs(value) < float.Epsilon * 8f;

    private void ApplySoundStatus(bool status)
    {
        soundStatus = status;
        curMasterVolume = status ? 1f : 0f;
        ActiveMixer?.SetFloat(MasterVolumeKey, VolumeNormalizeToDecibel(curMasterVolume));
        Store.SetInt(MasterVolumeKey, status ? 1 : 0);
    }

    private void ApplyMusicVolume(float level)
    {
        curMusicVolume = Level(level);
        SetMusicMixer();
        Store.SetFloat(MusicVolumeKey, curMusicVolume);
    }

    /// <summary>
    /// The music turned down by <see cref="DuckDecibels"/> while the player is away from the window;
    /// the stored level stays as the player set it.
    /// </summary>
    public bool MusicDucked
    {
        get => musicDucked;
        set
        {
            Init();
            musicDucked = value;
            SetMusicMixer();
        }
    }

    private void SetMusicMixer()
    {
        float decibels = VolumeNormalizeToDecibel(curMusicVolume);
        if (musicDucked) decibels = Math.Max(MinDecibelLevel, decibels + DuckDecibels);
        ActiveMixer?.SetFloat(MusicVolumeKey, decibels);
    }

    private void ApplySoundVolume(float level)
    {
        curSoundVolume = Level(level);
        ActiveMixer?.SetFloat(SoundVolumeKey, VolumeNormalizeToDecibel(curSoundVolume));
        Store.SetFloat(SoundVolumeKey, curSoundVolume);
    }

    // A level comes from the settings file too: anything outside 0..1 (or not a number) must not
    // turn into a gain above full scale or a mixer value that is not a number.
    private static float Level(float level) => float.IsNaN(level) ? 0f : Math.Clamp(level, 0f, 1f);

    // ---- playing ----------------------------------------------------------------------------

    /// <summary>A tracked play with the emitter at the world origin.</summary>
    public int Play(SoundType type, float additionalClipLength) => StartPlayback(type, additionalClipLength).Id;

    /// <summary>
    /// A tracked play of one given clip of the type (its first by default), drawing nothing from the
    /// game's random source: the feedback sounds that come and go with play (a chain of combos, the
    /// warning at the finish) leave the game's own draws, and so its play, as they were.
    /// </summary>
    public int PlayClip(SoundType type, float additionalClipLength, int clip = 0)
    {
        var database = databaseManager ?? EmptyDatabase;
        var info = database.GetInfo(type);
        var clips = info.Clips;
        var chosen = new RuntimeSoundInfo(clips[Math.Clamp(clip, 0, clips.Count - 1)], info.SourcePrototype);
        return StartPlayback(chosen, additionalClipLength).Id;
    }

    /// <summary>A tracked play at a world position.</summary>
    public int Play(SoundType type, Vector3 position, float additionalClipLength)
    {
        var playback = StartPlayback(type, additionalClipLength);
        playback.sourceInstance.Node.Position = position;
        return playback.Id;
    }

    /// <summary>A tracked play whose emitter follows a node.</summary>
    public int Play(SoundType type, Node target, float additionalClipLength)
    {
        ArgumentNullException.ThrowIfNull(target);
        var playback = StartPlayback(type, additionalClipLength);
        playback.targetTransform = target;
        playback.sourceInstance.Node.Position = target.Position;
        return playback.Id;
    }

    /// <summary>Plays a random clip of the type once on the interface emitter; not tracked.</summary>
    public void PlayOneShotUI(SoundType type)
    {
        var info = GetSoundInfo(type);
        uiSoundEmitter?.PlayOneShot(info.Clip);
    }

    /// <summary>Starts the type and fades from the playback to it over the given real seconds; -1 (and nothing starts) when the playback is not active.</summary>
    public int CrossfadeTo(int playbackId, SoundType type, float time)
    {
        if (!activePlaybackMap.TryGetValue(playbackId, out var from)) return -1;
        var to = StartPlayback(type, 0f);
        // At progress 0 the new sound is silent; left at its own volume it would sound at full
        // level until the first crossfade pass.
        to.sourceInstance.Volume = 0f;
        crossfadeQueue.Enqueue(new Crossfade(time, from.Id, to.Id));
        return to.Id;
    }

    public RuntimeSoundInfo GetSoundInfo(SoundType type)
    {
        var database = databaseManager ?? EmptyDatabase;
        return database.GetInfo(type).GetRuntimeSoundInfo(Scene!.Random);
    }

    private Playback StartPlayback(SoundType type, float additionalClipLength)
    {
        int id = Scene!.Ids<SoundManager>().Next();
        return StartPlayback(id, GetSoundInfo(type), additionalClipLength);
    }

    private Playback StartPlayback(RuntimeSoundInfo info, float additionalClipLength) =>
        StartPlayback(Scene!.Ids<SoundManager>().Next(), info, additionalClipLength);

    private Playback StartPlayback(int id, RuntimeSoundInfo info, float additionalClipLength)
    {
        var pool = poolManager;
        var emitter = pool.GetFromPool(info.SourcePrototype)
            ?? throw new InvalidOperationException($"The emitter prototype '{info.SourcePrototype.Node.Name}' gave a clone without an emitter.");

        var playback = freePlaybacks.Count > 0 ? freePlaybacks.Pop() : new Playback();
        playback.Start(id, emitter, Clock.UnscaledTime + info.Clip.Length + additionalClipLength);
        emitter.Node.Position = Vector3.Zero;
        emitter.Clip = info.Clip;
        emitter.Play();

        activePlaybackMap.Add(id, playback);
        playbackQueue.Enqueue(playback);
        return playback;
    }

    // ---- per-id operations ------------------------------------------------------------------

    /// <summary>Asks the playback to stop; the frame pass that reaches it deletes it.</summary>
    public void Stop(int id)
    {
        if (activePlaybackMap.ContainsKey(id)) deletePlaybackIdSet.Add(id);
    }

    /// <summary>True until the frame pass deletes the playback, also after its clip has ended.</summary>
    public bool IsPlaying(int id) => activePlaybackMap.ContainsKey(id);

    public void SetPitch(int id, float pitch)
    {
        if (activePlaybackMap.TryGetValue(id, out var playback)) playback.sourceInstance.Pitch = pitch;
    }

    public void SetVolume(int id, float volume)
    {
        if (activePlaybackMap.TryGetValue(id, out var playback)) playback.sourceInstance.Volume = volume;
    }

    public void SetSpatialBlend(int id, float spatialBlend)
    {
        if (activePlaybackMap.TryGetValue(id, out var playback)) playback.sourceInstance.SpatialBlend = spatialBlend;
    }

    public void SetParams(int id, float volume, float pitch)
    {
        if (!activePlaybackMap.TryGetValue(id, out var playback)) return;
        playback.sourceInstance.Volume = volume;
        playback.sourceInstance.Pitch = pitch;
    }

    /// <summary>The playback follows the node from the next frame pass.</summary>
    public void SetTarget(int id, Node? target)
    {
        if (activePlaybackMap.TryGetValue(id, out var playback)) playback.targetTransform = target;
    }

    /// <summary>Distance from the emitter to the point times the emitter's spatial blend; infinity for an id that is not active.</summary>
    public float GetDistanceToPoint(int id, Vector3 point)
    {
        if (!activePlaybackMap.TryGetValue(id, out var playback)) return float.PositiveInfinity;
        var emitter = playback.sourceInstance;
        return Vector3.Distance(emitter.Node.Position, point) * emitter.SpatialBlend;
    }

    /// <summary>Real seconds left until the playback ends, not below 0; infinity when it loops, 0 for an id that is not active.</summary>
    public float GetTimeToEnd(int id)
    {
        if (!activePlaybackMap.TryGetValue(id, out var playback)) return 0f;
        if (playback.sourceInstance.Loop) return float.PositiveInfinity;
        return MathF.Max(0f, playback.expireTime - Clock.UnscaledTime);
    }

    // ---- frame pass -------------------------------------------------------------------------

    protected internal override void OnStarted() => Init();

    protected internal override void OnFrame()
    {
        float now = Clock.UnscaledTime;
        int count = Math.Min(MaxSoundHandlesPerUpdate, playbackQueue.Count);
        for (int i = 0; i < count; i++)
        {
            var playback = playbackQueue.Dequeue();
            if (HasExpired(playback, now) || deletePlaybackIdSet.Contains(playback.Id))
            {
                Delete(playback, queued: false);
                continue;
            }
            if (playback.targetTransform is { IsDestroyed: false } target) playback.sourceInstance.Node.Position = target.Position;
            playbackQueue.Enqueue(playback);
        }

        UpdateCrossfades(now, Clock.UnscaledDeltaTime);
    }

    private void UpdateCrossfades(float now, float delta)
    {
        int count = Math.Min(MaxCrossfadeHandlesPerUpdate, crossfadeQueue.Count);
        for (int i = 0; i < count; i++)
        {
            var crossfade = crossfadeQueue.Dequeue();
            // A fade of no length (or a negative one, which would never reach 1) ends at once.
            float progress = crossfade.Time > 0f ? (crossfade.Progress * crossfade.Time + delta) / crossfade.Time : 1f;
            if (TryGetSounding(crossfade.FromId, now, out var from)) from.sourceInstance.Volume = 1f - progress;
            if (TryGetSounding(crossfade.ToId, now, out var to)) to.sourceInstance.Volume = progress;
            crossfade.Progress = progress;
            if (progress >= 1f)
            {
                if (activePlaybackMap.TryGetValue(crossfade.FromId, out from)) Delete(from, queued: true);
                if (activePlaybackMap.TryGetValue(crossfade.ToId, out to)) to.sourceInstance.Volume = 1f;
                continue;
            }
            crossfadeQueue.Enqueue(crossfade);
        }
    }

    /// <summary>
    /// Ended when the emitter no longer exists, or when it does not loop and real time has reached
    /// the expiry time. A looping emitter never ends by itself.
    /// </summary>
    private static bool HasExpired(Playback playback, float now)
    {
        var emitter = playback.sourceInstance;
        return emitter.IsDestroyed || (!emitter.Loop && now >= playback.expireTime);
    }

    // A deleted playback's emitter is back in the pool and may already play another sound, so a
    // crossfade must leave it alone even though the emitter itself still exists.
    private bool TryGetSounding(int id, float now, out Playback playback) =>
        activePlaybackMap.TryGetValue(id, out playback!) && !HasExpired(playback, now);

    private void Delete(Playback playback, bool queued)
    {
        deletePlaybackIdSet.Remove(playback.Id);
        activePlaybackMap.Remove(playback.Id);
        if (queued) RemoveFromQueue(playback);

        var emitter = playback.sourceInstance;
        float pitch = playback.defaultPitch, volume = playback.defaultVolume, spatialBlend = playback.defaultSpatialBlend;
        // Nothing reaches the record any more (the map and the queue have let go, crossfades go by id).
        playback.Release();
        freePlaybacks.Push(playback);
        if (emitter.IsDestroyed) return;
        // Stopping also rewinds: a stopped emitter is at time 0.
        if (emitter.IsPlaying) emitter.Stop();
        emitter.Pitch = pitch;
        emitter.Volume = volume;
        emitter.SpatialBlend = spatialBlend;
        emitter.Clip = null;
        poolManager.ReturnToPool(emitter);
    }

    /// <summary>Takes one playback out of the queue, keeping the others in order.</summary>
    private void RemoveFromQueue(Playback playback)
    {
        int count = playbackQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var queued = playbackQueue.Dequeue();
            if (!ReferenceEquals(queued, playback)) playbackQueue.Enqueue(queued);
        }
    }

    protected internal override void OnDestroyed() => settings?.Save();

    // ---- for tests --------------------------------------------------------------------------

    /// <summary>The ids in service order.</summary>
    internal void GetQueuedIds(List<int> into)
    {
        foreach (var playback in playbackQueue) into.Add(playback.Id);
    }

    internal int CrossfadeCount => crossfadeQueue.Count;

    internal AudioEmitter? GetEmitter(int id) => activePlaybackMap.TryGetValue(id, out var playback) ? playback.sourceInstance : null;

    /// <summary>A fade from one playback to another over <see cref="Time"/> real seconds; kept by value in the queue.</summary>
    internal struct Crossfade
    {
        public Crossfade(float time, int fromId, int toId)
        {
            Time = time;
            FromId = fromId;
            ToId = toId;
        }

        /// <summary>0 at the start, 1 (or more) at the end.</summary>
        public float Progress;
        public readonly float Time;
        public readonly int FromId;
        public readonly int ToId;
    }

    /// <summary>Parked playback records, ready for the next plays.</summary>
    internal int FreePlaybackCount => freePlaybacks.Count;
}
