namespace Kalmora.Autoplay;

/// <summary>
/// How a person plays, in numbers: how long they look before each move, how fast their hand moves,
/// how often they miss or settle for a worse pair, whether they look a merge ahead, and when they
/// reach for the snail and star buttons. Every human-paced style is one of these; all its draws come
/// from the player's own seeded random source.
/// </summary>
/// <param name="ReactionMin">Shortest look at the board before a move, in seconds of real time.</param>
/// <param name="ReactionMax">Longest look before a move; each look is drawn between the two, leaning to the middle.</param>
/// <param name="HandSpeed">How fast the finger moves a cell, in canvas units a second.</param>
/// <param name="MissShare">Share of drops that land beside the target instead of on it.</param>
/// <param name="WorsePairShare">Share of moves that take another pair in sight rather than the best one.</param>
/// <param name="LooksAhead">Whether the player prefers a merge that sets off a combo (one merge ahead).</param>
/// <param name="BombNoticeShare">Chance, at each look, of noticing a bomb that is more than half way through its countdown.</param>
/// <param name="SlowDownAt">Share of the route the head has covered when the player presses the snail button.</param>
/// <param name="StarAfter">Seconds with no pair in sight after which the player presses the star button.</param>
public sealed record HumanProfile(
    float ReactionMin,
    float ReactionMax,
    float HandSpeed,
    float MissShare,
    float WorsePairShare,
    bool LooksAhead,
    float BombNoticeShare,
    float SlowDownAt,
    float StarAfter)
{
    /// <summary>Someone playing for fun: a slow look, a few misses and second-best pairs, no plan beyond the move.</summary>
    public static readonly HumanProfile Casual = new(
        ReactionMin: 0.6f, ReactionMax: 1.0f, HandSpeed: 1200f, MissShare: 0.08f, WorsePairShare: 0.25f,
        LooksAhead: false, BombNoticeShare: 0.5f, SlowDownAt: 0.85f, StarAfter: 4f);

    /// <summary>A practised player: a quick look, sure hands, and an eye for the merge that sets off a combo.</summary>
    public static readonly HumanProfile Skilled = new(
        ReactionMin: 0.35f, ReactionMax: 0.6f, HandSpeed: 1800f, MissShare: 0.02f, WorsePairShare: 0.05f,
        LooksAhead: true, BombNoticeShare: 1f, SlowDownAt: 0.7f, StarAfter: 2f);
}
