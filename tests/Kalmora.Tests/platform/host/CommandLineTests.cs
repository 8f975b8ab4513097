/*
 * Pins how CommandLine.Parse turns an argument array into options, an error, a help request or a
 * version request. Two tables drive most of it: rows are written as one string, which Split cuts
 * into arguments. Valid rows compare the complete HostOptions, while invalid rows look for a piece
 * of the error text. The other tests cover the default values, the precedence of help and version
 * over other options, and the agreement between the usage text and the parser.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Host;

public sealed class CommandLineTests
{
    /// <summary>
    /// Base of the valid rows. A with expression copies it, so rows state just what differs and
    /// cannot change one another.
    /// </summary>
    private static readonly HostOptions Defaults = new();

    /// <summary>
    /// Both ways of giving a value appear: "--seed -3" and "--seed=-3" give the same result. The
    /// rows also fix some limits: 64 and 16384 are accepted window sizes, the x between them may be
    /// a capital, and so may the .PNG ending. WindowGiven is set whenever --window appears, which
    /// tells a requested size from the default one. "--style default" and "--lose-rate 0" spell out
    /// values that are already the defaults, so they must equal plain --autoplay.
    /// </summary>
    public static TheoryData<string, HostOptions> ValidCases => new()
    {
        { "", Defaults },
        { "--seed 7", Defaults with { Seed = 7 } },
        { "--seed=-3", Defaults with { Seed = -3 } },
        { "--seed -3", Defaults with { Seed = -3 } },
        { "--frames 120 --screenshot /tmp/shot.png", Defaults with { Frames = 120, ScreenshotPath = "/tmp/shot.png" } },
        { "--screenshot=out/Frame.PNG", Defaults with { ScreenshotPath = "out/Frame.PNG" } },
        { "--data-dir /srv/kalmora --stats", Defaults with { DataDir = "/srv/kalmora", ShowStats = true } },
        { "--window 1200x700", Defaults with { WindowWidth = 1200, WindowHeight = 700, WindowGiven = true } },
        { "--window=64X16384", Defaults with { WindowWidth = 64, WindowHeight = 16384, WindowGiven = true } },
        {
            "--data-dir d --seed 1 --frames 2 --screenshot s.png --window 300x400 --stats",
            new HostOptions { DataDir = "d", Seed = 1, Frames = 2, ScreenshotPath = "s.png", WindowWidth = 300, WindowHeight = 400, WindowGiven = true, ShowStats = true }
        },
        { "--autoplay", Defaults with { Autoplay = true } },
        { "--day 2026-12-25", Defaults with { Day = new DateOnly(2026, 12, 25) } },
        { "--autoplay --daily --day=2027-02-28", Defaults with { Autoplay = true, Daily = true, Day = new DateOnly(2027, 2, 28) } },
        { "--autoplay --your-levels", Defaults with { Autoplay = true, YourLevels = true } },
        { "--verbose --seed 2", Defaults with { Verbose = true, Seed = 2 } },
        { "--fixed-step --frames 900", Defaults with { FixedStep = true, Frames = 900 } },
        {
            "--autoplay --headless --games 3 --autoplay-report r.tsv --level 4",
            Defaults with { Autoplay = true, Headless = true, Games = 3, AutoplayReport = "r.tsv", Level = 4 }
        },
        { "--autoplay --style default", Defaults with { Autoplay = true } },
        { "--autoplay --headless --style=monkey", Defaults with { Autoplay = true, Headless = true, Style = Kalmora.Autoplay.AutoplayStyle.Monkey } },
        { "--autoplay --lose-rate 0.3", Defaults with { Autoplay = true, LoseRate = 0.3f } },
        { "--autoplay --style default --lose-rate=1", Defaults with { Autoplay = true, LoseRate = 1f } },
        { "--autoplay --lose-rate 0", Defaults with { Autoplay = true } },
        { "--save-icon build/kalmora.png", Defaults with { IconPath = "build/kalmora.png" } },
        { "--replay game.json", Defaults with { ReplayPath = "game.json" } },
        { "--replay=bug-report.json --headless --window 800x600 --screenshot end.png", Defaults with { ReplayPath = "bug-report.json", Headless = true, WindowWidth = 800, WindowHeight = 600, WindowGiven = true, ScreenshotPath = "end.png" } },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void ReadsOptions(string commandLine, HostOptions expected)
    {
        var result = CommandLine.Parse(Split(commandLine));

        Assert.Null(result.Error);
        Assert.False(result.HelpRequested);
        // Compares all the options together, so an argument that also changed an unrelated one
        // would fail its row.
        Assert.Equal(expected, result.Options);
    }

    [Fact]
    public void DefaultsArePortraitWindowAndNothingFixed()
    {
        // An empty array is also what Split makes of the "" row above.
        var options = CommandLine.Parse([]).Options!;

        // Written as literal numbers on purpose: the valid rows compare against a new HostOptions
        // and would still pass if its default size changed.
        Assert.Equal((540, 960), (options.WindowWidth, options.WindowHeight));
        Assert.Null(options.Seed);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.DataDir);
        Assert.False(options.ShowStats);
    }

    /// <summary>Command line, and a piece the one-line error must contain.</summary>
    public static TheoryData<string, string> InvalidCases => new()
    {
        { "--sed 4", "unknown option '--sed'" },
        { "--seed", "--seed needs a value" },
        { "--seed --frames 3", "--seed needs a value" },
        { "--seed abc", "--seed expects an integer, got 'abc'" },
        { "--seed 99999999999", "--seed expects an integer" },
        { "--frames 0", "--frames expects a whole number of at least 1, got '0'" },
        { "--frames -5", "--frames expects a whole number" },
        { "--frames 2.5", "--frames expects a whole number" },
        { "--screenshot shot.jpg", "--screenshot expects a .png file, got 'shot.jpg'" },
        { "--screenshot /tmp/.png", "--screenshot expects a .png file" },
        { "--window 800", "--window expects WIDTHxHEIGHT" },
        { "--window 10x10", "--window expects WIDTHxHEIGHT" },
        { "--window 800x", "--window expects WIDTHxHEIGHT" },
        { "--window x600", "--window expects WIDTHxHEIGHT" },
        { "--window 20000x600", "--window expects WIDTHxHEIGHT" },
        { "--data-dir=", "--data-dir needs a folder" },
        { "--stats=yes", "--stats takes no value" },
        { "--verbose=1", "--verbose takes no value" },
        { "--fixed-step=1", "--fixed-step takes no value" },
        { "--seed 1 --seed 2", "--seed is given more than once" },
        { "level3", "unexpected argument 'level3'" },
        { "-x", "unexpected argument '-x'" },
        { "--", "unexpected argument '--'" },
        { "--headless", "--headless only goes with --autoplay or --replay" },
        { "--games 2", "only go with --autoplay" },
        { "--autoplay --games 0", "--games expects a whole number of at least 1, got '0'" },
        { "--autoplay=yes", "--autoplay takes no value" },
        { "--autoplay --demo ads", "--autoplay plays the game; it cannot be used with --demo" },
        { "--editor=yes", "--editor takes no value" },
        { "--editor --demo ads", "--editor opens the game's editor; it cannot be used with --demo" },
        { "--editor --autoplay", "--editor opens the game's editor; it cannot be used with" },
        { "--editor --preview-route content/routes/loop.json", "--editor opens the game's editor; it cannot be used with" },
        { "--click 10:NaN,NaN", "--click expects FRAME:X,Y" },
        { "--autoplay --lose-rate NaN", "--lose-rate expects a share from 0 to 1" },
        { "--autoplay --lose-rate Infinity", "--lose-rate expects a share from 0 to 1" },
        { "--seed NaN", "--seed expects an integer" },
        { "--frames Infinity", "--frames expects a whole number" },
        { "--click 10:nan,500", "--click expects FRAME:X,Y" },
        { "--click 10:-Infinity,500", "--click expects FRAME:X,Y" },
        { "--click 10:500,Infinity", "--click expects FRAME:X,Y" },
        { "--click 10:500," + new string('9', 40), "--click expects FRAME:X,Y" },
        { "--style monkey", "--style and --lose-rate only go with --autoplay" },
        { "--lose-rate 0.3", "--style and --lose-rate only go with --autoplay" },
        { "--autoplay --style careless", "--style expects default, monkey, casual or skilled, got 'careless'" },
        { "--autoplay --style casual --lose-rate 0.3", "--lose-rate goes with the default style" },
        { "--autoplay --style", "--style needs a value" },
        { "--autoplay --lose-rate 1.5", "--lose-rate expects a share from 0 to 1, such as 0.3, got '1.5'" },
        { "--autoplay --lose-rate -0.1", "--lose-rate expects a share from 0 to 1" },
        { "--autoplay --lose-rate 30%", "--lose-rate expects a share from 0 to 1" },
        { "--autoplay --lose-rate 0,3", "--lose-rate expects a share from 0 to 1" },
        { "--autoplay --style monkey --lose-rate 0.3", "--lose-rate goes with the default style" },
        { "--save-icon kalmora.ico", "--save-icon expects a .png file, got 'kalmora.ico'" },
        { "--replay", "--replay needs a value" },
        { "--replay=", "--replay expects a file" },
        { "--replay a.json --seed 3", "--replay plays the recorded game as it was, to its end: it cannot be used with" },
        { "--replay a.json --level 3", "it cannot be used with" },
        { "--replay a.json --autoplay", "it cannot be used with" },
        { "--replay a.json --click 10:1,1", "it cannot be used with" },
        { "--replay a.json --frames 10", "it cannot be used with" },
        { "--replay a.json --demo ads", "it cannot be used with" },
        { "--replay a.json --headless --games 2", "--games and --autoplay-report only go with --autoplay" },
        { "--day 2026-13-01", "--day expects a date as YYYY-MM-DD, such as 2026-12-25, got '2026-13-01'" },
        { "--day 25.12.2026", "--day expects a date as YYYY-MM-DD" },
        { "--day", "--day needs a value" },
        { "--replay a.json --day 2026-12-25", "it cannot be used with" },
        { "--daily", "--daily only goes with --autoplay" },
        { "--autoplay --daily=yes", "--daily takes no value" },
        { "--autoplay --style monkey --daily", "--daily goes with the styles that play to win" },
        { "--your-levels", "--your-levels only goes with --autoplay" },
        { "--autoplay --your-levels=1", "--your-levels takes no value" },
        { "--autoplay --daily --your-levels", "--daily and --your-levels play different levels" },
        { "--autoplay --style monkey --your-levels", "--your-levels goes with the styles that play to win" },
    };

    /// <summary>
    /// A word starting with two dashes is not taken as a value, so "--seed --frames 3" lacks one,
    /// whereas "--frames -5" gets as far as the number check. A missing value and an empty one get
    /// different errors: "--replay" needs a value, "--replay=" expects a file. NaN has its own rows
    /// because comparisons with it are false, so a check for "below 0 or above 1" would let it
    /// through. The forty nines exceed the largest float, about 3.4e38, and 99999999999 exceeds the
    /// largest int, 2147483647.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvalidCases))]
    public void RejectsBadCommandLinesWithOneLine(string commandLine, string expectedPiece)
    {
        var result = CommandLine.Parse(Split(commandLine));

        // A mistake gives an error and does not turn into a help request.
        Assert.Null(result.Options);
        Assert.False(result.HelpRequested);
        Assert.NotNull(result.Error);
        // Rows hold just a fragment, so several can share one, such as "it cannot be used with",
        // and the rest of the wording may change freely.
        Assert.Contains(expectedPiece, result.Error);
        // Applies to the long messages about conflicting options as well: they must stay on one
        // line.
        Assert.DoesNotContain('\n', result.Error);
    }

    /// <summary>
    /// In the second row "--frames x" would be an error by itself. It stands after --version, so
    /// the request must win over a bad option that follows it.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--seed 3 --version --frames x")]
    public void VersionWinsOverTheOptionsAroundIt(string commandLine)
    {
        var result = CommandLine.Parse(Split(commandLine));

        Assert.True(result.VersionRequested);
        Assert.Null(result.Options);
        Assert.Null(result.Error);
    }

    /// <summary>
    /// The rows put options before the help request, not after it. -h is an accepted short form,
    /// although other single-dash words such as -x are refused as unexpected arguments.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--seed 3 --help")]
    public void HelpWinsOverTheOptionsBeforeIt(string commandLine)
    {
        var result = CommandLine.Parse(Split(commandLine));

        Assert.True(result.HelpRequested);
        // Options and Error are both null here, so a caller has to look at HelpRequested before
        // using either.
        Assert.Null(result.Options);
        Assert.Null(result.Error);
    }

    /// <summary>
    /// Options are passed alone to the parser, where some still fail: "--seed" needs a value and
    /// "--headless" needs a companion. The test therefore rules out just the "unknown option"
    /// message, and treats a null Error, as for --stats, as empty text.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--seed")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--window")]
    [InlineData("--stats")]
    [InlineData("--fixed-step")]
    [InlineData("--help")]
    [InlineData("--autoplay")]
    [InlineData("--headless")]
    [InlineData("--games")]
    [InlineData("--autoplay-report")]
    [InlineData("--style")]
    [InlineData("--lose-rate")]
    public void UsageDocumentsEveryOption(string option)
    {
        // The trailing space stops a longer name from standing in for a shorter one:
        // "--autoplay-report" must not count as documentation of "--autoplay". It also means that
        // the usage text must put a space after the name.
        Assert.Contains(option + " ", CommandLine.Usage);
        // Every documented option is also one the parser knows.
        Assert.DoesNotContain("unknown option", CommandLine.Parse([option]).Error ?? "");
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments instead of one empty argument. Quotes have
    /// no meaning here, so a row cannot hold a value with a space in it.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
