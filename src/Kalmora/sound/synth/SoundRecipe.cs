namespace Kalmora.SoundSystem.Synth;

/// <summary>The kinds of sound the game synthesises at start instead of loading recordings.</summary>
public enum SoundRecipe
{
    /// <summary>A soft, short wooden tick for buttons.</summary>
    Click,

    /// <summary>A round bubble pop that rises a little in pitch.</summary>
    Pop,

    /// <summary>A bright plucked string.</summary>
    Pluck,

    /// <summary>A noise burst over a low thump, dying away.</summary>
    Explosion,

    /// <summary>A low, throbbing loop of two seconds that repeats without a seam.</summary>
    Drone,

    /// <summary>The menu's music loop.</summary>
    MenuMusic,
}
