namespace Kalmora.Platform;

/// <summary>The interface icons <see cref="IconPainter"/> draws.</summary>
public enum Icon
{
    /// <summary>Two upright bars.</summary>
    Pause = 0,

    /// <summary>A triangle pointing right.</summary>
    Play = 1,

    /// <summary>A diagonal cross.</summary>
    Close = 2,

    /// <summary>A house with a roof and a door.</summary>
    Home = 3,

    /// <summary>Two beamed notes: music.</summary>
    Music = 4,

    /// <summary>A speaker with two sound waves: sounds.</summary>
    Sound = 5,

    /// <summary>A phone between two zigzag buzz lines: vibration.</summary>
    Vibration = 6,

    /// <summary>A cog wheel: settings.</summary>
    Settings = 7,

    /// <summary>A snail with a spiral shell: slow motion.</summary>
    Snail = 8,

    /// <summary>An hourglass with sand in its lower half.</summary>
    Hourglass = 9,

    /// <summary>A five-pointed star: the wild cell.</summary>
    Star = 10,

    /// <summary>A check mark.</summary>
    Tick = 11,

    /// <summary>A video camera with a play mark: watch a video.</summary>
    Video = 12,

    /// <summary>A hand pointing up with its index finger; the fingertip is <see cref="IconPainter.HandTip"/>.</summary>
    Hand = 13,

    /// <summary>A diagonal bar from top left to bottom right: drawn over another icon, it reads as off.</summary>
    Slash = 14,

    /// <summary>A winding path of three stops, the top one a star: the level map.</summary>
    Map = 15,

    /// <summary>Three bars rising from a base line: statistics.</summary>
    Chart = 16,
}
