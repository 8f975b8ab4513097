namespace Kalmora.Shaders;

/// <summary>How a sprite material is lit.</summary>
public enum LightMode
{
    UnLit = 0,
    BumpLit = 1,
}
