namespace Kalmora.Platform;

/// <summary>
/// A small state machine of clips on one layer (layer 0). Every frame it advances the current
/// state's time (game time, or real time with <see cref="UnscaledTime"/>), takes the first of the
/// state's transitions whose condition holds, and samples the current state's clip into the node
/// subtree. Transitions are instant (no blending); a looping state wraps its clip, any other holds
/// the clip's last pose. Whenever it is enabled (a pooled clone handed out again, a screen shown
/// again) it starts <see cref="DefaultState"/> from its beginning; parameters keep their values.
/// </summary>
/// <example>
/// A screen that fades in while its "Show" parameter is true and out when it turns false:
/// <code>
/// var fadeIn = new MotionClip("FadeIn", [new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 0.25f, 1f))]);
/// var fadeOut = new MotionClip("FadeOut", [new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, 0.25f, 0f))]);
/// var animator = panel.AddComponent&lt;StateAnimator&gt;();
/// animator.UnscaledTime = true;                       // screens animate while the game is paused
/// animator.AddState(new MotionState("Hidden", fadeOut, transitions: [new MotionTransition("Shown", "Show", true)]));
/// animator.AddState(new MotionState("Shown", fadeIn, tags: ["Visible"], transitions: [new MotionTransition("Hidden", "Show", false)]));
/// animator.DefaultState = "Hidden";
/// ...
/// animator.SetParameter("Show", true);                // next frame: "Shown" starts from its beginning
/// bool done = animator.IsInState("Shown") &amp;&amp; animator.NormalizedTime >= 1f;
/// animator.Play("Hidden", 0, 1f);                     // jump to the end of the fade-out at once
/// </code>
/// </example>
public sealed class StateAnimator : Component
{
    [Authored] private List<MotionState> states = new();
    [Authored] private string defaultState = "";
    [Authored] private bool unscaledTime;

    private readonly Dictionary<int, bool> parameters = new();
    private int current = -1;
    private float stateTime;

    /// <summary>A stable hash of a state, tag or parameter name, for comparisons that do not touch strings.</summary>
    public static int HashOf(string name)
    {
        // FNV-1a over the UTF-16 code units: the same in every run, unlike string.GetHashCode.
        uint hash = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            hash ^= name[i];
            hash *= 16777619;
        }
        return (int)hash;
    }

    public IReadOnlyList<MotionState> States => states;

    /// <summary>The state entered when the animator is first enabled; the first state when empty or unknown.</summary>
    public string DefaultState
    {
        get => defaultState;
        set => defaultState = value ?? "";
    }

    /// <summary>Run on real time, so the animation plays on while the game's time scale is 0.</summary>
    public bool UnscaledTime
    {
        get => unscaledTime;
        set => unscaledTime = value;
    }

    public void AddState(MotionState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindState(state.NameHash) >= 0) throw new ArgumentException($"The animator already has a state named '{state.Name}'.", nameof(state));
        states.Add(state);
    }

    /// <summary>The state playing now, or null before the animator has entered one.</summary>
    public MotionState? CurrentState => current < 0 ? null : states[current];

    public string CurrentStateName => current < 0 ? "" : states[current].Name;

    /// <summary>Seconds played in the current state, after its speed.</summary>
    public float StateTime => stateTime;

    /// <summary>
    /// Progress through the current state: 0 at its start, 1 at the end of one pass; a looping state
    /// counts on (2.5 is halfway through the third pass). A state without a clip is at 1 at once.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            if (current < 0) return 0f;
            float length = states[current].Length;
            return length > 0f ? stateTime / length : 1f;
        }
    }

    public bool IsInState(string name) => current >= 0 && states[current].Name == name;

    public bool IsInState(int nameHash) => current >= 0 && states[current].NameHash == nameHash;

    public bool CurrentStateHasTag(string tag) => current >= 0 && states[current].HasTag(tag);

    public bool CurrentStateHasTag(int tagHash) => current >= 0 && states[current].HasTag(tagHash);

    public void SetParameter(string name, bool value) => parameters[HashOf(name)] = value;

    /// <summary>A parameter's value; false for one never set.</summary>
    public bool GetParameter(string name) => GetParameter(HashOf(name));

    private bool GetParameter(int hash) => parameters.TryGetValue(hash, out bool value) && value;

    /// <summary>
    /// Enters a state at once at a point of its pass (0 its start, 1 its end) and samples its pose.
    /// An unknown name is logged and changes nothing. On an animator that is not enabled yet, the
    /// default state replaces it when the animator is enabled.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!TryPlay(HashOf(stateName), layer, normalizedTime))
            Scene?.Log.Warning($"{this}: no state named '{stateName}'");
    }

    /// <inheritdoc cref="Play(string, int, float)"/>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!TryPlay(stateHash, layer, normalizedTime))
            Scene?.Log.Warning($"{this}: no state with hash {stateHash}");
    }

    private bool TryPlay(int stateHash, int layer, float normalizedTime)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "The animator has one layer, layer 0.");
        int index = FindState(stateHash);
        if (index < 0) return false;
        Enter(index, normalizedTime * states[index].Length);
        return true;
    }

    /// <summary>Moves the animation on by a time step: what every frame does with the frame's delta.</summary>
    public void Advance(float delta)
    {
        if (current < 0 && !EnterDefault()) return;
        var state = states[current];
        stateTime += delta * state.Speed;
        // The pose first, so a state that finishes in this step still shows its last pose.
        Sample();

        var transitions = state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.ToHash == state.NameHash) continue;
            if (transition.Parameter != null && GetParameter(transition.ParameterHash) != transition.Value) continue;
            if (transition.WhenFinished && NormalizedTime < 1f) continue;
            int target = FindState(transition.ToHash);
            if (target < 0) continue;
            Enter(target, 0f);
            return;
        }
    }

    protected internal override void OnEnabled() => EnterDefault();

    protected internal override void OnFrame() => Advance(unscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    private bool EnterDefault()
    {
        if (states.Count == 0) return false;
        int index = FindState(HashOf(defaultState));
        Enter(index < 0 ? 0 : index, 0f);
        return true;
    }

    private void Enter(int index, float time)
    {
        current = index;
        stateTime = time;
        Sample();
    }

    private void Sample()
    {
        var state = states[current];
        var clip = state.Clip;
        if (clip == null) return;
        float length = clip.Length;
        float time = stateTime;
        if (length <= 0f) time = 0f;
        else if (state.Loop) time = PositiveModulo(time, length);
        else time = Math.Clamp(time, 0f, length);
        clip.SampleAt(Node, time);
    }

    private static float PositiveModulo(float value, float length)
    {
        float wrapped = value % length;
        return wrapped < 0f ? wrapped + length : wrapped;
    }

    private int FindState(int nameHash)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].NameHash == nameHash) return i;
        return -1;
    }
}
