namespace Kalmora.Autoplay;

/// <summary>How the autoplayer plays: as a player who wants to win, or as a careless one who presses anything.</summary>
public enum AutoplayStyle
{
    Default,
    Monkey,
}
