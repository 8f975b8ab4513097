using System.Numerics;
using Kalmora.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kalmora.Desktop;

/// <summary>
/// Draws the live particles of a particle system, each as its sprite (or a round dot without one)
/// centred on the particle, turned by its angle, or stretched along its velocity for streaks.
/// Particles simulated in the node's space go through the node's world matrix first; all then go
/// from world to screen through the camera.
/// </summary>
internal sealed class ParticleDrawer
{
    /// <summary>Draws the live particles; region is where the system's sprite is (unused for dots). The caller sets the blending.</summary>
    public void Draw(SpriteParticles system, CanvasCamera camera, Kalmora.Platform.Color tint, in SpriteAtlas.Region region)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;

        var local = system.SimulateInWorld ? Matrix4x4.Identity : system.Node.WorldMatrix;
        float localScale = system.SimulateInWorld ? 1f : MathF.Abs(system.Node.LossyScale.X);
        float localAngle = system.SimulateInWorld ? 0f : AngleOf(local);
        float pixelsPerUnit = camera.Scale;

        var sprite = system.Sprite;
        var texture = region.Texture;
        var source = region.Source;

        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var color = system.ColorOf(particle) * tint;
            if (color.A <= 0f) continue;
            float size = system.SizeOf(particle) * localScale * pixelsPerUnit;
            if (size <= 0.05f) continue;

            var world = Vector3.Transform(new Vector3(particle.Position, 0f), local);
            var screen = camera.WorldToScreenPoint(world);
            var drawColor = Palette.ToRaylib(color);

            float width = size, angle = particle.Angle + localAngle;
            if (system.SpeedStretch > 0f)
            {
                var velocity = system.SimulateInWorld ? particle.Velocity : ToWorld(particle.Velocity, local);
                float speed = velocity.Length();
                width = size + speed * system.SpeedStretch * pixelsPerUnit;
                angle = MathF.Atan2(velocity.Y, velocity.X) * (180f / MathF.PI);
            }

            if (sprite == null)
            {
                Raylib.DrawCircleV(new Vector2(screen.X, screen.Y), size * 0.5f, drawColor);
                continue;
            }
            // The screen's y points down, so a counter-clockwise world angle turns the other way.
            var dest = new Rectangle(screen.X, screen.Y, width, size);
            Raylib.DrawTexturePro(texture, source, dest, new Vector2(width * 0.5f, size * 0.5f), -angle, drawColor);
        }
    }

    private static Vector2 ToWorld(Vector2 vector, in Matrix4x4 matrix)
    {
        var world = Vector3.TransformNormal(new Vector3(vector, 0f), matrix);
        return new Vector2(world.X, world.Y);
    }

    private static float AngleOf(in Matrix4x4 matrix) => MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);
}
