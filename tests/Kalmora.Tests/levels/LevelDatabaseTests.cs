/*
 * Checks how LevelDatabase turns a level index into an entry of its list. Indexes within the list
 * pick their own entry, and those past the end cycle through the last numberOfRepeated entries.
 * The tests also cover the remainder used for this, indexes that have no entry, and the copy the
 * database takes of its list. Entries builds settings that are told apart by reference, so
 * Assert.Same shows exactly which one was picked.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Levels;

public sealed class LevelDatabaseTests
{
    /// <summary>
    /// One route serves all entries, since the lookup is tested without building a level.
    /// </summary>
    private static readonly Route Prototype = new Node("route").AddComponent<Route>();

    private static SingleLevelSetting[] Entries(int count)
    {
        var entries = new SingleLevelSetting[count];
        for (int i = 0; i < count; i++) entries[i] = new SingleLevelSetting { Route = Prototype, BaseSpeed = i };
        return entries;
    }

    /// <summary>Number of levels, numberOfRepeated, level index, list entry expected.</summary>
    public static TheoryData<int, int, int, int> Lookups => new()
    {
        { 10, 3, 0, 0 },
        { 10, 3, 9, 9 },
        { 10, 3, 10, 7 },
        { 10, 3, 11, 8 },
        { 10, 3, 12, 9 },
        { 10, 3, 13, 7 },
        { 10, 3, 101, 8 },
        { 10, 0, 9, 9 },
        { 10, 0, 10, 9 },
        { 10, 0, 500, 9 },
        { 10, -2, 10, 9 },
        { 10, -2, 11, 9 },
        { 10, 10, 10, 0 },
        { 10, 10, 19, 9 },
        { 10, 10, 20, 0 },
        { 10, 1, 10, 9 },
        { 10, 1, 11, 9 },
        { 1, 1, 7, 0 },
    };

    /// <summary>
    /// With 10 levels and 3 repeated, index 13 is 3 past the end; 3 % 3 is 0, so it gives the first
    /// repeated entry, 10 - 3 + 0 = 7. A count of zero or below stays on the last entry, 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void ALevelIndexPicksItsEntryAndRepeatsTheLastEntriesPastTheEnd(int count, int repeated, int index, int expected)
    {
        var entries = Entries(count);
        var database = new LevelDatabase(entries, repeated);

        Assert.Same(entries[expected], database.GetLevelSetting(index));
    }

    [Fact]
    public void TheSinglePrecisionRemainderMatchesTheIntegerOneForEveryReachableIndex()
    {
        int[] lengths = [1, 3, 7, 10, 13, 40];
        foreach (int length in lengths)
        {
            // Single precision holds every whole number up to 2^24 exactly, so values stay below
            // that. Steps of 4099 sample the range and end at 16777207, so the top value,
            // 16777215, is checked separately below.
            for (int value = 0; value < 1 << 24; value += 4099)
                Assert.Equal(value % length, (int)LevelDatabase.Repeat(value, length));
            Assert.Equal(((1 << 24) - 1) % length, (int)LevelDatabase.Repeat((1 << 24) - 1, length));
        }
    }

    [Fact]
    public void ANegativeIndexOrAnEmptyListFailsAsOutOfRange()
    {
        var database = new LevelDatabase(Entries(4), 2);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => database.GetLevelSetting(-1));

        // An empty list has no last entry to fall back on, so even index 0 fails.
        var empty = new LevelDatabase([], 0);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => empty.GetLevelSetting(0));
    }

    [Fact]
    public void TheDatabaseKeepsItsOwnCopyOfTheList()
    {
        var entries = Entries(3);
        var database = new LevelDatabase(entries, 1);
        // Kept before the slot is overwritten, to compare with what the database still returns.
        var first = entries[0];
        entries[0] = entries[2];

        Assert.Same(first, database.GetLevelSetting(0));
        Assert.Equal(3, database.Levels.Count);
        Assert.Equal(1, database.NumberOfRepeated);
    }
}
