/*
 * Checks Material as a store of named shader parameters, textures and keywords, and the lookup
 * that tells whether a scene's backend supports a shader. Most tests build a material on one
 * shared shader, write through one route, such as a name, and read back through another, such as
 * an id or the Color property. Nothing is drawn: the scenes are made only for their shader lookup,
 * whose answer depends on the registry given to each scene.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Shaders;

public sealed class MaterialTests
{
    /// <summary>
    /// Built directly as supported, so the material tests need no scene or registry. They share it
    /// and only read it.
    /// </summary>
    private static readonly Shader Shine = new("UI/Shine", isSupported: true);

    [Fact]
    public void A_property_id_stands_for_its_name_alone_and_names_the_same_slot_as_the_name()
    {
        int location = Material.PropertyToId("_ShineLocation");

        Assert.Equal(location, Material.PropertyToId("_ShineLocation"));
        Assert.NotEqual(location, Material.PropertyToId("_ShineWidth"));
        // Names are matched by case, so this spelling is another property with an id of its own.
        Assert.NotEqual(location, Material.PropertyToId("_shinelocation"));
        Assert.Equal("_ShineLocation", Material.PropertyName(location));
        // An id of 0 belongs to no name here, so an id left at its default does not point at a
        // real property.
        Assert.Null(Material.PropertyName(0));

        var material = new Material(Shine);
        material.SetFloat(location, 0.25f);
        // Written by id first and then by name: reading 0.5 back through the id shows that both
        // reach one slot and the later write wins.
        material.SetFloat("_ShineLocation", 0.5f);
        material.SetColor("_Tint", Color.Black);

        Assert.Equal(0.5f, material.GetFloat(location));
        Assert.Equal(Color.Black, material.GetColor(Material.PropertyToId("_Tint")));
        Assert.True(material.HasProperty(location));
        Assert.True(material.HasProperty("_Tint"));
        Assert.False(material.HasProperty("_ShineWidth"));
    }

    [Fact]
    public void Parameters_never_set_read_as_neutral_values()
    {
        var material = new Material(Shine);

        Assert.Equal(0f, material.GetFloat("_Gain"));
        Assert.Equal(Color.White, material.GetColor("_Tint"));
        Assert.Equal(Color.White, material.Color);
        Assert.Null(material.GetTexture("_MainTex"));
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex"));
        // The reads above went through this name, so a getter that created what it was asked for
        // would be caught here.
        Assert.False(material.HasProperty("_MainTex"));
        Assert.Equal("", material.Name);
        Assert.Same(Shine, material.Shader);
    }

    [Fact]
    public void A_texture_keeps_its_picture_offset_and_scale_apart_and_the_colour_property_is_the_main_colour()
    {
        var sprite = SpriteFactory.RoundedRect("pill", 16, 16, 4f);
        var material = new Material(Shine);

        // The scale is set before the texture on purpose: if SetTexture put the placement back to
        // its defaults, the scale read below would be one.
        material.SetTextureScale("_MainTex", new Vector2(2f, 3f));
        material.SetTexture("_MainTex", sprite);
        material.SetTextureOffset("_MainTex", new Vector2(0.5f, -0.25f));
        material.SetColor("_Color", Color.FromRgb(0x336699));

        Assert.Same(sprite, material.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(2f, 3f), material.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(0.5f, -0.25f), material.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.One, material.GetTextureScale("_BumpMap"));
        Assert.True(material.HasProperty("_MainTex"));
        Assert.Equal(Color.FromRgb(0x336699), material.Color);
    }

    [Fact]
    public void Keywords_switch_on_and_off_once_whatever_the_number_of_calls()
    {
        var material = new Material(Shine);

        material.EnableKeyword("PIXELSNAP_ON");
        material.EnableKeyword("PIXELSNAP_ON");
        material.EnableKeyword("_BumpMap");
        Assert.True(material.IsKeywordEnabled("PIXELSNAP_ON"));
        Assert.False(material.IsKeywordEnabled("pixelsnap_on"));
        // The keyword enabled twice is listed once, and the list keeps the order in which keywords
        // were first enabled.
        Assert.Equal(["PIXELSNAP_ON", "_BumpMap"], material.EnabledKeywords);

        material.DisableKeyword("PIXELSNAP_ON");
        material.DisableKeyword("PIXELSNAP_ON");
        // Disabling a keyword that was never on must neither throw nor change the list.
        material.DisableKeyword("NEVER_ON");
        Assert.False(material.IsKeywordEnabled("PIXELSNAP_ON"));
        Assert.Equal(["_BumpMap"], material.EnabledKeywords);
    }

    [Fact]
    public void A_copied_material_starts_equal_and_then_goes_its_own_way()
    {
        var source = new Material(Shine) { Name = "UISprite/Play" };
        source.SetFloat("_ShineWidth", 0.1f);
        source.Color = Color.Black;
        source.SetTextureOffset("_MainTex", new Vector2(1f, 2f));
        source.EnableKeyword("PIXELSNAP_ON");

        // Both sides are changed after the copy, the source in three ways and the copy in its
        // colour, so storage shared in either direction would show.
        var copy = new Material(source);
        source.SetFloat("_ShineWidth", 0.9f);
        source.DisableKeyword("PIXELSNAP_ON");
        source.SetTextureOffset("_MainTex", Vector2.Zero);
        copy.Color = Color.White;

        Assert.Equal(("UISprite/Play", "UI/Shine"), (copy.Name, copy.ShaderName));
        Assert.Equal(0.1f, copy.GetFloat("_ShineWidth"));
        Assert.True(copy.IsKeywordEnabled("PIXELSNAP_ON"));
        Assert.Equal(new Vector2(1f, 2f), copy.GetTextureOffset("_MainTex"));
        Assert.Equal(Color.Black, source.Color);
    }

    [Fact]
    public void A_shader_is_supported_only_when_the_scenes_backend_draws_it()
    {
        // With no registry set, a scene supports no shader. The desktop scene differs only in the
        // registry it is given below.
        var headless = TestSceneWithoutBackend();
        var desktop = TestSceneWithoutBackend();
        desktop.Shaders.Registry = new ListedShaders("UI/Shine");

        Assert.False(headless.Shaders.Find("UI/Shine").IsSupported);
        Assert.True(desktop.Shaders.Find("UI/Shine").IsSupported);
        Assert.False(desktop.Shaders.Find("UI/Glow").IsSupported);
        Assert.Equal("UI/Shine", desktop.Shaders.Find("UI/Shine").Name);
    }

    [Fact]
    public void Writing_parameters_by_id_every_frame_allocates_nothing_once_they_exist()
    {
        var material = new Material(Shine);
        int location = Material.PropertyToId("_ShineLocation"), color = Material.PropertyToId("_Color");
        // The first write of a property may allocate its entry, so both are written once before
        // the measuring starts.
        material.SetFloat(location, 0f);
        material.SetColor(color, Color.White);

        Assert.Equal(0, AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                material.SetFloat(location, i * 0.01f);
                material.SetColor(color, new Color(i * 0.01f, 0f, 0f));
                _ = material.IsKeywordEnabled("PIXELSNAP_ON");
            }
        }));
        // The last pass has i = 99, which gives 0.99. Five decimals are compared because the
        // product is a rounded float.
        Assert.Equal(0.99f, material.GetFloat(location), 5);
    }

    private static Scene TestSceneWithoutBackend() => new(new Kalmora.Tests.Platform.TestLog(), new SeededRandom(1));
}
