/*
 * Turns the argument list into one of three results: a request for help, an error message, or a
 * filled HostOptions to run with. Parse walks the arguments from left to right, splits each into a
 * name and an optional value, and passes the valued options to Apply, which checks the value and
 * stores it. Options that exclude or need one another are compared only after the loop, so their
 * order on the line does not matter. The first fault ends the parse, and its text goes back in the
 * result instead of being thrown.
 */
using System.Globalization;

namespace Kalmora.Platform;

/// <summary>
/// Reads the game's command line. Options take their value as the next argument or after an equals
/// sign (<c>--seed 7</c> or <c>--seed=7</c>); each may be given once.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Both window bounds are inclusive and apply to width and height alike; TryParseWindow checks
    /// them and the --window error message quotes them.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int MinWindowSide = 64;

    /// <summary>The gallery of every cell face (--gallery cells).</summary>
    public const string CellGallery = "cells";

    /// <summary>The sound check that plays every sound in turn (--demo sounds).</summary>
    public const string SoundDemo = "sounds";

    /// <summary>The screens and vibration demo (--demo panels).</summary>
    public const string PanelsDemo = "panels";

    /// <summary>Every effect in turn, with a caption naming it (--demo effects).</summary>
    public const string EffectsDemo = "effects";

    /// <summary>The engine layer's own small scene: images, texts, a button and a shine (--demo basics).</summary>
    public const string BasicsDemo = "basics";

    /// <summary>
    /// This text is written by hand, so a new option or demo name has to be added here as well as
    /// in IsKnown, Parse or Apply. The raw string drops the indentation of its closing quotes from
    /// each line.
    /// </summary>
    public const string Usage =
        """
        Usage: Kalmora [options]

        Options:
          --data-dir DIR       keep settings and other files in DIR
                               (default: $KALMORA_DATA_DIR, else the user's config folder)
          --seed N             fix the random source to seed N (an integer), so a run repeats
          --frames N           run N frames (N >= 1), then exit
          --screenshot FILE    save the last drawn frame to FILE (a .png file)
          --window WxH         open the window at W x H pixels (default 540x960)
          --stats              show the frame statistics from the start (F3 toggles them)
          --gallery NAME       show a gallery instead of the game: cells
          --preview-route FILE show the route in FILE (a route .json file) with cells along it
          --flip-h, --flip-v   with --preview-route: mirror the route left-right, top-bottom
          --inverse            with --preview-route: travel the route from its last point
          --demo NAME          run a demo instead of the game: sounds (every sound in turn),
                               panels (screens and vibration), effects (every effect in turn),
                               basics (the engine's own small scene)
          --level N            store level index N (0 = the first level) as the level reached
                               and play that level
          -h, --help           print this help and exit

        Keys: F11 full screen, F3 frame statistics.
        """;

    /// <summary>The hint printed under an error line.</summary>
    public const string UsageHint = "Run with --help to see the options.";

    /// <summary>
    /// Only a null list throws. An empty list gives a run with the default options. Help wins over
    /// whatever follows it, but a fault earlier in the list is reported first: "--bogus --help"
    /// fails, "--help --bogus" shows the help.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new HostOptions();
        // Holds names without their values, so "--seed 7 --seed=8" counts as a repeat. Names are
        // case-sensitive.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help") return CommandLineResult.Help();
            // A bare "--", a single-dash word or a loose word stops here; option values do not,
            // because the step that reads them moves the index past them.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return CommandLineResult.Failed($"unexpected argument '{arg}'");

            string name = arg;
            string? inlineValue = null;
            // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b".
            // "--seed=" gives an empty value rather than null, so the next argument is not taken
            // and Apply rejects the empty text.
            int equals = arg.IndexOf('=');
            if (equals >= 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (!IsKnown(name)) return CommandLineResult.Failed($"unknown option '{name}'");
            if (!seen.Add(name)) return CommandLineResult.Failed($"option {name} is given more than once");

            // Switches are handled before the value step below, which would otherwise swallow the
            // next argument.
            if (name == "--stats")
            {
                if (inlineValue != null) return CommandLineResult.Failed("option --stats takes no value");
                options = options with { ShowStats = true };
                continue;
            }

            if (name is "--flip-h" or "--flip-v" or "--inverse")
            {
                if (inlineValue != null) return CommandLineResult.Failed($"option {name} takes no value");
                options = name switch
                {
                    "--flip-h" => options with { PreviewFlipHorizontally = true },
                    "--flip-v" => options with { PreviewFlipVertically = true },
                    _ => options with { PreviewInverseMoving = true },
                };
                continue;
            }

            string? value = inlineValue;
            if (value == null)
            {
                // A following argument that looks like a long option means the value was left out.
                // A single dash is let through so that "--seed -5" works; a value that itself
                // starts with two dashes needs the equals form.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return CommandLineResult.Failed($"option {name} needs a value");
                value = args[++i];
            }

            string? error = Apply(name, value, ref options);
            if (error != null) return CommandLineResult.Failed(error);
        }

        // The mirror and inverse switches may come before --preview-route, so this can be judged
        // only once all arguments are read.
        if (options.PreviewRoute == null && (options.PreviewFlipHorizontally || options.PreviewFlipVertically || options.PreviewInverseMoving))
            return CommandLineResult.Failed("options --flip-h, --flip-v and --inverse only go with --preview-route");
        if (options.PreviewRoute != null && options.Gallery != null)
            return CommandLineResult.Failed("options --preview-route and --gallery cannot be used together");
        if (options.Demo != null && (options.Gallery != null || options.PreviewRoute != null))
            return CommandLineResult.Failed("option --demo cannot be used with --gallery or --preview-route");
        // Compares with null, not zero, because level 0 is a valid choice.
        if (options.Level != null && (options.Demo != null || options.Gallery != null || options.PreviewRoute != null))
            return CommandLineResult.Failed("option --level cannot be used with --demo, --gallery or --preview-route");

        return CommandLineResult.Run(options);
    }

    /// <summary>
    /// Each name accepted here must be handled in Parse or have its own case in Apply: a name
    /// without one would fall into the default case there and be read as a window size.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--data-dir" or "--seed" or "--frames" or "--screenshot" or "--window" or "--stats" or "--gallery"
            or "--preview-route" or "--flip-h" or "--flip-v" or "--inverse" or "--demo" or "--level";

    /// <summary>
    /// Returns null on success, with options replaced by a changed copy, or the error text with
    /// options left as they were.
    /// </summary>
    private static string? Apply(string name, string value, ref HostOptions options)
    {
        switch (name)
        {
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value)) return "option --data-dir needs a folder";
                options = options with { DataDir = value };
                return null;

            case "--seed":
                // Accepts a leading sign but no spaces or separators; a number outside the int
                // range fails like any other bad text.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    return $"option --seed expects an integer, got '{value}'";
                options = options with { Seed = seed };
                return null;

            case "--frames":
                // Digits only, so a sign is refused by the parse and zero by the second test.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    return $"option --frames expects a whole number of at least 1, got '{value}'";
                options = options with { Frames = frames };
                return null;

            case "--screenshot":
                // The length test refuses a bare extension: "shots/.png" has a file name of 4
                // characters, while "a.png" has 5. The extension may be in any case.
                if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    || Path.GetFileName(value).Length <= 4)
                    return $"option --screenshot expects a .png file, got '{value}'";
                options = options with { ScreenshotPath = value };
                return null;

            case "--preview-route":
                // Only blank text is refused here; whether the file exists is not checked.
                if (string.IsNullOrWhiteSpace(value)) return "option --preview-route expects a route file";
                options = options with { PreviewRoute = value };
                return null;

            case "--gallery":
                if (value != CellGallery) return $"option --gallery expects one of: {CellGallery}; got '{value}'";
                options = options with { Gallery = value };
                return null;

            case "--demo":
                if (value != SoundDemo && value != PanelsDemo && value != EffectsDemo && value != BasicsDemo)
                    return $"option --demo expects one of: {SoundDemo}, {PanelsDemo}, {EffectsDemo}, {BasicsDemo}; got '{value}'";
                options = options with { Demo = value };
                return null;

            case "--level":
                // Digits only, so negatives fail; there is no check against the number of levels.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                    return $"option --level expects a level index (a whole number, 0 for the first level), got '{value}'";
                options = options with { Level = level };
                return null;

            default: // --window
                if (!TryParseWindow(value, out int width, out int height))
                    return $"option --window expects WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide}, such as 540x960, got '{value}'";
                options = options with { WindowWidth = width, WindowHeight = height };
                return null;
        }
    }

    /// <summary>
    /// For "540x960" the separator is at index 3, giving 540 and 960. A missing or leading
    /// separator fails at once, and "540x960x2" fails because "960x2" is not a number. On false the
    /// out values may be partly filled and must not be used.
    /// </summary>
    private static bool TryParseWindow(string value, out int width, out int height)
    {
        width = height = 0;
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
