using Kalmora.Platform;

namespace Kalmora.Shaders;

/// <summary>A bright band across the image: its position, width and brightness are pushed to the shine shader every frame.</summary>
public sealed class UIColorShine : UISpriteColorBase
{
    /// <summary>The name under which a backend offers its shine shader.</summary>
    public const string ShaderName = "UI/Shine";

    [Authored] public string m_LocationPropertyName = "_ShineLocation";
    public int shineLocationParameterID;
    [Authored] public string m_ShineWidthPropertyName = "_ShineWidth";
    public int shineWidthParameterID;
    [Authored] public string m_EmissionPropertyName = "_EmissionGain";
    public int shineEmissionParameterID;

    /// <summary>Where the band is: 0 at the top-left corner of the image, 1 at the bottom-right.</summary>
    [Authored] public float shinePosition;

    [Authored] public float shineWidth = 0.01f;
    [Authored] public float shineEmission = 0.3f;

    protected override void Initialize()
    {
        shineLocationParameterID = Material.PropertyToId(m_LocationPropertyName);
        shineWidthParameterID = Material.PropertyToId(m_ShineWidthPropertyName);
        shineEmissionParameterID = Material.PropertyToId(m_EmissionPropertyName);
    }

    protected override void UpdateShader()
    {
        var material = uispriteRenderer!.Material!;
        material.SetFloat(shineLocationParameterID, shinePosition);
        material.SetFloat(shineWidthParameterID, shineWidth);
        material.SetFloat(shineEmissionParameterID, shineEmission);
    }
}
