using System.Collections.ObjectModel;

namespace Kalmora.LevelSystem;

/// <summary>
/// A level of several parts, played one after the other on routes laid side by side. Every part
/// is a one-part setting, so levels of parts cannot nest.
/// </summary>
public sealed class MultiLevelSetting : BaseLevelSetting
{
    private readonly SingleLevelSetting[] levelSettings;
    private IReadOnlyList<ILevelSetting>? _levelSettings;

    /// <param name="levelSettings">The parts in playing order; the list is copied.</param>
    public MultiLevelSetting(IReadOnlyList<SingleLevelSetting> levelSettings)
    {
        ArgumentNullException.ThrowIfNull(levelSettings);
        this.levelSettings = [.. levelSettings];
    }

    /// <summary>The parts in playing order; made on the first read and kept.</summary>
    public override IReadOnlyList<ILevelSetting> LevelSettings =>
        _levelSettings ??= new ReadOnlyCollection<ILevelSetting>([.. levelSettings]);
}
