/*
 * Measures how hard each level is by letting scripted players play it and turning their reports
 * into one Markdown table. Arguments are read first, then the level range is checked against the
 * loaded content and the desktop game is built once. Each combination of style, level and seed
 * then runs as a child process that writes its own report, and the parsed records are gathered per
 * style in `results`. The table is written only when no game failed. Exit code 2 means a refused
 * argument, 1 a failed build or game, 0 a written table.
 */
#:project ../src/Kalmora/Kalmora.csproj
// The difficulty table: plays every level with many seeds in each human-paced style, headless and
// side by side, and writes content/balance.md. Run from the repository's top folder:
//
//   dotnet run build/balance.cs                       # 30 seeds, casual and skilled, every level
//   dotnet run build/balance.cs -- --seeds 5 --levels 1-10 --out /tmp/balance.md
//   dotnet run build/balance.cs -- --jobs 8            # at most 8 games at once (default: one per processor)
//
// Each game is its own process of the built game (Release), so no game can touch another.
using System.Diagnostics;
using System.Globalization;
using Kalmora;
using Kalmora.Autoplay;

int seeds = 30;
string? levelRange = null;
string output = Path.Combine("content", "balance.md");
string[] styles = ["casual", "skilled"];
int jobs = Environment.ProcessorCount;
for (int i = 0; i < args.Length; i++)
{
    // Moves `i` onto the value it returns, so the loop's own `i++` then steps past it: with
    // `--seeds 5`, `i` goes from 0 to 1 here and to 2 for the next option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--seeds": seeds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--levels": levelRange = Value(); break;
        case "--out": output = Value(); break;
        case "--styles": styles = Value().Split(','); break;
        case "--jobs": jobs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"balance: unexpected argument '{args[i]}' (known: --seeds N, --levels A-B, --out FILE, --styles a,b, --jobs N)"); return 2;
    }
}
if (jobs < 1) { Console.Error.WriteLine("balance: --jobs needs at least 1"); return 2; }

var content = GameSceneContent.Load(Path.GetFullPath("content"));
int levelCount = content.Levels.Levels.Count;
(int first, int last) = (1, levelCount);
if (levelRange != null)
{
    // A single number works as a range of one, since the first and last parts are then the same:
    // `7` gives levels 7 to 7, `1-10` gives 1 to 10.
    var bounds = levelRange.Split('-');
    first = int.Parse(bounds[0], CultureInfo.InvariantCulture);
    last = int.Parse(bounds[^1], CultureInfo.InvariantCulture);
    if (first < 1 || last > levelCount || first > last) { Console.Error.WriteLine($"balance: levels go from 1 to {levelCount}"); return 2; }
}

// Built once before the games start, because they all run this same DLL in parallel.
if (Run("dotnet", "build src/Kalmora.Desktop -c Release -nologo -v quiet") != 0) return 1;
string game = Path.GetFullPath(Path.Combine("src", "Kalmora.Desktop", "bin", "Release", "net10.0", "Kalmora.Desktop.dll"));
string work = Directory.CreateTempSubdirectory("kalmora-balance-").FullName;
// Two styles, levels 1 to 10 and 5 seeds make 2 × 10 × 5 = 100 games.
var games = new List<(string Style, int Level, int Seed)>();
foreach (var style in styles)
    for (int level = first; level <= last; level++)
        for (int seed = 1; seed <= seeds; seed++) games.Add((style, level, seed));

var results = new Dictionary<string, List<AutoplayRecord>>();
// Every style gets its list before the parallel part, which then only looks lists up and never
// adds a key.
foreach (var style in styles) results[style] = new List<AutoplayRecord>();
int failed = 0;
await Parallel.ForEachAsync(games, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (g, cancel) =>
{
    string dir = Path.Combine(work, $"{g.Style}-{g.Level}-{g.Seed}");
    Directory.CreateDirectory(dir);
    string report = Path.Combine(dir, "report.txt");
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    // Levels count from 1 here but from 0 on the game's command line, so level 1 is passed as 0.
    foreach (var a in new[] { game, "--autoplay", "--headless", "--games", "1", "--style", g.Style, "--level", (g.Level - 1).ToString(CultureInfo.InvariantCulture),
        "--seed", g.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--autoplay-report", report })
        start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    // Both streams are drained together before waiting for the exit; a child blocked on a full
    // pipe would never end.
    await Task.WhenAll(process.StandardOutput.ReadToEndAsync(cancel), process.StandardError.ReadToEndAsync(cancel));
    await process.WaitForExitAsync(cancel);
    if (process.ExitCode != 0 || !File.Exists(report))
    {
        // Games finish on several threads, so the count is raised atomically. The other games
        // still run, and the total is checked after the loop.
        Interlocked.Increment(ref failed);
        Console.Error.WriteLine($"balance: {g.Style} level {g.Level} seed {g.Seed} ended with code {process.ExitCode}");
        return;
    }
    var records = AutoplayReport.Parse(await File.ReadAllTextAsync(report, cancel));
    // `List` does not allow concurrent adds. Records arrive in the order games finish, not by
    // seed.
    lock (results) results[g.Style].AddRange(records);
});
Directory.Delete(work, recursive: true);
if (failed > 0) return 1;

var byStyle = new Dictionary<string, IReadOnlyList<AutoplayRecord>>();
foreach (var style in styles) byStyle[style] = results[style];
string commit = Capture("git", "rev-parse --short HEAD").Trim();
// Porcelain output is empty for an unchanged tree, so any text means uncommitted changes. It is
// asked before the table is written, so this run's output does not count.
string dirty = Capture("git", "status --porcelain -- content src").Length > 0 ? " with changes not yet committed" : "";
var casual = HumanProfile.Casual;
var skilled = HumanProfile.Skilled;
// The interpolated text below formats with the current culture; this keeps decimal points and
// percentages the same on every machine.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
string text = $"""
# Difficulty table

Every level played headless by the human-paced players, {seeds} seeds each (seeds 1 to {seeds}),
made at commit {commit}{dirty} by `dotnet run build/balance.cs`. A casual player looks at the board
for {casual.ReactionMin:0.0#} to {casual.ReactionMax:0.0#} s before each move, drags at {casual.HandSpeed:0} canvas units a second,
drops beside the target {casual.MissShare:P0} of the time and takes a worse pair {casual.WorsePairShare:P0} of the time; a skilled
one looks for {skilled.ReactionMin:0.0#} to {skilled.ReactionMax:0.0#} s, drags at {skilled.HandSpeed:0}, misses {skilled.MissShare:P0} and takes a worse pair
{skilled.WorsePairShare:P0} of the time, and looks one merge ahead for a combo (every figure is in
src/Kalmora/autoplay/human/HumanProfile.cs). Moves and seconds are medians over all games of the
level, won or lost; seconds are game time from the start of the level; "second chance" is the
share of games in which it was offered.

{BalanceTable.Format(styles, byStyle)}
""";
File.WriteAllText(output, text);
Console.WriteLine($"balance: {games.Count} games; table written to {output}");
return 0;

static int Run(string file, string arguments)
{
    using var process = Process.Start(new ProcessStartInfo(file, arguments))!;
    process.WaitForExit();
    return process.ExitCode;
}

static string Capture(string file, string arguments)
{
    var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
    using var process = Process.Start(start)!;
    // Read to the end before waiting, so that a long output cannot fill the pipe and stall the
    // child.
    string output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    return output;
}
