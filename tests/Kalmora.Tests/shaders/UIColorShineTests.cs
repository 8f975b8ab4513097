/*
 * Checks how UIColorShine takes over the material of its image: enabling builds a new one, each
 * frame writes the shine's values to it, and disabling removes it. The shader is examined on
 * enabling, so tests set it beforehand, through the fixture's Add and AddShine or before
 * Scene.Load. When the image or a supported shader is lacking, the component disables itself and
 * leaves one warning in the log. A small subclass, Glow, shows when UISpriteColorBase calls its
 * hooks.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Shaders;

namespace Kalmora.Tests.Shaders;

public sealed class UIColorShineTests
{
    /// <summary>
    /// The component's full type name, which appears in both the material's name and the warnings,
    /// so renaming or moving the type changes those texts.
    /// </summary>
    private const string ShineType = "Kalmora.Shaders.UIColorShine";

    [Fact]
    public void Enabling_gives_the_image_a_new_material_of_the_shader_named_after_the_component()
    {
        var fixture = new ShineFixture();
        var authored = new Material(fixture.ShineShader) { Name = "Authored" };
        // Set before the shine is added, so the test can tell a replaced material from one that
        // was only modified.
        fixture.Image!.Material = authored;

        var shine = fixture.AddShine();
        var material = fixture.Image.Material;

        Assert.True(shine.Enabled);
        Assert.NotNull(material);
        Assert.NotSame(authored, material);
        Assert.Equal("UISprite/" + ShineType, material.Name);
        Assert.Same(shine.m_Shader, material.Shader);
        Assert.Empty(fixture.Log.Lines);
    }

    /// <summary>
    /// Each row breaks one condition: the first has a supported shader but no image, the second an
    /// image but no shader, the third a shader that the fixture's registry does not list.
    /// </summary>
    public static TheoryData<bool, string?, string> Failures => new()
    {
        // image on the node, shader, the one warning
        { false, UIColorShine.ShaderName, $"warning: '{ShineType}' without UISpriteRenderer, disabled." },
        { true, null, $"warning: Failed to load 'Shader', {ShineType} disabled." },
        { true, "UI/NotOnThisBackend", $"warning: Shader 'UI/NotOnThisBackend' not supported, {ShineType} disabled." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_missing_image_or_shader_or_a_shader_the_backend_lacks_disables_the_shine_with_one_warning(bool withImage, string? shaderName, string warning)
    {
        var fixture = new ShineFixture(withImage);
        var shine = fixture.Add<UIColorShine>(s => s.m_Shader = shaderName == null ? null : fixture.Scene.Shaders.Find(shaderName));
        // Several frames run so that a warning repeated each frame would show up as extra lines.
        fixture.Step(3);

        Assert.False(shine.Enabled);
        Assert.Equal([warning], fixture.Log.Lines);
        // In the row without an image this is null by itself; in the other two it shows that the
        // image was left without a material.
        Assert.Null(fixture.Image?.Material);
    }

    [Fact]
    public void A_headless_scene_supports_no_shader_so_the_image_draws_plainly()
    {
        var log = new Kalmora.Tests.Platform.TestLog();
        var scene = new Scene(log, new SeededRandom(1));
        var node = Canvas.Create(scene).Node.CreateChild("Play");
        var image = node.AddComponent<Image>();
        var shine = node.AddComponent<UIColorShine>();
        // The shader is set before Load, which is when the component is enabled. The scene has no
        // registry, so the lookup returns a shader that is not supported.
        shine.m_Shader = scene.Shaders.Find(UIColorShine.ShaderName);
        scene.Load();
        scene.Step(1f / 64f);

        Assert.False(shine.Enabled);
        Assert.Null(image.Material);
        Assert.Equal([$"warning: Shader 'UI/Shine' not supported, {ShineType} disabled."], log.Lines);
    }

    [Fact]
    public void A_shader_the_backend_could_not_build_is_told_once_with_its_reason_however_many_components_want_it()
    {
        var log = new Kalmora.Tests.Platform.TestLog();
        var scene = new Scene(log, new SeededRandom(1));
        scene.Shaders.Registry = new BrokenShaders();
        var canvas = Canvas.Create(scene).Node;
        var shines = new List<UIColorShine>();
        // Three components ask for the same broken shader. Each must disable itself, but the log
        // may hold only one line for them all.
        foreach (var name in new[] { "Play", "Continue", "Logo" })
        {
            var node = canvas.CreateChild(name);
            node.AddComponent<Image>();
            var shine = node.AddComponent<UIColorShine>();
            shine.m_Shader = scene.Shaders.Find(UIColorShine.ShaderName);
            shines.Add(shine);
        }
        scene.Load();
        scene.Step(1f / 64f);

        Assert.All(shines, shine => Assert.False(shine.Enabled));
        Assert.Equal([$"warning: Shader 'UI/Shine' not supported (ui-shine.frag did not compile), {ShineType} disabled."], log.Lines);
    }

    private sealed class BrokenShaders : IShaderRegistry
    {
        public bool IsSupported(string shaderName) => false;

        /// <summary>
        /// This text is put in brackets inside the warning. ListedShaders gives no such reason, and
        /// its warnings go without the brackets.
        /// </summary>
        public string? Problem(string shaderName) => "ui-shine.frag did not compile";
    }

    public static TheoryData<bool, bool> Carried => new()
    {
        // pixel snap keyword, bump map keyword
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Carried))]
    public void The_current_materials_pixel_snap_colour_and_texture_placement_carry_over(bool pixelSnap, bool bumpMap)
    {
        var fixture = new ShineFixture();
        // The current material has another shader than the shine's, so what carries over are its
        // values and not the shader.
        var current = new Material(new Shader("Sprites/Lit", true)) { Color = Color.FromRgb(0xF2B84B, 0.5f) };
        current.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        current.SetTextureScale("_MainTex", new Vector2(2f, 4f));
        current.SetTextureOffset("_BumpMap", new Vector2(0.1f, 0.2f));
        current.SetTextureScale("_BumpMap", new Vector2(3f, 3f));
        // The float alone is not the switch: only the keyword carries pixel snap over.
        current.SetFloat("PixelSnap", 1f);
        if (pixelSnap) current.EnableKeyword("PIXELSNAP_ON");
        if (bumpMap) current.EnableKeyword("_BumpMap");
        fixture.Image!.Material = current;

        fixture.AddShine();
        var made = fixture.Image.Material!;

        Assert.Equal(pixelSnap, made.IsKeywordEnabled("PIXELSNAP_ON"));
        // With the keyword off the new material lacks the property altogether, although the old
        // one held it as 1.
        Assert.Equal(pixelSnap, made.HasProperty("PixelSnap"));
        Assert.Equal(pixelSnap ? 1f : 0f, made.GetFloat("PixelSnap"));
        Assert.Equal(Color.FromRgb(0xF2B84B, 0.5f), made.Color);
        Assert.Equal(new Vector2(0.25f, 0.5f), made.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(2f, 4f), made.GetTextureScale("_MainTex"));
        Assert.Equal(bumpMap, made.HasProperty("_BumpMap"));
        Assert.Equal(bumpMap ? new Vector2(0.1f, 0.2f) : Vector2.Zero, made.GetTextureOffset("_BumpMap"));
        Assert.Equal(bumpMap ? new Vector2(3f, 3f) : Vector2.One, made.GetTextureScale("_BumpMap"));
        // The bump map's placement is copied when its keyword is on, but the keyword itself is
        // not, so this is false in all four rows.
        Assert.False(made.IsKeywordEnabled("_BumpMap"));
    }

    [Fact]
    public void Without_a_current_material_the_new_one_is_white_unsnapped_and_unscaled()
    {
        var fixture = new ShineFixture();

        fixture.AddShine();
        var made = fixture.Image!.Material!;

        Assert.Equal(Color.White, made.GetColor("_Color"));
        // The main texture's placement is written even when there is nothing to copy, so the
        // property exists with neutral values. The bump map and pixel snap are left out.
        Assert.True(made.HasProperty("_MainTex"));
        Assert.Equal((Vector2.Zero, Vector2.One), (made.GetTextureOffset("_MainTex"), made.GetTextureScale("_MainTex")));
        Assert.False(made.IsKeywordEnabled("PIXELSNAP_ON"));
        Assert.False(made.HasProperty("PixelSnap"));
        Assert.False(made.HasProperty("_BumpMap"));
    }

    [Fact]
    public void Every_frame_the_shine_values_go_to_the_material_under_the_authored_property_names()
    {
        var fixture = new ShineFixture();
        // Only the location's property is renamed; the width and the gain keep their own names.
        var shine = fixture.AddShine(s => s.m_LocationPropertyName = "_Sweep");
        fixture.Step();
        var material = fixture.Image!.Material!;

        Assert.Equal((0f, 0.01f, 0.3f), (material.GetFloat("_Sweep"), material.GetFloat("_ShineWidth"), material.GetFloat("_EmissionGain")));
        Assert.Equal(Material.PropertyToId("_Sweep"), shine.shineLocationParameterID);
        Assert.False(material.HasProperty("_ShineLocation"));

        shine.shinePosition = 0.4f;
        shine.shineWidth = 0.15f;
        shine.shineEmission = 0.6f;
        // Changing a field does not touch the material at once. The new values arrive with the
        // next frame, so the old 0 is still read here.
        Assert.Equal(0f, material.GetFloat("_Sweep"));
        fixture.Step();

        Assert.Equal((0.4f, 0.15f, 0.6f), (material.GetFloat("_Sweep"), material.GetFloat("_ShineWidth"), material.GetFloat("_EmissionGain")));
    }

    [Fact]
    public void Disabling_drops_the_material_and_enabling_again_builds_a_fresh_one()
    {
        var fixture = new ShineFixture();
        var shine = fixture.AddShine();
        var first = fixture.Image!.Material;

        shine.Enabled = false;
        Assert.Null(fixture.Image.Material);
        fixture.Step(2);

        shine.Enabled = true;
        var second = fixture.Image.Material;
        // The position is set after enabling, and the next frame must write it to the second
        // material, not to the dropped one.
        shine.shinePosition = 0.7f;
        fixture.Step();

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(0.7f, second.GetFloat("_ShineLocation"));
        Assert.Empty(fixture.Log.Lines);
    }

    [Fact]
    public void Disabling_leaves_a_default_ui_material_in_place_and_frames_without_a_material_push_nothing()
    {
        var fixture = new ShineFixture();
        var shine = fixture.AddShine();
        // The name is what counts: this is an ordinary material of the shine's shader, kept on
        // disabling because it bears the default material's name.
        var standIn = new Material(fixture.ShineShader) { Name = UISpriteColorBase.DefaultMaterialName };

        fixture.Image!.Material = standIn;
        shine.Enabled = false;
        Assert.Same(standIn, fixture.Image.Material);

        shine.Enabled = true;
        // Frames without a material must neither throw nor build a new one, and the component
        // stays enabled.
        fixture.Image.Material = null;
        fixture.Step(2);

        Assert.Null(fixture.Image.Material);
        Assert.True(shine.Enabled);
    }

    /// <summary>Records what its hooks saw, to show the base calls them in order.</summary>
    private sealed class Glow : UISpriteColorBase
    {
        public Material? SeenAtInitialize;
        public int Updates;

        /// <summary>
        /// Keeps the material the image has at the moment of this call, so a hook called too early
        /// would leave null in the field.
        /// </summary>
        protected override void Initialize() => SeenAtInitialize = uispriteRenderer!.Material;

        protected override void UpdateShader() => Updates++;
    }

    [Fact]
    public void A_subclass_is_initialised_after_its_material_exists_and_updated_every_frame_while_it_has_one()
    {
        var fixture = new ShineFixture();
        var glow = fixture.Add<Glow>(g => g.m_Shader = fixture.ShineShader);
        fixture.Step(3);

        Assert.NotNull(glow.SeenAtInitialize);
        Assert.Same(fixture.Image!.Material, glow.SeenAtInitialize);
        // A nested type's full name joins it to its outer type with '+'.
        Assert.Equal("UISprite/Kalmora.Tests.Shaders.UIColorShineTests+Glow", glow.SeenAtInitialize.Name);
        Assert.Equal(3, glow.Updates);

        // The count stays at 3 over the two further frames: without a material the base skips
        // UpdateShader, so a subclass may rely on having one there.
        fixture.Image.Material = null;
        fixture.Step(2);
        Assert.Equal(3, glow.Updates);
    }
}
