using System.Diagnostics;
using Kalmora.Content;
using Kalmora.Tests.Board;
using Xunit.Abstractions;

namespace Kalmora.Tests.Content;

/// <summary>
/// Damages the shipped content one file at a time and loads the folder the way the game does.
/// Every case must either load or fail with a ContentException naming the damaged file (and the
/// field, where the damage was done at one); any other exception is a loader fault. A misspelt
/// field planted in any object, or a section of the top level removed, must fail, naming it. The
/// cases come from a fixed seed, so a failure names a case that can be replayed.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 20261223;
    private const int CasesPerFile = 135;
    private const int CasesPerRouteFile = 30;

    private static string Shipped => CellFixture.ShippedContentDirectory;

    /// <summary>The cases and how the loader took each: made once, for this test and for the schemas' test.</summary>
    internal static readonly Lazy<FuzzRun> Shared = new(MakeRun, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The files damaged, the routes among them, and every case with the loader's outcome.</summary>
    internal sealed record FuzzRun(List<string> Files, List<string> Routes, List<Outcome> Outcomes, TimeSpan Elapsed);

    private static FuzzRun MakeRun()
    {
        // Every file the game reads is damaged, new ones too. The routes come from checking the
        // level list, the other files from a load amid the lighter content.
        var routes = ReadsOf(root => LevelContent.Check(root), Shipped).Where(IsRoute).ToList();
        var (light, lightReads) = Lighten(routes);
        var files = routes.Union(lightReads).Order(StringComparer.Ordinal).ToList();

        var cases = new List<ContentMutation>();
        for (int i = 0; i < files.Count; i++)
        {
            var mutator = new ContentMutator(files[i], File.ReadAllBytes(Path.Combine(Shipped, files[i])), light.Twin(Shipped, files[i]));
            var made = mutator.Mutations(IsRoute(files[i]) ? CasesPerRouteFile : CasesPerFile, Seed + i);
            cases.AddRange(made);
            cases.AddRange(mutator.Refusals(made.Count));
        }
        var clock = Stopwatch.StartNew();
        var outcomes = Run(cases, light);
        return new FuzzRun(files, routes, outcomes, clock.Elapsed);
    }

    [Fact]
    public async Task Damaged_content_loads_or_fails_with_a_message_naming_the_file_and_the_field()
    {
        // A full load of the shipped content runs beside the cases to show that nothing it reads was left out.
        var fullLoad = Task.Run(() => ReadsOf(root => GameSceneContent.Load(root), Shipped));
        var (files, routes, outcomes, elapsed) = Shared.Value;
        Assert.Contains(CellContent.FileName, files);
        Assert.Contains(LevelContent.FileName, files);
        Assert.Contains(EffectContent.FileName, files);
        Assert.Contains(SoundContent.FileName, files);
        Assert.NotEmpty(routes);
        Assert.True(outcomes.Count >= 1000, $"only {outcomes.Count} cases");

        output.WriteLine($"{outcomes.Count} cases over {files.Count} files in {elapsed.TotalSeconds:F1} s");
        foreach (var kind in Enum.GetValues<MutationKind>())
        {
            int ofKind = outcomes.Count(o => o.Case.Kind == kind);
            int failed = outcomes.Count(o => o.Case.Kind == kind && o.Error is ContentException);
            output.WriteLine($"  {kind}: {ofKind} cases, {failed} reported as bad content, {ofKind - failed} loaded");
        }
        foreach (var group in outcomes.GroupBy(o => IsRoute(o.Case.File) ? "routes/*" : o.Case.File))
            output.WriteLine($"  {group.Key}: {group.Sum(o => o.Time.TotalSeconds):F1} s of loading");

        var missed = (await fullLoad).Except(files).ToList();
        Assert.True(missed.Count == 0, "the game reads files the cases leave alone: " + string.Join(", ", missed));

        var faults = outcomes.Select(Judge).OfType<string>().ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} cases went wrong (seed {Seed}):\n" + string.Join("\n", faults.Take(40)));

        // The harness itself: damage is noticed, and some damage is harmless.
        foreach (var kind in new[] { MutationKind.MissingFile, MutationKind.EmptyFile, MutationKind.PlantedField, MutationKind.MissingSection })
            Assert.All(outcomes.Where(o => o.Case.Kind == kind && !IsOptional(o.Case)), o => Assert.IsType<ContentException>(o.Error));
        foreach (var file in files)
            Assert.Contains(outcomes, o => o.Case.File == file && o.Case.Kind == MutationKind.PlantedField);
        Assert.Contains(outcomes, o => o.Case.Kind != MutationKind.Unchanged && o.Error == null);
        Assert.All(Enum.GetValues<MutationKind>().Where(k => k != MutationKind.Unchanged),
            kind => Assert.Contains(outcomes, o => o.Case.Kind == kind && o.Error != null));
    }

    // Sections a file may leave out, by design: a route need not cross itself.
    private static readonly string[] OptionalSections = ["routes/*:bridges"];

    internal static bool IsOptional(ContentMutation mutation) =>
        mutation.Kind == MutationKind.MissingSection && OptionalSections.Contains((IsRoute(mutation.File) ? "routes/*" : mutation.File) + ":" + mutation.Path);

    internal static bool IsRoute(string file) => file.StartsWith(RouteContent.Folder + "/", StringComparison.Ordinal);

    /// <summary>
    /// The content files a load of the folder reads, by the names messages give them: with any one
    /// file of the folder made into something that is not JSON, a load that reads it fails. The
    /// folder as it is must load.
    /// </summary>
    private static List<string> ReadsOf(Action<string> load, string root)
    {
        load(root);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(root, path).Replace('\\', '/')).ToList();
        var read = new bool[files.Count];
        var copies = new System.Collections.Concurrent.ConcurrentBag<ContentCopy>();
        Parallel.For(0, files.Count, () => new ContentCopy(root), (i, _, copy) =>
        {
            copy.Replace(files[i], NotJson);
            try
            {
                load(copy.Root);
            }
            catch (ContentException)
            {
                read[i] = true;
            }
            finally
            {
                copy.Restore();
            }
            return copy;
        }, copies.Add);
        foreach (var copy in copies) copy.Dispose();
        return files.Where((_, i) => read[i]).Order(StringComparer.Ordinal).ToList();
    }

    private static readonly byte[] NotJson = "{ not json"u8.ToArray();

    /// <summary>The lighter surroundings, each kept only if the loader takes it (a later rule may not), and the files that load read.</summary>
    private static (LightContent Light, List<string> Reads) Lighten(List<string> routes)
    {
        var light = new LightContent(Shipped, routes.Select(Path.GetFileNameWithoutExtension).OfType<string>());
        using var copy = new ContentCopy(Shipped);
        for (int attempt = 0; ; attempt++)
        {
            foreach (var (file, bytes) in light.Around(CellContent.FileName)) copy.Replace(file, bytes);
            try
            {
                return (light, ReadsOf(root => GameSceneContent.Load(root), copy.Root));
            }
            catch (ContentException e) when (attempt < 3)
            {
                light.KeepShipped(e.File);
            }
            finally
            {
                copy.Restore();
            }
        }
    }

    private static List<Outcome> Run(List<ContentMutation> cases, LightContent light)
    {
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 2, 16);
        var results = new Outcome[cases.Count];
        var tasks = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            tasks[w] = Task.Factory.StartNew(() =>
            {
                using var copy = new ContentCopy(Shipped);
                for (int i = first; i < cases.Count; i += workers)
                {
                    var mutation = cases[i];
                    foreach (var (file, bytes) in light.Around(mutation.File)) copy.Replace(file, bytes);
                    copy.Replace(mutation.File, mutation.Bytes);
                    Exception? error = null;
                    long start = Stopwatch.GetTimestamp();
                    try
                    {
                        GameSceneContent.Load(copy.Root);
                    }
                    catch (Exception e)
                    {
                        error = e;
                    }
                    copy.Restore();
                    results[i] = new Outcome(mutation, error, Stopwatch.GetElapsedTime(start));
                }
            }, TaskCreationOptions.LongRunning);
        }
        Task.WaitAll(tasks);
        return [.. results];
    }

    /// <summary>What is wrong with a case's outcome, or null when it loaded or failed as it should.</summary>
    private static string? Judge(Outcome outcome)
    {
        var (mutation, error, _) = outcome;
        if (mutation.Kind == MutationKind.Unchanged)
            return error == null ? null : $"{mutation}\n    the undamaged file amid the lighter content does not load: {error.GetType().Name}: {error.Message}";
        bool mustRefuse = mutation.Kind is MutationKind.PlantedField or MutationKind.MissingSection && !IsOptional(mutation);
        if (error == null) return mustRefuse ? $"{mutation}\n    loaded; it must be refused" : null;
        if (error is not ContentException content)
            return $"{mutation}\n    threw {error.GetType().Name}: {error.Message}\n    {error.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";

        string problem = "";
        bool routeGone = mutation.Kind == MutationKind.MissingFile && IsRoute(mutation.File);
        // A removed route file is missed by the level list that names it.
        if (content.File != mutation.File && !(routeGone && content.File == LevelContent.FileName && content.Message.Contains(Path.GetFileNameWithoutExtension(mutation.File))))
            problem += $" names the file {content.File}, not {mutation.File};";
        if (mutation.Path is { Length: > 0 } && content.Field.Length == 0)
            problem += " names no field;";
        if (mustRefuse && content.Field != mutation.Path && !content.Field.StartsWith(mutation.Path + ".", StringComparison.Ordinal))
            problem += $" names the field {content.Field}, not {mutation.Path};";
        if (content.Message.Contains('\n'))
            problem += " runs over more than one line;";
        if (!content.Message.StartsWith(content.File, StringComparison.Ordinal) || !content.Message.Contains(content.Field, StringComparison.Ordinal))
            problem += " does not start with the file and the field;";
        return problem.Length == 0 ? null : $"{mutation}\n    reported \"{content.Message}\":{problem}";
    }

    internal readonly record struct Outcome(ContentMutation Case, Exception? Error, TimeSpan Time);
}
