using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>One holder at a time for a data folder; the system's lock is per open file, so two locks in one process meet as two games would.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_lock_on_a_held_folder_is_refused_until_the_first_is_let_go()
    {
        using (var first = DataFolderLock.Acquire(folder.Path))
        {
            Assert.True(first.Held);
            Assert.False(first.InUse);

            using var second = DataFolderLock.Acquire(folder.Path);
            Assert.False(second.Held);
            Assert.True(second.InUse);
            Assert.Contains(folder.Path, second.Problem);
            Assert.Contains("in use", second.Problem);
            Assert.DoesNotContain('\n', second.Problem);
        }

        using var third = DataFolderLock.Acquire(folder.Path);
        Assert.True(third.Held);
        // The lock file stays between runs: removing it could leave two holders of two files of one name.
        Assert.Equal([DataFolderLock.FileName], folder.Names());
    }

    [Fact]
    public void A_missing_folder_is_created_and_locked()
    {
        var nested = Path.Combine(folder.Path, "a", "b");

        using var held = DataFolderLock.Acquire(nested);

        Assert.True(held.Held);
        Assert.True(File.Exists(Path.Combine(nested, DataFolderLock.FileName)));
        Assert.True(DataFolderLock.Acquire(nested) is { InUse: true, Held: false });
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_neither_held_nor_in_use_and_says_why()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        using var result = DataFolderLock.Acquire(Path.Combine(blocker, "data"));

        Assert.False(result.Held);
        Assert.False(result.InUse);
        Assert.Contains(blocker, result.Problem);
        Assert.Equal("x", File.ReadAllText(blocker));
    }
}
