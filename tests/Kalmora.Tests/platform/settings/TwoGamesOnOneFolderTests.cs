using System.Diagnostics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// Two real games on one data folder: the second, headless or in a window, says in one line that
/// the folder is in use and exits with code 1 before it reads or writes anything there, while the
/// first plays on; once the first is killed, the system has let go of its lock.
/// </summary>
public sealed class TwoGamesOnOneFolderTests : IDisposable
{
    private const string GameLine = "autoplay: level ";
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(90);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string[]> SecondGames => new()
    {
        { new[] { "--autoplay", "--headless", "--seed", "2" } },
        { new[] { "--frames", "5", "--seed", "2" } },
    };

    [Theory]
    [MemberData(nameof(SecondGames))]
    public async Task A_second_game_on_a_folder_in_use_says_so_in_one_line_and_exits_1_while_the_first_plays_on(string[] second)
    {
        using var first = GameProcess.Start(folder.Path, "--autoplay", "--headless", "--seed", "1");
        var firstErrors = first.StandardError.ReadToEndAsync();
        try
        {
            // A game played to its end: the first game runs, and holds the folder.
            await ReadUntilGameLine(first, firstErrors);

            using (var other = GameProcess.Start(folder.Path, second))
            {
                var output = other.StandardOutput.ReadToEndAsync();
                var errors = other.StandardError.ReadToEndAsync();
                try
                {
                    await other.WaitForExitAsync().WaitAsync(patience);
                }
                finally
                {
                    if (!other.HasExited) other.Kill();
                }

                Assert.Equal(1, other.ExitCode);
                var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith("Kalmora: ", line);
                Assert.Contains("in use", line);
                Assert.Contains(folder.Path, line);
                Assert.Equal("", await output);
            }

            // The first game plays on, and saves as it goes.
            await ReadUntilGameLine(first, firstErrors);
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill();
            await first.WaitForExitAsync().WaitAsync(patience);
        }

        // Killed, the first game holds nothing: the system let go of its lock.
        using var after = DataFolderLock.Acquire(folder.Path);
        Assert.True(after.Held, after.Problem);
    }

    private static async Task ReadUntilGameLine(Process game, Task<string> errors)
    {
        while (true)
        {
            var line = await game.StandardOutput.ReadLineAsync().WaitAsync(patience)
                ?? throw new InvalidOperationException($"the game ended by itself: {await errors}");
            if (line.StartsWith(GameLine, StringComparison.Ordinal)) return;
        }
    }
}
