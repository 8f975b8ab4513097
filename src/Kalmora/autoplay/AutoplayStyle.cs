using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>
/// How the autoplayer plays: as a player who wants to win with a machine's speed (default), as a
/// careless one who presses anything (monkey), or at a person's pace with a person's faults
/// (casual, skilled).
/// </summary>
public enum AutoplayStyle
{
    Default,
    Monkey,
    Casual,
    Skilled,
}

/// <summary>The names of the styles on the command line, and the player each one makes.</summary>
public static class AutoplayStyles
{
    public const string Names = "default, monkey, casual or skilled";

    public static bool TryParse(string name, out AutoplayStyle style)
    {
        style = name switch
        {
            "default" => AutoplayStyle.Default,
            "monkey" => AutoplayStyle.Monkey,
            "casual" => AutoplayStyle.Casual,
            "skilled" => AutoplayStyle.Skilled,
            _ => (AutoplayStyle)(-1),
        };
        return Enum.IsDefined(style);
    }

    /// <summary>The person a human-paced style plays as; null for the others.</summary>
    public static HumanProfile? Profile(AutoplayStyle style) => style switch
    {
        AutoplayStyle.Casual => HumanProfile.Casual,
        AutoplayStyle.Skilled => HumanProfile.Skilled,
        _ => null,
    };

    /// <summary>The player of a style: the monkey, or the autoplayer at a machine's or a person's pace.</summary>
    public static IPlayer Create(AutoplayStyle style, GameScene game, Scene scene, float loseRate, int seed, bool window) =>
        style == AutoplayStyle.Monkey
            ? new MonkeyPlayer(game, scene, seed, window)
            : new Autoplayer(game, scene, loseRate, seed, Profile(style));
}
