namespace Kalmora.Platform;

/// <summary>The outcome of reading the command line: options to run with, a request for help or the version, or an error.</summary>
public sealed record CommandLineResult
{
    private CommandLineResult(HostOptions? options, bool helpRequested, string? error, bool versionRequested = false)
    {
        Options = options;
        HelpRequested = helpRequested;
        VersionRequested = versionRequested;
        Error = error;
    }

    public HostOptions? Options { get; }
    public bool HelpRequested { get; }
    public bool VersionRequested { get; }

    /// <summary>One line saying what is wrong with the command line.</summary>
    public string? Error { get; }

    public static CommandLineResult Run(HostOptions options) => new(options, false, null);
    public static CommandLineResult Help() => new(null, true, null);
    public static CommandLineResult Version() => new(null, false, null, versionRequested: true);
    public static CommandLineResult Failed(string error) => new(null, false, error);
}
