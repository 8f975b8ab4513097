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
/// </summary>
internal sealed class NodeRenderer : IDisposable
{
    private readonly DrawList drawList = new();
    private readonly TextureCache textures = new();
    private readonly TextRenderer text;
    private readonly ParticleDrawer particles;
    private readonly ShaderLibrary shaders;

    public NodeRenderer(TextRenderer text, ShaderLibrary shaders)
    {
        this.text = text;
        this.shaders = shaders;
        particles = new ParticleDrawer(textures);
    }

    public int LastDrawCount { get; private set; }

    public void Draw(Scene scene)
    {
        textures.BeginFrame();
        drawList.Build(scene.Root);
        var camera = scene.Camera;
        // Nothing of the game reaches the bars beside or above a letterboxed canvas: a route
        // sliding in, a cell on the move or a particle is cut at the canvas edge.
        var viewport = camera.Viewport;
        int left = (int)MathF.Floor(viewport.X), top = (int)MathF.Floor(viewport.Y);
        Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(viewport.X + viewport.Width) - left, (int)MathF.Ceiling(viewport.Y + viewport.Height) - top);
        for (int i = 0; i < drawList.Count; i++)
        {
            var item = drawList[i];
            if (item.Graphic is SpriteParticles system)
            {
                // Particles draw in world space around their node, whatever the node's own size.
                particles.Draw(system, camera, item.Tint);
                continue;
            }
            var node = item.Graphic.Node;
            var size = node.Size;
            if (size.X <= 0f || size.Y <= 0f) continue;

            var matrix = NodeTransform.ToScreen(node, camera);
            var tint = Palette.ToRaylib(item.Tint);
            NodeTransform.Push(matrix);
            switch (item.Graphic)
            {
                case GameImage image when image.Material is { } material && shaders.Begin(material, matrix, size):
                    DrawImage(image, size, tint);
                    shaders.End();
                    break;
                case GameImage image:
                    // Without a material, or with one this backend cannot draw, the image draws plainly.
                    DrawImage(image, size, tint);
                    break;
                case GameText label:
                    text.Draw(label, tint, size.X, size.Y, NodeTransform.PixelsPerUnit(matrix));
                    break;
            }
            NodeTransform.Pop();
        }
        Raylib.EndScissorMode();
        LastDrawCount = drawList.Count;
    }

    private void DrawImage(GameImage image, Vector2 size, Color tint)
    {
        var sprite = image.Sprite;
        if (sprite == null)
        {
            DrawPlain(image, size, tint);
            return;
        }

        var texture = textures.Get(sprite);
        var source = new Rectangle(0f, 0f, sprite.Width, sprite.Height);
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
                RadialFill.Draw(texture.Id, size.X, size.Y, image.FillAmount, tint);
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

    private static void DrawPlain(GameImage image, Vector2 size, Color tint)
    {
        var dest = new Rectangle(0f, 0f, size.X, size.Y);
        if (image.Type == ImageType.Filled)
        {
            if (image.FillMethod == FillMethod.Radial360)
            {
                RadialFill.Draw(Rlgl.GetTextureIdDefault(), size.X, size.Y, image.FillAmount, tint);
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

    public void Dispose() => textures.Dispose();
}
