namespace Kalmora.SoundSystem.Synth;

/// <summary>One synthesised clip: the recipe, the note it is pitched at (pops and plucks) and the seed of its noise.</summary>
public readonly record struct SoundRecipeSettings(SoundRecipe Recipe, float Frequency = 0f, int Seed = 1);
