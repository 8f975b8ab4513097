using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// A shader and the parameters to draw it with: floats, colours, textures with their offset and
/// scale, and keywords. Parameters are addressed by name or by the property id of that name (see
/// <see cref="PropertyToId"/>; ids are the cheap way for per-frame writes). The backend reads them
/// when it draws an image that carries the material; game code never touches the GPU.
/// A parameter never set reads as 0, white, no texture, offset (0, 0) and scale (1, 1).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    private static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> propertyNames = new();

    private static readonly int colorId = PropertyToId(ColorProperty);

    private readonly List<FloatParameter> floats;
    private readonly List<ColorParameter> colors;
    private readonly List<TextureParameter> textures;
    private readonly List<string> keywords;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        floats = new List<FloatParameter>(4);
        colors = new List<ColorParameter>(2);
        textures = new List<TextureParameter>(2);
        keywords = new List<string>(2);
    }

    /// <summary>A material with the same shader, name, parameters and keywords; later changes to either do not reach the other.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        floats = new List<FloatParameter>(source.floats);
        colors = new List<ColorParameter>(source.colors);
        textures = new List<TextureParameter>(source.textures);
        keywords = new List<string>(source.keywords);
    }

    public Shader Shader { get; }
    public string ShaderName => Shader.Name;
    public string Name { get; set; } = "";

    /// <summary>The main colour, the colour parameter "_Color".</summary>
    public Color Color
    {
        get => GetColor(colorId);
        set => SetColor(colorId, value);
    }

    public IReadOnlyList<string> EnabledKeywords => keywords;

    /// <summary>The id of a property name: the same for the same name for the whole run, different for different names.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (propertyIds)
        {
            if (propertyIds.TryGetValue(name, out int id)) return id;
            propertyNames.Add(name);
            id = propertyNames.Count;
            propertyIds.Add(name, id);
            return id;
        }
    }

    /// <summary>The name an id was made from, or null for an id never handed out.</summary>
    public static string? PropertyName(int id)
    {
        lock (propertyIds) return id >= 1 && id <= propertyNames.Count ? propertyNames[id - 1] : null;
    }

    /// <summary>Whether a float, colour or texture parameter of that property has been set on this material.</summary>
    public bool HasProperty(string name) => HasProperty(PropertyToId(name));

    public bool HasProperty(int id) => FindFloat(id) >= 0 || FindColor(id) >= 0 || FindTexture(id) >= 0;

    // ---- floats -----------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        int index = FindFloat(id);
        if (index >= 0) floats[index] = new FloatParameter(id, value);
        else floats.Add(new FloatParameter(id, value));
    }

    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    public float GetFloat(int id)
    {
        int index = FindFloat(id);
        return index >= 0 ? floats[index].Value : 0f;
    }

    // ---- colours ----------------------------------------------------------------------------

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        int index = FindColor(id);
        if (index >= 0) colors[index] = new ColorParameter(id, value);
        else colors.Add(new ColorParameter(id, value));
    }

    public Color GetColor(string name) => GetColor(PropertyToId(name));

    public Color GetColor(int id)
    {
        int index = FindColor(id);
        return index >= 0 ? colors[index].Value : Color.White;
    }

    // ---- textures ---------------------------------------------------------------------------

    public void SetTexture(string name, Sprite? texture) => SetTexture(PropertyToId(name), texture);

    public void SetTexture(int id, Sprite? texture) => SetTextureParameter(TextureAt(id) with { Texture = texture });

    public Sprite? GetTexture(string name) => GetTexture(PropertyToId(name));

    public Sprite? GetTexture(int id) => TextureAt(id).Texture;

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(PropertyToId(name), offset);

    public void SetTextureOffset(int id, Vector2 offset) => SetTextureParameter(TextureAt(id) with { Offset = offset });

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(PropertyToId(name));

    public Vector2 GetTextureOffset(int id) => TextureAt(id).Offset;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(PropertyToId(name), scale);

    public void SetTextureScale(int id, Vector2 scale) => SetTextureParameter(TextureAt(id) with { Scale = scale });

    public Vector2 GetTextureScale(string name) => GetTextureScale(PropertyToId(name));

    public Vector2 GetTextureScale(int id) => TextureAt(id).Scale;

    // ---- keywords ---------------------------------------------------------------------------

    public bool IsKeywordEnabled(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        return FindKeyword(keyword) >= 0;
    }

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (FindKeyword(keyword) < 0) keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        int index = FindKeyword(keyword);
        if (index >= 0) keywords.RemoveAt(index);
    }

    public override string ToString() => Name.Length > 0 ? Name : ShaderName;

    // ---- storage ----------------------------------------------------------------------------

    private readonly record struct FloatParameter(int Id, float Value);

    private readonly record struct ColorParameter(int Id, Color Value);

    private readonly record struct TextureParameter(int Id, Sprite? Texture, Vector2 Offset, Vector2 Scale);

    private TextureParameter TextureAt(int id)
    {
        int index = FindTexture(id);
        return index >= 0 ? textures[index] : new TextureParameter(id, null, Vector2.Zero, Vector2.One);
    }

    private void SetTextureParameter(TextureParameter parameter)
    {
        int index = FindTexture(parameter.Id);
        if (index >= 0) textures[index] = parameter;
        else textures.Add(parameter);
    }

    private int FindFloat(int id)
    {
        for (int i = 0; i < floats.Count; i++)
            if (floats[i].Id == id) return i;
        return -1;
    }

    private int FindColor(int id)
    {
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].Id == id) return i;
        return -1;
    }

    private int FindTexture(int id)
    {
        for (int i = 0; i < textures.Count; i++)
            if (textures[i].Id == id) return i;
        return -1;
    }

    private int FindKeyword(string keyword)
    {
        for (int i = 0; i < keywords.Count; i++)
            if (string.Equals(keywords[i], keyword, StringComparison.Ordinal)) return i;
        return -1;
    }
}
