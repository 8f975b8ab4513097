namespace Kalmora.Platform;

/// <summary>
/// The desktop ad service's "video": a full-screen panel above everything, on real time. A
/// rewarded video counts down, fills its bar, shows "Reward earned!" for a moment and then closes
/// by itself with the reward; its close button (or Esc) ends it early without one, or at once with
/// it once earned. An interstitial is the same panel without a reward, and closes when the count
/// ends. Its backdrop catches every pointer press, so nothing beneath gets one while it shows.
/// </summary>
public sealed class AdVideoPanel : Component
{
    public const float FadeInSeconds = 0.2f;
    public const float EarnedHoldSeconds = 0.8f;
    public const string EarnedText = "Reward earned!";
    public const string RewardPrefix = "Reward in ";
    public const string ClosePrefix = "Closes in ";

    private string[] rewardCountdown = [];
    private string[] closeCountdown = [];
    private DesktopAdService? service;
    private float elapsed;
    private bool earned;
    private float earnedFor;
    private int shownSecond = -1;

    /// <summary>Length of the video in real seconds.</summary>
    public float VideoSeconds { get; set; } = AdsConfiguration.DefaultVideoSeconds;

    /// <summary>Shows the "non-personalised" line when set.</summary>
    public bool AgeRestricted { get; set; }

    public bool IsOpen => service != null;
    public bool IsRewarded { get; private set; }
    public bool RewardEarned => earned;
    public float Elapsed => elapsed;

    /// <summary>The parts of the look, made by <see cref="AdVideoPanelLook"/>.</summary>
    public AdVideoPanelLook Look { get; internal set; } = null!;

    /// <summary>Opens the panel on top of everything; the service hears when it closes.</summary>
    public void Open(bool rewarded, DesktopAdService owner)
    {
        service = owner;
        IsRewarded = rewarded;
        elapsed = 0f;
        earned = false;
        earnedFor = 0f;
        shownSecond = -1;
        BuildCountdownTexts();
        Look.Footer.Node.SetActive(AgeRestricted);
        Look.Cells.Restart();
        Look.Group.Alpha = 0f;
        Look.SetProgress(0f);
        BringToFront();
        Node.SetActive(true);
        UpdateCountdown();
    }

    /// <summary>Ends the ad now: without a reward unless it was already earned. False when the panel is not open.</summary>
    public bool Close()
    {
        if (service == null) return false;
        Finish();
        return true;
    }

    protected internal override void OnFrame()
    {
        if (service == null) return;
        BringToFront();
        float delta = Clock.UnscaledDeltaTime;
        elapsed += delta;
        Look.Group.Alpha = Math.Min(1f, elapsed / FadeInSeconds);
        Look.Cells.Advance(delta);

        if (earned)
        {
            earnedFor += delta;
            if (earnedFor >= EarnedHoldSeconds) Finish();
            return;
        }
        Look.SetProgress(elapsed / VideoSeconds);
        if (elapsed < VideoSeconds)
        {
            UpdateCountdown();
            return;
        }
        if (!IsRewarded)
        {
            Finish();
            return;
        }
        earned = true;
        Look.Countdown.Value = EarnedText;
    }

    private void Finish()
    {
        var owner = service;
        service = null;
        Node.SetActive(false);
        owner?.PanelClosed(earned);
    }

    private void UpdateCountdown()
    {
        int second = (int)MathF.Ceiling(Math.Max(0f, VideoSeconds - elapsed));
        if (second == shownSecond) return;
        shownSecond = second;
        var texts = IsRewarded ? rewardCountdown : closeCountdown;
        Look.Countdown.Value = texts[Math.Min(second, texts.Length - 1)];
    }

    private void BuildCountdownTexts()
    {
        int seconds = (int)MathF.Ceiling(VideoSeconds);
        if (rewardCountdown.Length == seconds + 1) return;
        rewardCountdown = new string[seconds + 1];
        closeCountdown = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++)
        {
            string number = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            rewardCountdown[i] = RewardPrefix + number;
            closeCountdown[i] = ClosePrefix + number;
        }
    }

    // The panel lies under its own canvas; both go to the end of their siblings, so they draw last
    // and catch the pointer first, whatever was added to the scene after them.
    private void BringToFront()
    {
        var canvas = Node.Parent;
        if (canvas != null && canvas.Parent != null && canvas.SiblingIndex != canvas.Parent.ChildCount - 1) canvas.SetAsLastSibling();
        if (canvas != null && Node.SiblingIndex != canvas.ChildCount - 1) Node.SetAsLastSibling();
    }

    internal void CardClicked() => service?.PanelClicked();
}
