using System.Numerics;
using Kalmora.Platform;
using Kalmora.Shaders;
using Raylib_cs;
using Material = Kalmora.Platform.Material;
using RaylibShader = Raylib_cs.Shader;

namespace Kalmora.Desktop;

/// <summary>
/// The shaders this backend draws with, compiled once when the window opens from the GLSL files in
/// the content folder's shaders folder; it is also the scene's registry of supported shaders. An
/// image whose material names one of them is drawn between <see cref="Begin"/> and <see cref="End"/>
/// with the material's parameters set. A shader that did not compile is not supported, so its
/// images draw plainly; the first component that wants it tells why, once.
/// </summary>
internal sealed class ShaderLibrary : IShaderRegistry, IDisposable
{
    public const string FolderName = "shaders";
    public const string ShineVertexFile = "ui-shine.vert";
    public const string ShineFragmentFile = "ui-shine.frag";

    private readonly Dictionary<string, ShineProgram> programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> problems = new(StringComparer.Ordinal);

    private ShaderLibrary() { }

    /// <summary>
    /// Compiles the shaders. One that is not available is not reported here: the first component
    /// that would draw with it tells it, with the reason kept here, in one line.
    /// </summary>
    public static ShaderLibrary Load(string? contentDirectory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var library = new ShaderLibrary();
        if (ShineProgram.TryLoad(contentDirectory, out var shine, out string? problem)) library.programs.Add(UIColorShine.ShaderName, shine!);
        else library.problems[UIColorShine.ShaderName] = problem!;
        return library;
    }

    public bool IsSupported(string shaderName) => programs.ContainsKey(shaderName);

    public string? Problem(string shaderName) => problems.GetValueOrDefault(shaderName);

    /// <summary>
    /// Starts drawing with the material's shader in the node space given by toScreen (a node rectangle
    /// of the given size). Returns false, with nothing started, when this backend lacks the shader.
    /// </summary>
    public bool Begin(Material material, in Matrix4x4 toScreen, Vector2 size) =>
        programs.TryGetValue(material.ShaderName, out var program) && program.Begin(material, toScreen, size);

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        foreach (var program in programs.Values) program.Dispose();
        programs.Clear();
    }

    /// <summary>The shine program and its uniform locations, looked up once.</summary>
    private sealed class ShineProgram : IDisposable
    {
        private static readonly int LocationId = Material.PropertyToId("_ShineLocation");
        private static readonly int WidthId = Material.PropertyToId("_ShineWidth");
        private static readonly int EmissionId = Material.PropertyToId("_EmissionGain");
        private static readonly int ColorId = Material.PropertyToId(Material.ColorProperty);
        private static readonly int MainTextureId = Material.PropertyToId(UISpriteColorBase.MainTextureProperty);
        private static readonly int PixelSnapId = Material.PropertyToId(UISpriteColorBase.PixelSnapProperty);

        private readonly RaylibShader shader;
        private readonly int location, width, emission, color, placement, pixelSnap, screenSize, axis;

        private unsafe ShineProgram(RaylibShader shader)
        {
            this.shader = shader;
            location = Raylib.GetShaderLocation(shader, "_ShineLocation");
            width = Raylib.GetShaderLocation(shader, "_ShineWidth");
            emission = Raylib.GetShaderLocation(shader, "_EmissionGain");
            color = Raylib.GetShaderLocation(shader, Material.ColorProperty);
            placement = Raylib.GetShaderLocation(shader, "mainTexPlacement");
            pixelSnap = Raylib.GetShaderLocation(shader, UISpriteColorBase.PixelSnapProperty);
            screenSize = Raylib.GetShaderLocation(shader, "screenSize");
            axis = Raylib.GetShaderLocation(shader, "shineAxis");
            // The drawn texture is bound to the sampler named after the main texture property.
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, UISpriteColorBase.MainTextureProperty);
        }

        public static bool TryLoad(string? contentDirectory, out ShineProgram? program, out string? problem)
        {
            program = null;
            if (contentDirectory == null)
            {
                problem = "no content folder";
                return false;
            }
            string folder = Path.Combine(contentDirectory, FolderName);
            string vertexPath = Path.Combine(folder, ShineVertexFile), fragmentPath = Path.Combine(folder, ShineFragmentFile);
            string vertex, fragment;
            try
            {
                vertex = File.ReadAllText(vertexPath);
                fragment = File.ReadAllText(fragmentPath);
            }
            catch (IOException e)
            {
                problem = e.Message;
                return false;
            }
            catch (UnauthorizedAccessException e)
            {
                problem = e.Message;
                return false;
            }

            // A failed compile makes the graphics library print its own lines; the one line about it is ours.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // A program that fails to compile or link comes back as the default shader.
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader))
            {
                problem = $"{ShineVertexFile} and {ShineFragmentFile} did not compile";
                return false;
            }
            program = new ShineProgram(shader);
            problem = null;
            return true;
        }

        public bool Begin(Material material, in Matrix4x4 toScreen, Vector2 size)
        {
            if (!TryAxis(toScreen, size, out var along)) return false;
            Raylib.BeginShaderMode(shader);
            Raylib.SetShaderValue(shader, location, material.GetFloat(LocationId), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, width, material.GetFloat(WidthId), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, emission, material.GetFloat(EmissionId), ShaderUniformDataType.Float);
            var tint = material.GetColor(ColorId);
            Raylib.SetShaderValue(shader, color, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
            var scale = material.GetTextureScale(MainTextureId);
            var offset = material.GetTextureOffset(MainTextureId);
            Raylib.SetShaderValue(shader, placement, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
            float snap = material.IsKeywordEnabled(UISpriteColorBase.PixelSnapKeyword) ? 1f : material.GetFloat(PixelSnapId);
            Raylib.SetShaderValue(shader, pixelSnap, snap, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, screenSize, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, axis, along, ShaderUniformDataType.Vec3);
            return true;
        }

        /// <summary>
        /// The map from a window pixel (gl_FragCoord: framebuffer pixels, y up) to the shine's path
        /// coordinate s = (x + y) / (width + height) in the node's rectangle (x right, y down), so the
        /// band keeps a true diagonal whatever the image's shape, sprite or nine-slicing.
        /// </summary>
        private static bool TryAxis(in Matrix4x4 toScreen, Vector2 size, out Vector3 along)
        {
            along = default;
            float span = size.X + size.Y;
            // Row vectors: screen = local * [[a, b], [c, d]] + origin.
            float a = toScreen.M11, b = toScreen.M12, c = toScreen.M21, d = toScreen.M22;
            float determinant = a * d - b * c;
            if (span <= 0f || determinant == 0f) return false;
            // local.x + local.y = dot(screen - origin, g).
            var g = new Vector2((d - b) / determinant, (a - c) / determinant);
            float renderHeight = Raylib.GetRenderHeight();
            float kx = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetRenderWidth());
            float ky = Raylib.GetScreenHeight() / Math.Max(1f, renderHeight);
            float originX = toScreen.M41, originY = toScreen.M42;
            // screen = (fragment.x * kx, (renderHeight - fragment.y) * ky).
            along = new Vector3(
                g.X * kx / span,
                -g.Y * ky / span,
                (g.Y * (renderHeight * ky - originY) - g.X * originX) / span);
            return true;
        }

        public void Dispose() => Raylib.UnloadShader(shader);
    }
}
