/*
 * Checks that output paths given on the command line are tested before the game starts. The first
 * tests call OutputPaths directly and compare its message, where null means the path is accepted;
 * the last starts the real game and looks at its exit code and printed line.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Desktop;

public sealed class OutputPathTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each fault is a format text whose {0} becomes the temporary folder's path, which is not
    /// known when the cases are listed. A null fault marks a path that must be accepted, whether or
    /// not the file already exists.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "report.tsv", null },
        { "existing.tsv", null },
        { "missing/report.tsv", "the folder '{0}/missing' does not exist" },
        { "sub", "'{0}/sub' is a folder; name a file in it" },
        { "existing.tsv/report.tsv", "'{0}/existing.tsv' is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_output_file_is_refused_when_it_could_not_be_written(string name, string? fault)
    {
        // Both entries must exist before the check: "sub" is the folder given in place of a file,
        // and "existing.tsv" is used both as a file that may be replaced and, wrongly, as a parent
        // folder.
        Directory.CreateDirectory(folder.File("sub"));
        File.WriteAllText(folder.File("existing.tsv"), "kept");

        string? error = OutputPaths.CheckFile("--autoplay-report", folder.File(name));

        if (fault == null) Assert.Null(error);
        else Assert.Equal("option --autoplay-report: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, fault, folder.Path), error);
        // The check leaves the folder as it was: no probe file, the existing file untouched.
        Assert.Equal(["existing.tsv", "sub"], folder.Names());
        Assert.Equal("kept", File.ReadAllText(folder.File("existing.tsv")));
    }

    [ReadOnlyFolderFact]
    public void A_file_in_a_read_only_folder_is_refused()
    {
        var locked = folder.File("locked");
        Directory.CreateDirectory(locked);
        ReadOnlyFolder.Make(locked);
        try
        {
            Assert.StartsWith($"option --screenshot: cannot write '{locked}/shot.png'",
                OutputPaths.Check(new HostOptions { ScreenshotPath = Path.Combine(locked, "shot.png") }));
        }
        finally
        {
            ReadOnlyFolder.Undo(locked);
        }
    }

    [Theory]
    [InlineData("--autoplay", "--headless", "--games", "1", "--autoplay-report", "{0}/missing/report.tsv")]
    [InlineData("--frames", "1", "--screenshot", "{0}/shots.png")]
    public void The_game_refuses_an_unwritable_output_in_one_line_before_it_starts(params string[] args)
    {
        // A folder named shots.png makes the second case fail, because the screenshot path then
        // names a folder. The first case fails for its missing parent folder and does not depend
        // on this.
        Directory.CreateDirectory(folder.File("shots.png"));
        string[] command = [.. args.Select(a => a.Replace("{0}", folder.Path, StringComparison.Ordinal)), "--data-dir", folder.File("data")];

        var run = GameRun.Run(command);

        // A refused option ends with exit code 2 and one line on standard error, unlike a finished
        // run, which ends with 0.
        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.Out);
        Assert.Single(run.Error);
        Assert.StartsWith("Kalmora: option --", run.Error[0]);
        // Nothing ran: not even the data folder was made.
        Assert.False(Directory.Exists(folder.File("data")));
    }
}
