using System.Numerics;
using Kalmora.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GameImage = Kalmora.Platform.Image;
using GameText = Kalmora.Platform.Text;

namespace Kalmora.Desktop;

/// <summary>
/// Draws the scene's node tree every frame: the draw list gives the graphics in order with their
/// final colours, and each is drawn in its node's own space (see <see cref="NodeTransform"/>).
/// Images draw their sprite (simple, nine-sliced or filled) or a plain rectangle, through their
/// material's shader when the shader library has it; texts go to the text renderer.
/// Small sprites, the font's glyphs and plain shapes all draw from the pages of one atlas, so the
/// graphics library's batch runs on over cells, numbers and screens alike; additive particle
/// systems next to each other in the drawing order share one change of blending.
/// </summary>
internal sealed class NodeRenderer : IDisposable
{
    private readonly DrawList drawList = new();
    private readonly TextureCache textures = new();
    private readonly SpriteAtlas atlas;
    private readonly TextRenderer text;
    private readonly ParticleDrawer particles;
    private readonly ShaderLibrary shaders;
    // Where each graphic of the draw list finds its sprite, looked up before anything is drawn.
    private SpriteAtlas.Region[] regions = new SpriteAtlas.Region[256];

    private readonly bool fontTextureKept;

    /// <param name="keepFontTexture">
    /// Keeps the font's own texture beside the atlas, for a text renderer that outlives this
    /// renderer (the bench's); the game lets it go.
    /// </param>
    public NodeRenderer(TextRenderer text, ShaderLibrary shaders, bool keepFontTexture = false)
    {
        fontTextureKept = keepFontTexture;
        this.text = text;
        this.shaders = shaders;
        var glyphs = text.GlyphImage();
        atlas = new SpriteAtlas(ref glyphs, text.GlyphRows);
        Raylib.UnloadImage(glyphs);
        var placed = atlas.Glyphs;
        text.DrawGlyphsFrom(placed.Texture, new Vector2(placed.Source.X, placed.Source.Y), releaseOwnTexture: !keepFontTexture);
        particles = new ParticleDrawer();
    }

    public int LastDrawCount { get; private set; }

    /// <summary>
    /// A screen rectangle the frame is cut to besides the canvas (the draw benchmark's one pixel,
    /// which a scissor set around the renderer would not do: the renderer sets its own).
    /// </summary>
    public System.Drawing.Rectangle? Clip { get; set; }

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => atlas.PageCount;

    public void Draw(Scene scene)
    {
        textures.BeginFrame();
        drawList.Build(scene.Root);
        PlaceSprites();
        var camera = scene.Camera;
        // Nothing of the game reaches the bars beside or above a letterboxed canvas: a route
        // sliding in, a cell on the move or a particle is cut at the canvas edge.
        var viewport = camera.Viewport;
        int left = (int)MathF.Floor(viewport.X), top = (int)MathF.Floor(viewport.Y);
        int right = (int)MathF.Ceiling(viewport.X + viewport.Width), bottom = (int)MathF.Ceiling(viewport.Y + viewport.Height);
        if (Clip is { } clip)
        {
            left = Math.Max(left, clip.Left);
            top = Math.Max(top, clip.Top);
            right = Math.Max(left, Math.Min(right, clip.Right));
            bottom = Math.Max(top, Math.Min(bottom, clip.Bottom));
        }
        Raylib.BeginScissorMode(left, top, right - left, bottom - top);
        bool additive = false;
        for (int i = 0; i < drawList.Count; i++)
        {
            var item = drawList[i];
            if (item.Graphic is SpriteParticles system)
            {
                if (system.Additive != additive && system.Particles.Length > 0)
                {
                    SetAdditive(system.Additive);
                    additive = system.Additive;
                }
                // Particles draw in world space around their node, whatever the node's own size.
                particles.Draw(system, camera, item.Tint, regions[i]);
                continue;
            }
            var node = item.Graphic.Node;
            var size = node.Size;
            if (size.X <= 0f || size.Y <= 0f) continue;
            if (additive)
            {
                SetAdditive(false);
                additive = false;
            }

            var matrix = NodeTransform.ToScreen(node, camera);
            var tint = Palette.ToRaylib(item.Tint);
            NodeTransform.Push(matrix);
            switch (item.Graphic)
            {
                case GameImage image when image.Material is { } material && shaders.Begin(material, matrix, size):
                    DrawImage(image, size, tint, regions[i]);
                    shaders.End();
                    break;
                case GameImage image:
                    // Without a material, or with one this backend cannot draw, the image draws plainly.
                    DrawImage(image, size, tint, regions[i]);
                    break;
                case GameText label:
                    text.Draw(label, tint, size.X, size.Y, NodeTransform.PixelsPerUnit(matrix));
                    break;
            }
            NodeTransform.Pop();
        }
        if (additive) SetAdditive(false);
        Raylib.EndScissorMode();
        LastDrawCount = drawList.Count;
    }

    private static void SetAdditive(bool on)
    {
        if (on) Raylib.BeginBlendMode(BlendMode.Additive);
        else Raylib.EndBlendMode();
    }

    /// <summary>
    /// Finds every sprite of the frame its texture before the first draw: a sprite new to the
    /// atlas is packed into it, and the pages written get their mipmap levels once.
    /// </summary>
    private void PlaceSprites()
    {
        if (regions.Length < drawList.Count) regions = new SpriteAtlas.Region[Math.Max(drawList.Count, regions.Length * 2)];
        for (int i = 0; i < drawList.Count; i++)
        {
            var graphic = drawList[i].Graphic;
            var sprite = graphic switch
            {
                GameImage image => image.Sprite,
                SpriteParticles system => system.Sprite,
                _ => null,
            };
            regions[i] = sprite == null ? atlas.White
                // The shine shader reads its sprite's texture coordinates from 0 to 1: a texture of its own.
                : graphic is GameImage { Material: not null } || !SpriteAtlas.Fits(sprite) ? Standalone(sprite)
                : atlas.Get(sprite);
        }
        atlas.Commit();
    }

    private SpriteAtlas.Region Standalone(Sprite sprite) =>
        new(textures.Get(sprite), new Rectangle(0f, 0f, sprite.Width, sprite.Height));

    private void DrawImage(GameImage image, Vector2 size, Color tint, in SpriteAtlas.Region region)
    {
        var sprite = image.Sprite;
        if (sprite == null)
        {
            DrawPlain(image, size, tint);
            return;
        }

        var texture = region.Texture;
        var source = region.Source;
        var dest = new Rectangle(0f, 0f, size.X, size.Y);

        switch (image.Type)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                var patch = new NPatchInfo
                {
                    Source = source,
                    // The sprite's border is (left, bottom, right, top).
                    Left = (int)sprite.Border.X,
                    Bottom = (int)sprite.Border.Y,
                    Right = (int)sprite.Border.Z,
                    Top = (int)sprite.Border.W,
                    Layout = NPatchLayout.NinePatch,
                };
                Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0f, tint);
                break;

            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                RadialFill.Draw(region, size.X, size.Y, image.FillAmount, tint);
                break;

            case ImageType.Filled:
                FillPart(image, ref source, ref dest);
                if (dest.Width > 0f && dest.Height > 0f) Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                break;

            default:
                if (image.PreserveAspect) FitAspect(sprite, ref dest);
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                break;
        }
    }

    private void DrawPlain(GameImage image, Vector2 size, Color tint)
    {
        var dest = new Rectangle(0f, 0f, size.X, size.Y);
        if (image.Type == ImageType.Filled)
        {
            if (image.FillMethod == FillMethod.Radial360)
            {
                RadialFill.Draw(atlas.White, size.X, size.Y, image.FillAmount, tint);
                return;
            }
            var source = new Rectangle(0f, 0f, 1f, 1f);
            FillPart(image, ref source, ref dest);
        }
        if (dest.Width > 0f && dest.Height > 0f) Raylib.DrawRectangleRec(dest, tint);
    }

    /// <summary>Cuts source and destination to the filled part: from the left, or from the bottom.</summary>
    private static void FillPart(GameImage image, ref Rectangle source, ref Rectangle dest)
    {
        float amount = image.FillAmount;
        if (image.FillMethod == FillMethod.Vertical)
        {
            float cut = 1f - amount;
            source = new Rectangle(source.X, source.Y + source.Height * cut, source.Width, source.Height * amount);
            dest = new Rectangle(dest.X, dest.Y + dest.Height * cut, dest.Width, dest.Height * amount);
        }
        else
        {
            source = source with { Width = source.Width * amount };
            dest = dest with { Width = dest.Width * amount };
        }
    }

    private static void FitAspect(Sprite sprite, ref Rectangle dest)
    {
        float spriteAspect = (float)sprite.Width / sprite.Height;
        float rectAspect = dest.Width / dest.Height;
        if (rectAspect > spriteAspect)
        {
            float width = dest.Height * spriteAspect;
            dest = dest with { X = dest.X + (dest.Width - width) * 0.5f, Width = width };
        }
        else
        {
            float height = dest.Width / spriteAspect;
            dest = dest with { Y = dest.Y + (dest.Height - height) * 0.5f, Height = height };
        }
    }

    public void Dispose()
    {
        if (fontTextureKept) text.DrawOwnGlyphs();
        atlas.Dispose();
        textures.Dispose();
    }
}
