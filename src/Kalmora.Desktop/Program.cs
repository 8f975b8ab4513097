using Kalmora.Platform;

namespace Kalmora.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadUsage = 2;

    public static int Main(string[] args)
    {
        var result = CommandLine.Parse(args);
        if (result.HelpRequested)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (result.Options is not { } options)
        {
            Console.Error.WriteLine($"Kalmora: {result.Error}");
            Console.Error.WriteLine(CommandLine.UsageHint);
            return ExitBadUsage;
        }

        return new DesktopHost(options, new ConsoleLog()).Run();
    }
}
