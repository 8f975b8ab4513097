using System.Globalization;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Shaders;

/// <summary>
/// Gives the image on its node a material of its own, built from an authored shader each time the
/// component is enabled and dropped when it is disabled, and has a subclass drive that material's
/// parameters every frame. The image's current material lends its pixel snap, colour and texture
/// placement to the new one.
/// </summary>
public abstract class UISpriteColorBase : Component
{
    public const string MaterialNameFormat = "UISprite/{0}";

    /// <summary>The name of the material an image draws with by default; never cleared on disable.</summary>
    public const string DefaultMaterialName = "UI/Default";

    public const string PixelSnapKeyword = "PIXELSNAP_ON";
    public const string PixelSnapProperty = "PixelSnap";
    public const string MainTextureProperty = "_MainTex";
    public const string BumpMapProperty = "_BumpMap";

    public const string MissingGraphicWarning = "'{0}' without UISpriteRenderer, disabled.";
    public const string MissingShaderWarning = "Failed to load '{0}', {1} disabled.";
    public const string UnsupportedShaderWarning = "Shader '{0}' not supported, {1} disabled.";

    /// <summary>The same, with the backend's reason.</summary>
    public const string UnsupportedShaderWithProblemWarning = "Shader '{0}' not supported ({2}), {1} disabled.";

    private const string BaseTypePrefix = "UISpriteColorBase.";
    private const string ShaderLabel = "Shader";

    /// <summary>The image on the same node, taken when the component is enabled.</summary>
    protected Image? uispriteRenderer;

    [Authored] public Shader? m_Shader;

    protected virtual void Initialize() { }

    /// <summary>Pushes this component's values to the image's material; called every frame while it has one.</summary>
    protected abstract void UpdateShader();

    protected internal override void OnEnabled()
    {
        uispriteRenderer = GetComponent<Image>();
        if (uispriteRenderer == null)
        {
            Warn(MissingGraphicWarning, GetType().FullName);
            Enabled = false;
            return;
        }
        CreateMaterial(uispriteRenderer);
        Initialize();
    }

    protected internal override void OnFrame()
    {
        if (uispriteRenderer == null || uispriteRenderer.IsDestroyed) uispriteRenderer = GetComponent<Image>();
        if (uispriteRenderer != null && uispriteRenderer.Material != null) UpdateShader();
    }

    protected internal override void OnDisabled()
    {
        if (uispriteRenderer?.Material is { } material && material.Name != DefaultMaterialName)
            uispriteRenderer.Material = null;
    }

    private void CreateMaterial(Image graphic)
    {
        string name = GetType().FullName!.Replace(BaseTypePrefix, "", StringComparison.Ordinal);
        if (m_Shader == null)
        {
            Warn(MissingShaderWarning, ShaderLabel, name);
            Enabled = false;
            return;
        }
        if (!m_Shader.IsSupported)
        {
            // Named by its own name, and told once a scene with the backend's reason: every other
            // component that would draw with it is disabled without another line.
            if (Scene!.Shaders.FirstReportOfUnsupported(m_Shader.Name))
            {
                if (m_Shader.Problem is { } problem) Warn(UnsupportedShaderWithProblemWarning, m_Shader.Name, name, problem);
                else Warn(UnsupportedShaderWarning, m_Shader.Name, name);
            }
            Enabled = false;
            return;
        }

        bool pixelSnap = false, bumpMap = false;
        var color = Color.White;
        Vector2 offset = Vector2.Zero, scale = Vector2.One, bumpOffset = Vector2.Zero, bumpScale = Vector2.One;
        if (graphic.Material is { } current)
        {
            pixelSnap = current.IsKeywordEnabled(PixelSnapKeyword);
            color = current.Color;
            offset = current.GetTextureOffset(MainTextureProperty);
            scale = current.GetTextureScale(MainTextureProperty);
            bumpMap = current.IsKeywordEnabled(BumpMapProperty);
            if (bumpMap)
            {
                bumpOffset = current.GetTextureOffset(BumpMapProperty);
                bumpScale = current.GetTextureScale(BumpMapProperty);
            }
        }

        var material = new Material(m_Shader) { Name = string.Format(CultureInfo.InvariantCulture, MaterialNameFormat, name) };
        graphic.Material = material;
        if (pixelSnap)
        {
            material.SetFloat(PixelSnapProperty, 1f);
            material.EnableKeyword(PixelSnapKeyword);
        }
        material.Color = color;
        material.SetTextureOffset(MainTextureProperty, offset);
        material.SetTextureScale(MainTextureProperty, scale);
        if (bumpMap)
        {
            material.SetTextureOffset(BumpMapProperty, bumpOffset);
            material.SetTextureScale(BumpMapProperty, bumpScale);
        }
    }

    private void Warn(string format, params object?[] arguments) =>
        Scene!.Log.Warning(string.Format(CultureInfo.InvariantCulture, format, arguments));
}
