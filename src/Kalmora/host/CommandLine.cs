/*
 * Turns the argument list into a set of host options, or into a request for help, a request for
 * the version or a one-line error. Parse walks the list once from left to right: it splits off the
 * name, refuses unknown and repeated options, sets plain flags itself and hands an option with a
 * value to Apply. Apply checks that value and replaces the options with a changed copy, or returns
 * an error text that ends the parse. Rules about which options go together wait until the whole
 * list is read, so they hold in whatever order the options were typed.
 */
using System.Globalization;

namespace Kalmora.Platform;

/// <summary>
/// Reads the game's command line. Options take their value as the next argument or after an equals
/// sign (<c>--seed 7</c> or <c>--seed=7</c>); each may be given once, except --click and --key.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Both bounds are inclusive. TryParseWindow tests against them and the --window error prints
    /// them, so a change here reaches both.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int MinWindowSide = 64;

    /// <summary>
    /// Nothing ties this text to the parser: an option that is added or changed must be edited here
    /// by hand, as well as in IsKnown and in Parse or Apply. The indentation before the closing
    /// quotes is cut from each line of the text.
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
          --fixed-step         advance the game by 1/60 s a frame, however long the frame took,
                               so that a scripted run plays the same on a slow machine
          --gallery NAME       show a gallery instead of the game: cells
          --preview-route FILE show the route in FILE (a route .json file) with cells along it
          --flip-h, --flip-v   with --preview-route: mirror the route left-right, top-bottom
          --inverse            with --preview-route: travel the route from its last point
          --demo NAME          run a demo instead of the game: sounds (every sound in turn),
                               panels (screens and vibration), effects (every effect in turn),
                               basics (the engine's own small scene), ads (rewarded video
                               and interstitial of the desktop ad service)
          --editor             open the level editor over the menu (draw a route, build a
                               level, play it); the settings card's "Level editor" switch
                               offers it on the menu as well
          --level N            store level index N (0 = the first level) as the level reached;
                               the menu shows it and its play button plays it
          --day YYYY-MM-DD     play the daily level of that day instead of today's (UTC)
          --click FRAME:X,Y    click the canvas point X,Y (x from the left edge up to 1080, y down
                               from the top edge up to 1920, whatever the window size) on frame
                               FRAME (1 = the first); held two frames; repeatable
          --key FRAME:NAME     press the key NAME on frame FRAME, as the keyboard does: enter,
                               space, p, m, up, down, left, right, pageup, pagedown, f5, esc,
                               or in the editor undo, redo, delete;
                               repeatable
          --autoplay           let the game play itself through the pointer (screens included)
          --headless           with --autoplay: no window and no sound, a fixed 60 frames a
                               second as fast as the machine allows
          --games N            with --autoplay: stop after N games (N >= 1)
          --daily              with --autoplay: play the daily level, from the level map, again and again
          --your-levels        with --autoplay: play each of the player's own levels not yet won, from the level map
          --autoplay-report FILE  with --autoplay: write a table of the games played to FILE
          --style NAME         with --autoplay: default (plays to win), monkey (presses
                               anything, as a careless player; headless it checks the game
                               after every frame and stops at the first fault, exit code 1),
                               casual or skilled (plays at a person's pace, with a person's
                               slips: a casual player or a practised one)
          --lose-rate R        with --autoplay in the default style: let the share R (0 to 1)
                               of the games reach the finish on purpose, for the second chance
          --replay FILE        play a recorded game (a file of the data folder's replays/,
                               or a bug report) again; with --headless, without a window;
                               it ends with one line saying whether it came to the same state
          --verbose            show every log line on the console, not only warnings and errors
                               (the log file in the data folder always has them all)
          --save-icon FILE     save the game's icon to FILE (a .png file, 256 pixels), then exit
          --version            print the game's version and exit
          -h, --help           print this help and exit

        Keys: Esc pauses the game or closes the screen on top, Space or P pauses and resumes,
        Enter presses the main or the ringed button, the arrows move the ring, M mutes,
        F11 full screen, F3 frame statistics, F5 reads the content folder again.
        """;

    /// <summary>The hint printed under an error line.</summary>
    public const string UsageHint = "Run with --help to see the options.";

    /// <summary>
    /// Stops at the first problem it meets, so one error is reported at a time. Help and version
    /// win only over what follows them: "--help --bogus" gives the help, while "--bogus --help"
    /// gives the error about --bogus.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // A null list is a mistake of the calling code and throws; mistakes in what the user typed
        // come back as a Failed result instead.
        ArgumentNullException.ThrowIfNull(args);
        var options = new HostOptions();
        // Holds the option names met so far, apart from --click and --key. The checks after the
        // loop also ask it whether --style or --lose-rate was given at all, whatever its value.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help") return CommandLineResult.Help();
            if (arg == "--version") return CommandLineResult.Version();
            // Refuses a word that no option took as its value, a single-dash word other than -h,
            // and a lone "--", which has no name after the dashes.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return CommandLineResult.Failed($"unexpected argument '{arg}'");

            string name = arg;
            string? inlineValue = null;
            // Splits at the first equals sign, so a value may contain more of them:
            // "--data-dir=a=b" gives the value "a=b". "--data-dir=" gives an empty value, not
            // null, so the next argument is not taken and Apply judges the empty text. Help and
            // version were compared whole above, so "--help=1" ends as an unknown option.
            int equals = arg.IndexOf('=');
            if (equals >= 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (!IsKnown(name)) return CommandLineResult.Failed($"unknown option '{name}'");
            // --click and --key skip the test because Apply adds each of them to a list. For other
            // options a second value would silently replace the first.
            if (name is not ("--click" or "--key") && !seen.Add(name)) return CommandLineResult.Failed($"option {name} is given more than once");

            // Flags finish here with continue, before the code that looks for a value, so they
            // never swallow the next argument. In "--autoplay 5" the 5 is read on its own and
            // refused as unexpected. "--autoplay=" is refused too, since an empty inline value is
            // not null.
            if (name is "--autoplay" or "--headless" or "--daily" or "--your-levels")
            {
                if (inlineValue != null) return CommandLineResult.Failed($"option {name} takes no value");
                // The last arm stands for --daily. A flag added to the condition above needs its
                // own arm here, or it would switch on Daily.
                options = name switch
                {
                    "--autoplay" => options with { Autoplay = true },
                    "--headless" => options with { Headless = true },
                    "--your-levels" => options with { YourLevels = true },
                    _ => options with { Daily = true },
                };
                continue;
            }

            if (name is "--stats" or "--fixed-step")
            {
                if (inlineValue != null) return CommandLineResult.Failed($"option {name} takes no value");
                options = name == "--stats" ? options with { ShowStats = true } : options with { FixedStep = true };
                continue;
            }

            if (name == "--editor")
            {
                if (inlineValue != null) return CommandLineResult.Failed("option --editor takes no value");
                options = options with { Editor = true };
                continue;
            }

            if (name == "--verbose")
            {
                if (inlineValue != null) return CommandLineResult.Failed("option --verbose takes no value");
                options = options with { Verbose = true };
                continue;
            }

            // Stored without asking for --preview-route, which may still follow; the first check
            // after the loop does that. The last arm of the switch stands for --inverse.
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
                // Text that starts with two dashes and goes on is taken for the next option, so
                // "--frames --stats" reports a missing value. A single dash is let through, which
                // makes "--seed -5" work. A value that does begin with two dashes has to use the
                // equals form, such as "--data-dir=--odd".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return CommandLineResult.Failed($"option {name} needs a value");
                // Moves the loop index past the value, which would otherwise be read again as an
                // argument of its own.
                value = args[++i];
            }

            string? error = Apply(name, value, ref options);
            if (error != null) return CommandLineResult.Failed(error);
        }

        // From here on the options are checked against one another. The first rule broken gives
        // the message, so the order of these checks decides what the user reads when several are
        // broken at once.
        if (options.PreviewRoute == null && (options.PreviewFlipHorizontally || options.PreviewFlipVertically || options.PreviewInverseMoving))
            return CommandLineResult.Failed("options --flip-h, --flip-v and --inverse only go with --preview-route");
        if (options.PreviewRoute != null && options.Gallery != null)
            return CommandLineResult.Failed("options --preview-route and --gallery cannot be used together");
        if (options.Demo != null && (options.Gallery != null || options.PreviewRoute != null))
            return CommandLineResult.Failed("option --demo cannot be used with --gallery or --preview-route");
        if (options.Level != null && (options.Demo != null || options.Gallery != null || options.PreviewRoute != null))
            return CommandLineResult.Failed("option --level cannot be used with --demo, --gallery or --preview-route");

        // Lists what would change or cut short the recorded run; --window, --data-dir or
        // --headless may go with --replay. Options that need --autoplay, such as --games or
        // --daily, are not listed because --replay rules out --autoplay and the checks below then
        // refuse them.
        if (options.ReplayPath != null && (options.Autoplay || options.Demo != null || options.Gallery != null || options.PreviewRoute != null
                || options.Level != null || options.Day != null || options.Seed != null || options.Clicks.Count > 0 || options.Keys.Count > 0 || options.FixedStep || options.Frames != null))
            return CommandLineResult.Failed("option --replay plays the recorded game as it was, to its end: it cannot be used with --autoplay, --demo, --gallery, --preview-route, --level, --day, --seed, --click, --key, --fixed-step or --frames");
        if (!options.Autoplay && options.ReplayPath == null && options.Headless)
            return CommandLineResult.Failed("option --headless only goes with --autoplay or --replay");
        if (!options.Autoplay && (options.Games != null || options.AutoplayReport != null))
            return CommandLineResult.Failed("options --games and --autoplay-report only go with --autoplay");
        if (!options.Autoplay && options.Daily)
            return CommandLineResult.Failed("option --daily only goes with --autoplay");
        if (!options.Autoplay && options.YourLevels)
            return CommandLineResult.Failed("option --your-levels only goes with --autoplay");
        // Reached with either option only when --autoplay is on, because the two checks above have
        // refused them without it.
        if (options.Daily && options.YourLevels)
            return CommandLineResult.Failed("options --daily and --your-levels play different levels; give one of them");
        // Asks which names were typed instead of comparing values, so "--style default" without
        // --autoplay is refused as well.
        if (!options.Autoplay && (seen.Contains("--style") || seen.Contains("--lose-rate")))
            return CommandLineResult.Failed("options --style and --lose-rate only go with --autoplay");
        // Looks at the style that was finally stored: "--lose-rate 0.3 --style monkey" fails in
        // either order, while "--style default --lose-rate 0.3" passes.
        if (options.Style != Kalmora.Autoplay.AutoplayStyle.Default && seen.Contains("--lose-rate"))
            return CommandLineResult.Failed("option --lose-rate goes with the default style; the others let the line reach the finish as they like");
        // Only the monkey is ruled out; the casual and skilled styles may play the daily level,
        // and the next check treats the player's own levels the same way.
        if (options.Daily && options.Style == Kalmora.Autoplay.AutoplayStyle.Monkey)
            return CommandLineResult.Failed("option --daily goes with the styles that play to win; the monkey presses what it likes");
        if (options.YourLevels && options.Style == Kalmora.Autoplay.AutoplayStyle.Monkey)
            return CommandLineResult.Failed("option --your-levels goes with the styles that play to win; the monkey presses what it likes");
        if (options.Autoplay && (options.Demo != null || options.Gallery != null || options.PreviewRoute != null))
            return CommandLineResult.Failed("option --autoplay plays the game; it cannot be used with --demo, --gallery or --preview-route");
        if (options.Editor && (options.Tool != null || options.Autoplay || options.ReplayPath != null))
            return CommandLineResult.Failed("option --editor opens the game's editor; it cannot be used with --demo, --gallery, --preview-route, --autoplay or --replay");

        return CommandLineResult.Run(options);
    }

    /// <summary>
    /// Matches the exact name, case included. Help and version are absent because Parse answers
    /// them earlier. A name listed here that has neither a flag branch in Parse nor a case in Apply
    /// drops into Apply's default and is read as a window size.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--verbose" or "--editor" or "--data-dir" or "--seed" or "--frames" or "--screenshot" or "--save-icon" or "--window" or "--stats" or "--fixed-step" or "--gallery"
            or "--preview-route" or "--flip-h" or "--flip-v" or "--inverse" or "--demo" or "--level" or "--day" or "--click" or "--key"
            or "--autoplay" or "--headless" or "--daily" or "--your-levels" or "--games" or "--autoplay-report" or "--style" or "--lose-rate" or "--replay";

    /// <summary>
    /// Checks the value of one option and stores it. Returns null on success, or the error text, in
    /// which case the options stay as they were, because a case assigns only after its checks.
    /// Numbers are read with the invariant culture, so the machine's language settings make no
    /// difference. For folders and files only the text is checked here, not whether they exist.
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
                // A leading plus or minus is allowed, but no spaces or group separators. A number
                // outside the int range, such as 3000000000, fails the parse and gets the same
                // message.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    return $"option --seed expects an integer, got '{value}'";
                options = options with { Seed = seed };
                return null;

            case "--frames":
                // NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail in the parser;
                // 0 does parse and is caught by the second test.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    return $"option --frames expects a whole number of at least 1, got '{value}'";
                options = options with { Frames = frames };
                return null;

            case "--screenshot":
                // The name has to be longer than its extension: "shots/.png" has the file name
                // ".png" with 4 characters and is refused, while "a.png" with 5 passes. The
                // extension may be in either case.
                if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    || Path.GetFileName(value).Length <= 4)
                    return $"option --screenshot expects a .png file, got '{value}'";
                options = options with { ScreenshotPath = value };
                return null;

            case "--save-icon":
                // Repeats the test of --screenshot, so a change to what counts as a .png file
                // belongs in both places.
                if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    || Path.GetFileName(value).Length <= 4)
                    return $"option --save-icon expects a .png file, got '{value}'";
                options = options with { IconPath = value };
                return null;

            case "--preview-route":
                if (string.IsNullOrWhiteSpace(value)) return "option --preview-route expects a route file";
                options = options with { PreviewRoute = value };
                return null;

            // Both options share one lookup. Passing the option's own name along selects the set
            // of names to search, and the error lists the names of that same set.
            case DevTools.GalleryOption:
            case DevTools.DemoOption:
                if (DevTools.Find(name, value) == null)
                    return $"option {name} expects one of: {string.Join(", ", DevTools.NamesOf(name))}; got '{value}'";
                options = name == DevTools.GalleryOption ? options with { Gallery = value } : options with { Demo = value };
                return null;

            case "--click":
                if (!TryParseClick(value, out var click))
                    return $"option --click expects FRAME:X,Y with FRAME a frame from 1 and X,Y a point of the 1080x1920 canvas, such as 90:540,1200, got '{value}'";
                // Clicks may be given in any frame order, so the new one is compared with all
                // earlier ones by absolute distance. A gap equal to Length still clashes and
                // Length + 1 is the smallest allowed: if Length were 2, frames 90 and 92 would
                // clash and 90 and 93 would not.
                for (int c = 0; c < options.Clicks.Count; c++)
                    if (Math.Abs(options.Clicks[c].Frame - click.Frame) <= ScriptedClick.Length)
                        return $"option --click: the clicks on frames {options.Clicks[c].Frame} and {click.Frame} overlap (a click takes {ScriptedClick.Length + 1} frames)";
                // Builds a new list with the click at its end, so the clicks stay in the order
                // typed and are not sorted by frame.
                options = options with { Clicks = [.. options.Clicks, click] };
                return null;

            case "--key":
                if (!ScriptedKey.TryParse(value, out var key))
                    return $"option --key expects FRAME:NAME with FRAME a frame from 1 and NAME one of {ScriptedKey.Names}, such as 60:enter, got '{value}'";
                // Unlike clicks, keys are not compared with one another, so two keys on the same
                // frame are accepted.
                options = options with { Keys = [.. options.Keys, key] };
                return null;

            case "--games":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int games) || games < 1)
                    return $"option --games expects a whole number of at least 1, got '{value}'";
                options = options with { Games = games };
                return null;

            case "--style":
                if (!Kalmora.Autoplay.AutoplayStyles.TryParse(value, out var style))
                    return $"option --style expects {Kalmora.Autoplay.AutoplayStyles.Names}, got '{value}'";
                options = options with { Style = style };
                return null;

            case "--lose-rate":
                // Both ends count, so 0 and 1 are valid. A sign or an exponent already fails in
                // TryParseFinite, which refuses "-0.1" and "3e-1" before the range is looked at.
                if (!TryParseFinite(value, out float rate) || !(rate is >= 0f and <= 1f))
                    return $"option --lose-rate expects a share from 0 to 1, such as 0.3, got '{value}'";
                options = options with { LoseRate = rate };
                return null;

            case "--replay":
                if (string.IsNullOrWhiteSpace(value)) return "option --replay expects a file";
                options = options with { ReplayPath = value };
                return null;

            case "--autoplay-report":
                if (string.IsNullOrWhiteSpace(value)) return "option --autoplay-report expects a file";
                options = options with { AutoplayReport = value };
                return null;

            case "--day":
                // The form must match exactly: a month or day without its leading zero fails, and
                // so does a day that the month does not have. Past and future days both pass.
                if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    return $"option --day expects a date as YYYY-MM-DD, such as 2026-12-25, got '{value}'";
                options = options with { Day = day };
                return null;

            case "--level":
                // Digits only, so a negative index cannot get through and 0 needs no test of its
                // own. No upper limit is applied here.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                    return $"option --level expects a level index (a whole number, 0 for the first level), got '{value}'";
                options = options with { Level = level };
                return null;

            // Only --window gets here: Parse has refused unknown names and dealt with the flags,
            // and the other options with a value have their own cases above. A new option with a
            // value needs a case before this one.
            default: // --window
                if (!TryParseWindow(value, out int width, out int height))
                    return $"option --window expects WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide}, such as 540x960, got '{value}'";
                // WindowGiven records that a size was asked for, which the width and height alone
                // cannot tell when they equal the default.
                options = options with { WindowWidth = width, WindowHeight = height, WindowGiven = true };
                return null;
        }
    }

    /// <summary>
    /// Reads FRAME:X,Y. In "90:540,1200" the colon is at 2 and the comma at 6, so the frame is
    /// "90", X is the 3 characters from index 3 and Y is the rest. On failure the click is left at
    /// its default value.
    /// </summary>
    private static bool TryParseClick(string value, out ScriptedClick click)
    {
        click = default;
        int colon = value.IndexOf(':');
        int comma = value.IndexOf(',');
        // Covers a missing colon (-1), an empty frame (colon at 0), a comma that is missing or
        // stands before the colon, and an empty X (comma right after the colon).
        if (colon <= 0 || comma <= colon + 1) return false;
        if (!int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        if (!TryParseFinite(value.AsSpan(colon + 1, comma - colon - 1), out float x)) return false;
        // Takes everything after the first comma, so a third number as in "1:2,3,4" leaves "3,4",
        // which does not parse.
        if (!TryParseFinite(value.AsSpan(comma + 1), out float y)) return false;
        // Only the upper limits need a test, since TryParseFinite accepts no minus sign. Points
        // exactly on the right or bottom edge are allowed.
        if (x > Canvas.ReferenceSize.X || y > Canvas.ReferenceSize.Y) return false;
        click = new ScriptedClick(frame, new System.Numerics.Vector2(x, y));
        return true;
    }

    /// <summary>
    /// A plain decimal number such as 540 or 12.5. The number parser also takes "NaN" and "Infinity"
    /// (and makes infinity of a number too long for a float), which no option can use.
    /// </summary>
    internal static bool TryParseFinite(ReadOnlySpan<char> text, out float number) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);

    /// <summary>
    /// The two sizes may be used only when this returns true: after a failed range test they can
    /// still hold the numbers that were read.
    /// </summary>
    private static bool TryParseWindow(string value, out int width, out int height)
    {
        width = height = 0;
        // Splits at the first x in either case, so "540X960" works, while "540x960x2" leaves
        // "960x2" as the height and fails. An index of 0 or less means an empty width or no x at
        // all.
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
