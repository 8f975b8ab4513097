using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalmora.Desktop;
using Kalmora.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GameImage = Kalmora.Platform.Image;
using GameText = Kalmora.Platform.Text;

namespace Kalmora.Bench;

/// <summary>
/// The draw submission of one frame of play (the board of <see cref="BoardFixture"/> with 100
/// cells, held still) through the backend's node-tree renderer, against the same textured
/// rectangles and texts drawn by straight Raylib calls at screen positions worked out once. Each
/// operation hands the whole frame to the graphics library, flushes its batch and waits until the
/// drawing is done (glFinish); the frame is not presented (the buffer swap under a virtual screen
/// costs milliseconds and varies too much to measure anything beside it). With
/// <see cref="Clipped"/> the drawing is clipped to one pixel, so the software rasteriser's fill work
/// drops out and what is left is the submission itself: both paths set the scissor each frame (the
/// node renderer sets its own to the canvas, cut to the pixel by its <see cref="NodeRenderer.Clip"/>;
/// a scissor set around it would be replaced, and ended with its frame). Needs a
/// display: run it under xvfb-run. The window, font and shaders are opened once per process and
/// kept open for every case (the graphics library does not take well to a window closed and opened
/// again in one process). The drawing must run on the thread that opened the window, where its GL
/// context is current (elsewhere every GL call is quietly dropped): run it out of process, the
/// default, not with --inProcess, which runs each case on a thread of its own. It checks this.
/// </summary>
[MemoryDiagnoser]
public class DrawFrameBenchmark
{
    private const int WindowWidth = 270;
    private const int WindowHeight = 480;
    private static readonly Color Background = new(26, 29, 34, 255);
    private static readonly System.Drawing.Rectangle OnePixel = new(0, 0, 1, 1);

    private static TextRenderer? text;
    private static ShaderLibrary? shaders;
    private static int windowThread;

    private BoardFixture board = null!;
    private NodeRenderer renderer = null!;
    private StraightFrame straight = null!;

    [Params(true, false)]
    public bool Clipped;

    [Params(200)]
    public int Cells = 200;

    [GlobalSetup]
    public void Setup()
    {
        OpenWindowOnce();
        renderer = new NodeRenderer(text!, shaders!, keepFontTexture: true) { Clip = Clipped ? OnePixel : null };
        board = new BoardFixture(Cells, scene => scene.Shaders.Registry = shaders!);
        board.Scene.Camera.SetScreenSize(new Vector2(WindowWidth, WindowHeight));
        var list = new DrawList();
        list.Build(board.Scene.Root);
        PlayCheck.ThrowIfBoardNotDrawn(board.Game, list);
        straight = StraightFrame.Record(board.Scene, text!.LoadedFont);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        // Both paths have uploaded their textures before the first measured frame.
        NodeRendererFrame();
        StraightFrameDrawn();
    }

    [Benchmark(Baseline = true)]
    public void StraightFrameDrawn()
    {
        OnWindowThread();
        if (Clipped) Raylib.BeginScissorMode(OnePixel.X, OnePixel.Y, OnePixel.Width, OnePixel.Height);
        straight.Draw();
        if (Clipped) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        glFinish();
    }

    [Benchmark]
    public void NodeRendererFrame()
    {
        OnWindowThread();
        renderer.Draw(board.Scene);
        Rlgl.DrawRenderBatchActive();
        glFinish();
    }

    /// <summary>GL draw calls of one frame through the node renderer and through straight Raylib, counted at the GL entry points.</summary>
    public (long NodeRenderer, long Straight) CountDraws()
    {
        if (!GlDrawCounter.Installed) throw new InvalidOperationException("the GL draw counter is not installed");
        Rlgl.DrawRenderBatchActive();
        long before = GlDrawCounter.Draws;
        NodeRendererFrame();
        long node = GlDrawCounter.Draws - before;
        before = GlDrawCounter.Draws;
        StraightFrameDrawn();
        return (node, GlDrawCounter.Draws - before);
    }

    /// <summary>
    /// Plays the board on until a frame shows live particles of an additive system beside the
    /// cells (a merge's glints), and gives the GL draw calls of that frame through the node
    /// renderer, with the particle systems that had live particles. Throws when none come.
    /// </summary>
    public (long Draws, int LiveSystems, int LiveAdditive) CountDrawsWithParticles(int maxFrames = 3000)
    {
        if (!GlDrawCounter.Installed) throw new InvalidOperationException("the GL draw counter is not installed");
        var list = new DrawList();
        for (int frame = 0; frame < maxFrames; frame++)
        {
            board.Step();
            list.Build(board.Scene.Root);
            int live = 0, additive = 0;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Graphic is not SpriteParticles { Particles.Length: > 0 } system) continue;
                live++;
                if (system.Additive) additive++;
            }
            if (additive == 0) continue;
            PlayCheck.ThrowIfBoardNotDrawn(board.Game, list);
            Rlgl.DrawRenderBatchActive();
            long before = GlDrawCounter.Draws;
            NodeRendererFrame();
            return (GlDrawCounter.Draws - before, live, additive);
        }
        throw new InvalidOperationException($"no frame with live additive particles came in {maxFrames} frames of play: {board.Describe()}");
    }

    private static void OnWindowThread()
    {
        if (Environment.CurrentManagedThreadId != windowThread)
            throw new InvalidOperationException("drawing off the window's thread reaches no GL context: run the draw benchmark out of process (without --inProcess)");
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.EndDrawing();
        Console.WriteLine($"// {board.Describe()}; {renderer.LastDrawCount} graphics drawn, the straight frame {straight.Describe()}");
        straight.Dispose();
        renderer.Dispose();
    }

    /// <summary>Saves the frame as both paths draw it (node-renderer.png, straight.png), to check that they draw the same picture.</summary>
    public static void SavePictures(string folder)
    {
        var bench = new DrawFrameBenchmark();
        bench.Setup();
        bench.Cleanup();
        bench.Setup();
        Directory.CreateDirectory(folder);
        foreach (bool straightPath in new[] { false, true })
        {
            Raylib.ClearBackground(Background);
            if (straightPath) bench.StraightFrameDrawn();
            else bench.NodeRendererFrame();
            string path = Path.Combine(folder, straightPath ? "straight.png" : "node-renderer.png");
            if (!ScreenCapture.SavePng(path)) throw new IOException("could not save " + path);
            Console.WriteLine("saved " + path);
        }
        bench.Cleanup();
    }

    private static void OpenWindowOnce()
    {
        if (text != null) return;
        if (!DisplayProbe.TryOpen(out var probe)) throw new InvalidOperationException("no display: run the draw benchmark under xvfb-run -a");
        using (probe)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(WindowWidth, WindowHeight, "Kalmora bench");
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open");
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        windowThread = Environment.CurrentManagedThreadId;
        if (!GlDrawCounter.TryInstall(out string problem)) Console.WriteLine("// GL draws are not counted: " + problem);
        string? content = ContentDirectory.Find(TextRenderer.FontFile, AppContext.BaseDirectory, Environment.CurrentDirectory);
        shaders = ShaderLibrary.Load(content, new ConsoleLog());
        text = TextRenderer.Load(content, new ConsoleLog());
    }

    /// <summary>The frame's images and texts as plain screen-space draw calls, recorded once.</summary>
    private sealed unsafe class StraightFrame : IDisposable
    {
        private readonly struct Quad(Texture2D texture, Rectangle source, Rectangle dest, float rotation, Color tint)
        {
            public readonly Texture2D Texture = texture;
            public readonly Rectangle Source = source;
            public readonly Rectangle Dest = dest;
            public readonly float Rotation = rotation;
            public readonly Color Tint = tint;
        }

        private readonly struct Label(byte[] utf8, Vector2 position, float size, float rotation, Color tint)
        {
            public readonly byte[] Utf8 = utf8;
            public readonly Vector2 Position = position;
            public readonly float Size = size;
            public readonly float Rotation = rotation;
            public readonly Color Tint = tint;
        }

        private readonly List<Quad> quads = new();
        private readonly List<Label> labels = new();
        // True for a rectangle, false for a text, in drawing order.
        private readonly List<bool> order = new();
        private readonly List<Texture2D> textures = new();
        private readonly Dictionary<Sprite, Texture2D> uploaded = new(ReferenceEqualityComparer.Instance);
        private readonly Font font;
        private int skipped;

        private StraightFrame(Font font) => this.font = font;

        public static StraightFrame Record(Scene scene, Font font)
        {
            var frame = new StraightFrame(font);
            var list = new DrawList();
            list.Build(scene.Root);
            for (int i = 0; i < list.Count; i++) frame.Add(list[i], scene.Camera);
            return frame;
        }

        public string Describe() => $"{quads.Count} rectangles, {labels.Count} texts ({skipped} particle systems left out)";

        public void Draw()
        {
            // In the tree's drawing order: each cell's face, then its number.
            int q = 0, l = 0;
            for (int i = 0; i < order.Count; i++)
            {
                if (order[i])
                {
                    var quad = quads[q++];
                    Raylib.DrawTexturePro(quad.Texture, quad.Source, quad.Dest, Vector2.Zero, quad.Rotation, quad.Tint);
                }
                else
                {
                    var label = labels[l++];
                    fixed (byte* utf8 = label.Utf8)
                        Raylib.DrawTextPro(font, (sbyte*)utf8, label.Position, Vector2.Zero, label.Rotation, label.Size, 0f, label.Tint);
                }
            }
        }

        private void Add(DrawItem item, CanvasCamera camera)
        {
            if (item.Graphic is SpriteParticles)
            {
                skipped++;
                return;
            }
            var node = item.Graphic.Node;
            var size = node.Size;
            if (size.X <= 0f || size.Y <= 0f) return;
            var m = NodeTransform.ToScreen(node, camera);
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            float rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
            var origin = new Vector2(m.M41, m.M42);
            var tint = new Color(Channel(item.Tint.R), Channel(item.Tint.G), Channel(item.Tint.B), Channel(item.Tint.A));

            if (item.Graphic is GameImage image)
            {
                var texture = image.Sprite is { } sprite ? Upload(sprite) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
                var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
                quads.Add(new Quad(texture, source, new Rectangle(origin.X, origin.Y, size.X * sx, size.Y * sy), rotation, tint));
                order.Add(true);
            }
            else if (item.Graphic is GameText label && !string.IsNullOrEmpty(label.Value))
            {
                var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(label.Value) + 1];
                System.Text.Encoding.UTF8.GetBytes(label.Value, utf8);
                float fontSize = label.FontSize;
                float width;
                fixed (byte* p = utf8) width = Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, 0f).X;
                if (label.ShrinkToFit && width > size.X)
                {
                    fontSize = Math.Max(label.MinFontSize, fontSize * size.X / width);
                    width *= fontSize / label.FontSize;
                }
                // Centred in the rectangle, in node units, then to the screen.
                var local = new Vector2((size.X - width) * 0.5f, (size.Y - fontSize) * 0.5f);
                var position = Vector2.Transform(local, new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42));
                labels.Add(new Label(utf8, position, fontSize * sx, rotation, tint));
                order.Add(false);
            }
        }

        private Texture2D Upload(Sprite sprite)
        {
            if (uploaded.TryGetValue(sprite, out var texture)) return texture;
            fixed (byte* pixels = sprite.Pixels)
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            uploaded.Add(sprite, texture);
            textures.Add(texture);
            return texture;
        }

        private static byte Channel(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);

        public void Dispose()
        {
            for (int i = 0; i < textures.Count; i++) Raylib.UnloadTexture(textures[i]);
        }
    }
}
