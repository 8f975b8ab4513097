using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

/// <summary>An ILog that keeps every line, so tests can read the order hooks and handlers ran in.</summary>
internal sealed class TestLog : ILog
{
    public List<string> Lines { get; } = [];

    public void Info(string message) => Lines.Add(message);
    public void Warning(string message) => Lines.Add("warning: " + message);
    public void Error(string message) => Lines.Add("error: " + message);

    public void Clear() => Lines.Clear();

    public int IndexOf(string line)
    {
        int index = Lines.IndexOf(line);
        Assert.True(index >= 0, $"'{line}' was never logged. Log: {string.Join(" | ", Lines)}");
        return index;
    }

    public int Count(string line) => Lines.Count(l => l == line);
}

internal static class TestScene
{
    /// <summary>A step that floats add exactly, so scheduled times land on whole frames.</summary>
    public const float Frame = 1f / 64f;

    public static Scene Create() => Create(out _);

    public static Scene Create(out TestLog log)
    {
        log = new TestLog();
        return new Scene(log, new SeededRandom(1));
    }

    /// <summary>A loaded scene with a canvas, the camera showing it in a 540 x 960 window (half a pixel per unit).</summary>
    public static Scene CreateWithCanvas(out TestLog log, out Node canvas)
    {
        var scene = Create(out log);
        canvas = Canvas.Create(scene).Node;
        scene.Load();
        return scene;
    }

    /// <summary>An image of the given size whose centre sits at a canvas position.</summary>
    public static Node AddImage(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = parent.CreateChild(name);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        node.AddComponent<Image>();
        return node;
    }

    public static Vector2 ScreenPointOf(this Scene scene, Node node) => scene.ScreenPointOf(node.Position);

    public static Vector2 ScreenPointOf(this Scene scene, Vector3 world)
    {
        var screen = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}

/// <summary>Logs each of its hooks as "node/Type hook" on the scene's log.</summary>
internal class Probe : Component
{
    public int Frames { get; private set; }

    /// <summary>Runs inside OnStarted, after the hook is logged.</summary>
    public Action<Probe>? WhenStarted { get; set; }

    /// <summary>Runs inside OnFrame, after the hook is logged.</summary>
    public Action<Probe>? EachFrame { get; set; }

    protected internal override void OnCreated() => Write("created");
    protected internal override void OnEnabled() => Write("enabled");
    protected internal override void OnDisabled() => Write("disabled");
    protected internal override void OnDestroyed() => Write("destroyed");

    protected internal override void OnStarted()
    {
        Write("started");
        WhenStarted?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Frames++;
        Write("frame");
        EachFrame?.Invoke(this);
    }

    private void Write(string hook) => Scene!.Log.Info($"{this} {hook}");
}

internal sealed class OtherProbe : Probe;
