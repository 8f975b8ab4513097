namespace Kalmora.LevelSystem;

/// <summary>
/// A set of levels played beside the shipped list, as its own section of the level map with its own
/// numbering and records (the player's own levels), and the lines of what was left out of it.
/// </summary>
public sealed class LevelPack
{
    public static readonly LevelPack Empty = new(null, [], []);

    private readonly int[] places;

    /// <param name="levels">The pack's levels, or null for none.</param>
    /// <param name="places">Each level's place in the list it was read from (0 is the first), so that a level left out leaves its place empty.</param>
    /// <param name="faults">The lines of what was left out.</param>
    public LevelPack(LevelDatabase? levels, IReadOnlyList<int> places, IReadOnlyList<string> faults)
    {
        ArgumentNullException.ThrowIfNull(places);
        ArgumentNullException.ThrowIfNull(faults);
        Levels = levels != null && levels.Levels.Count > 0 ? levels : null;
        if (places.Count != Count) throw new ArgumentException($"{places.Count} places for {Count} levels", nameof(places));
        this.places = [.. places];
        Faults = faults;
    }

    /// <summary>
    /// The place of a level of the pack in its list (0 is the first): its number on the screens is
    /// the place plus one, and its record is kept under the place, so that a level left out for a
    /// while neither renumbers the others nor hands them its stars.
    /// </summary>
    public int PlaceOf(int level) => places[level];

    /// <summary>The pack's levels (index 0 is its level 1), or null when it has none.</summary>
    public LevelDatabase? Levels { get; }

    public int Count => Levels?.Levels.Count ?? 0;

    /// <summary>One line for each file or level left out, in the order they were read.</summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>The pack has something to show on the map: levels, or lines about what was left out.</summary>
    public bool HasSection => Count > 0 || Faults.Count > 0;
}
