using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>
/// A cell that counts down and blows up its neighbours. It shows its rank's value on a face chosen
/// from its state sprites; a clip sampled by the countdown's progress drives its look (the burning
/// ring, the warning glow), a spark twinkles on it, and a small field shows the seconds left. It is
/// never picked up and never part of a combo; the bomb controller decides when it explodes.
/// </summary>
public sealed class BombCell : Cell, IResettable
{
    [Authored] private MotionClip? bombAnimation;
    [Authored] private Node? twinkleElement;
    [Authored] private float twinklePeriod = 0.3f;
    [Authored] private float twinkleFactor = 0.5f;
    [Authored] private float twinkleAngle = 45f;
    [Authored] private Sprite[] stateSprites = [];
    [Authored] private Text? secondsField;

    /// <summary>The seconds texts, made once, so that the countdown never builds a string while it runs.</summary>
    private static readonly string[] secondsTexts = MakeSecondsTexts(600);

    private float beginTime;
    private float maxDuration;
    private bool twinkleStatus;
    private float twinkeNextTime;
    private bool counting;
    private int shownSeconds = -1;

    public override bool IsAutoMergable => false;
    public override bool UniversalRank => false;
    public override bool IsDragable => false;

    /// <summary>Sampled (not played) at the countdown's progress, over its whole length.</summary>
    public MotionClip? BombAnimation { get => bombAnimation; set => bombAnimation = value; }

    /// <summary>The element that twinkles: it shrinks and turns every other twinkle period.</summary>
    public Node? TwinkleElement { get => twinkleElement; set => twinkleElement = value; }

    public float TwinklePeriod { get => twinklePeriod; set => twinklePeriod = value; }
    public float TwinkleFactor { get => twinkleFactor; set => twinkleFactor = value; }
    public float TwinkleAngle { get => twinkleAngle; set => twinkleAngle = value; }

    /// <summary>The faces of the bomb's states; the main sprite is one of them.</summary>
    public IReadOnlyList<Sprite> StateSprites { get => stateSprites; set => stateSprites = value.ToArray(); }

    /// <summary>Shows the whole seconds left of the visual countdown; optional.</summary>
    public Text? SecondsField { get => secondsField; set => secondsField = value; }

    /// <summary>How many cells on each side of the bomb its explosion removes.</summary>
    public int BombRadius { get; private set; }

    /// <summary>Seconds from the moment the bomb enters the route until it explodes.</summary>
    public float BombTime { get; private set; }

    /// <summary>Share of the visual countdown that has run, from 0; above 1 once it is over.</summary>
    public float Progress => maxDuration > 0f ? (Clock.Time - beginTime) / maxDuration : 0f;

    /// <summary>Whole seconds left of the visual countdown, rounded up; 0 once it is over.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Math.Max(0f, maxDuration - (Clock.Time - beginTime)));

    /// <summary>The twinkle is in its shrunk and turned phase.</summary>
    public bool TwinkleStatus => twinkleStatus;

    /// <summary>
    /// Sets the radius and the countdown length, keeping the share of the visual countdown already
    /// run, and shows the state's sprite (state clamped to the sprites there are).
    /// </summary>
    public void SetBombParameters(int state, int radius, float bombDuration)
    {
        float now = Clock.Time;
        float start = now;
        if (maxDuration > 0f) start = now - (now - beginTime) / maxDuration * bombDuration;
        BombTime = bombDuration;
        BombRadius = radius;
        beginTime = start;
        maxDuration = bombDuration;
        if (stateSprites.Length > 0) SetMainSprite(stateSprites[Math.Clamp(state, 0, stateSprites.Length - 1)]);
        ShowSeconds();
    }

    /// <summary>
    /// The bomb entered the route: its visual countdown runs from now on, and no longer starts again
    /// when the cell is shown again (a cell waiting at the entry, or pushed back into it, is hidden
    /// meanwhile), so the ring and the seconds always tell the time left until the blast.
    /// </summary>
    public void StartCountdown()
    {
        beginTime = Clock.Time;
        counting = true;
        ShowSeconds();
    }

    /// <summary>The per-frame look: the clip at the countdown's progress, the seconds and the twinkle.</summary>
    public void UpdateProcessing()
    {
        float now = Clock.Time;
        float progress = maxDuration > 0f ? (now - beginTime) / maxDuration : 0f;
        bombAnimation?.SampleAt(Node, bombAnimation.Length * progress);
        ShowSeconds();
        if (now > twinkeNextTime)
        {
            twinkleStatus = !twinkleStatus;
            twinkeNextTime = now + twinklePeriod;
        }
        if (twinkleStatus) Twinkle();
    }

    /// <summary>Shrinks the twinkle element about its centre to the twinkle factor of its size and turns it to the twinkle angle.</summary>
    public void Twinkle()
    {
        if (twinkleElement == null) return;
        var d = (twinkleElement.AnchorMax - twinkleElement.AnchorMin) * (1f - twinkleFactor) * 0.5f;
        twinkleElement.AnchorMin += d;
        twinkleElement.AnchorMax -= d;
        twinkleElement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, twinkleAngle * (MathF.PI / 180f));
    }

    protected internal override void OnEnabled()
    {
        twinkleStatus = false;
        float now = Clock.Time;
        if (!counting) beginTime = now;
        twinkeNextTime = now + twinklePeriod;
    }

    /// <summary>A bomb handed out again by the pool starts as a new one: no countdown set, none running.</summary>
    public void ResetSettings()
    {
        counting = false;
        maxDuration = 0f;
        BombTime = 0f;
        BombRadius = 0;
    }

    private void ShowSeconds()
    {
        if (secondsField == null) return;
        int seconds = Math.Min(SecondsLeft, secondsTexts.Length - 1);
        if (seconds == shownSeconds && ReferenceEquals(secondsField.Value, secondsTexts[seconds])) return;
        shownSeconds = seconds;
        secondsField.Value = secondsTexts[seconds];
    }

    private static string[] MakeSecondsTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
