using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.ScenarioSystem;
using Kalmora.SoundSystem;

namespace Kalmora;

/// <summary>
/// Everything the game scene is composed from, read and checked up front so that bad content stops
/// the game with one line before anything is built: the cell catalogue, the level list with its
/// routes, the effects, the sounds and the rule of the stars.
/// </summary>
public sealed class GameSceneContent
{
    public GameSceneContent(CellContent cells, LevelDatabase levels, EffectContent effects, SoundDatabase sounds)
    {
        Cells = cells;
        Levels = levels;
        Effects = effects;
        Sounds = sounds;
    }

    public CellContent Cells { get; }
    public LevelDatabase Levels { get; }
    public EffectContent Effects { get; }
    public SoundDatabase Sounds { get; }

    /// <summary>How many stars a win earns; a win earns one and no more unless given.</summary>
    public StarRules Stars { get; init; } = StarRules.WinOnly;

    /// <summary>The tutorial's scenarios; none unless given (a scene composed for a test runs no tutorial).</summary>
    public ScenarioDatabase Scenarios { get; init; } = ScenarioDatabase.Empty;

    /// <summary>The folder the content was read from, which a reload reads again; null for content composed in memory.</summary>
    public string? Directory { get; init; }

    /// <summary>The task's result, or the fault it met as it was thrown (not wrapped).</summary>
    private static T Result<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// Reads every file the game needs from the content folder; throws ContentException naming file,
    /// field and fault. The sounds are rendered when first played, through the cache when one is given.
    /// </summary>
    public static GameSceneContent Load(string? contentDirectory, SoundSystem.Synth.SoundCache? soundCache = null)
    {
        if (contentDirectory == null) throw new ContentException(LevelContent.FileName, "", "no content folder found");
        // The files are independent, so they are read side by side; a fault is told as it was when
        // they were read one after the other: the first file's, in this order.
        var cells = Task.Run(() => CellContent.Load(contentDirectory));
        var levels = Task.Run(() => LevelContent.Load(contentDirectory));
        var effects = Task.Run(() => EffectContent.Load(contentDirectory));
        var sounds = Task.Run(() => SoundContent.Load(contentDirectory, soundCache));
        var scenarios = Task.Run(() => ScenarioContent.Load(contentDirectory));
        var stars = Task.Run(() => StarsContent.Load(contentDirectory));
        return new GameSceneContent(Result(cells), Result(levels), Result(effects), Result(sounds))
        {
            Scenarios = Result(scenarios),
            Stars = Result(stars),
            Directory = contentDirectory,
        };
    }
}
