namespace Kalmora.Platform;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record HostOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Folder for settings and other files; null picks the usual place for this machine.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random source; null seeds it from the system.</summary>
    public int? Seed { get; init; }

    /// <summary>Frames to run before exiting on its own; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last drawn frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where to save the game's icon as a PNG file, after which the game exits (the release build uses it).</summary>
    public string? IconPath { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>The window's size was given (--window): it wins over the size the last run kept.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>Show info lines on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Show the frame statistics from the first frame (F3 toggles them).</summary>
    public bool ShowStats { get; init; }

    /// <summary>Seconds of game time a frame advances with FixedStep.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    /// <summary>
    /// Every frame advances the game by FixedStepSeconds, however long it took: scripted clicks
    /// count frames, so a scripted run meets the same moments of the game on a slow machine.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>A gallery to show instead of the game (such as "cells"); null runs the game.</summary>
    public string? Gallery { get; init; }

    /// <summary>A demo to run instead of the game ("sounds", "panels" or "effects"); null runs the game.</summary>
    public string? Demo { get; init; }

    /// <summary>A route file to show with cells along it instead of the game; null runs the game.</summary>
    public string? PreviewRoute { get; init; }

    /// <summary>Mirror the previewed route left to right.</summary>
    public bool PreviewFlipHorizontally { get; init; }

    /// <summary>Mirror the previewed route top to bottom.</summary>
    public bool PreviewFlipVertically { get; init; }

    /// <summary>Travel the previewed route from its last point to its first.</summary>
    public bool PreviewInverseMoving { get; init; }

    /// <summary>The developer tool chosen instead of the game (by --demo, --gallery or --preview-route); null runs the game.</summary>
    public DevTool? Tool =>
        Demo != null ? DevTools.Find(DevTools.DemoOption, Demo)
        : Gallery != null ? DevTools.Find(DevTools.GalleryOption, Gallery)
        : PreviewRoute != null ? DevTools.Find(DevTools.PreviewRouteOption, PreviewRoute)
        : null;

    /// <summary>What the chosen tool starts with.</summary>
    public ToolStart ToolStart(string? contentDirectory, string? dataDirectory) =>
        new(contentDirectory, dataDirectory, PreviewRoute, new RouteVariant(PreviewInverseMoving, PreviewFlipHorizontally, PreviewFlipVertically));

    /// <summary>The game opens with the level editor over the menu.</summary>
    public bool Editor { get; init; }

    /// <summary>A level index (0 is the first level) to store as the level reached; null keeps the stored level.</summary>
    public int? Level { get; init; }

    /// <summary>Keys to press on given frames, for scripted runs, beside the keyboard's own.</summary>
    public IReadOnlyList<ScriptedKey> Keys { get; init; } = Array.Empty<ScriptedKey>();

    /// <summary>The day whose daily level the level map offers; null for today's date (UTC), read once at the start.</summary>
    public DateOnly? Day { get; init; }

    /// <summary>The autoplayer plays the daily level from the level map rather than the level reached from the menu.</summary>
    public bool Daily { get; init; }

    /// <summary>The autoplayer plays the player's own levels not yet won, from the level map.</summary>
    public bool YourLevels { get; init; }

    /// <summary>The day the game is played on: the one asked for, or today's UTC date, read when the game starts and never again.</summary>
    public DateOnly PlayDay(Func<DateTime> utcNow) => Day ?? DateOnly.FromDateTime(utcNow());

    /// <summary>Clicks to make on given frames, for scripted runs; they take over the pointer on their frames.</summary>
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = Array.Empty<ScriptedClick>();

    /// <summary>The game plays itself through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With Autoplay: no window and no sound, fixed frames as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>With Autoplay: games to play before exiting; null plays until the frames run out or the window closes.</summary>
    public int? Games { get; init; }

    /// <summary>With Autoplay: how it plays (--style default or monkey).</summary>
    public Kalmora.Autoplay.AutoplayStyle Style { get; init; }

    /// <summary>With Autoplay in the default style: the share of games (0 to 1) it lets go to the finish on purpose.</summary>
    public float LoseRate { get; init; }

    /// <summary>With Autoplay: file that receives the table of games played.</summary>
    public string? AutoplayReport { get; init; }

    /// <summary>A recorded game (or bug report) to play again, in the window or, with Headless, without one.</summary>
    public string? ReplayPath { get; init; }
}
