using System.Diagnostics;
using System.Globalization;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Xunit.Abstractions;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// The real game, playing by itself without a window and saving its progress and settings as it
/// wins, is killed (SIGKILL) at random moments and started again on the same data folder, round
/// after round. Every time the settings file must open cleanly and the stored level must never go
/// back, nor fall behind a level the game reported won. The rounds default to a few, so the suite
/// stays quick; KALMORA_KILL_ROUNDS sets more (the full check runs 50). The last rounds do not
/// leave the moment to chance: the game is stopped in the middle of a save and killed there.
/// </summary>
public sealed class GameKillTests(ITestOutputHelper output) : IDisposable
{
    private const int DefaultRounds = 4;
    private const int MidSaveRounds = 2;
    private const int Seed = 1207;
    private const string WonLine = "autoplay: level ";
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(90);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Killing_the_game_while_it_plays_and_saves_never_tears_its_settings_nor_takes_a_level_back()
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("KALMORA_KILL_ROUNDS"), out int asked) && asked > 0 ? asked : DefaultRounds;
        var random = new Random(Seed);
        int stored = 0, reported = 0, midSave = 0;

        for (int round = 1; round <= rounds + MidSaveRounds; round++)
        {
            bool caught = false;
            using var process = Start(Seed + round);
            var errors = process.StandardError.ReadToEndAsync();
            try
            {
                // Wait until this run has won a game or two, then let it run a random moment longer.
                for (int games = 1 + random.Next(2); games > 0;)
                {
                    var line = await process.StandardOutput.ReadLineAsync().WaitAsync(patience)
                        ?? throw new InvalidOperationException($"the game ended by itself: {await errors}");
                    if (!line.StartsWith(WonLine, StringComparison.Ordinal)) continue;
                    games--;
                    if (line.Contains(" won ", StringComparison.Ordinal)) reported = Math.Max(reported, LevelOf(line));
                }
                if (round <= rounds) Thread.Sleep(random.Next(400));
                else caught = MidSaveStop.TryStop(process, JsonSettingsStore.TempPathFor(SettingsFile, process.Id), patience);
            }
            finally
            {
                process.Kill();
                await process.WaitForExitAsync().WaitAsync(patience);
            }
            if (JsonSettingsStore.TempPathFor(SettingsFile, process.Id) is { } temp && File.Exists(temp)) midSave++;
            else Assert.False(caught, $"round {round}: the game was stopped in the middle of a save, but no temporary file was left");

            var log = new RecordingLog();
            var store = new JsonSettingsStore(SettingsFile, log);
            Assert.True(log.Warnings.Count == 0 && log.Errors.Count == 0, $"round {round}: {string.Join(" ", log.Warnings.Concat(log.Errors))}");
            int level = store.GetInt(LevelManager.SaveKey, 0);
            // A level shown as N is index N - 1; once it is reported won, index N is stored in the same frame.
            Assert.True(level >= reported - 1, $"round {round}: stored level {level} is behind level {reported}, reported won");
            Assert.True(level >= stored, $"round {round}: stored level went back from {stored} to {level}");
            stored = level;
        }

        Assert.True(stored > 0, "the game never stored a level");
        Assert.True(midSave >= MidSaveRounds, $"only {midSave} kills landed in the middle of a save");
        output.WriteLine($"{rounds + MidSaveRounds} kills; last stored level index {stored}; {midSave} kills left a temporary file behind");
    }

    private string SettingsFile => DataPaths.SettingsFile(folder.Path);

    private static int LevelOf(string line)
    {
        int start = WonLine.Length;
        int end = line.IndexOf(' ', start);
        return int.Parse(line.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private Process Start(int seed)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kalmora.Desktop.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host, [program, "--autoplay", "--headless", "--verbose", "--data-dir", folder.Path, "--seed", seed.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The ads of the desktop service load at once and never fail, so a run is the same every time.
        start.Environment["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0";
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }
}
