using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

/// <summary>An IRandomSource that answers float draws from a script and records the ranges asked for.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> values = new();

    public ScriptedRandom(params float[] script)
    {
        foreach (float value in script) values.Enqueue(value);
    }

    public List<(float Min, float Max)> Asked { get; } = [];

    /// <summary>Once the script has run out, answer the top of the range asked for instead of its bottom.</summary>
    public bool AnswerTopWhenEmpty { get; set; }

    public int Range(int minInclusive, int maxExclusive) => throw new InvalidOperationException("no integer draws are expected");

    public float Range(float min, float max)
    {
        Asked.Add((min, max));
        if (values.Count == 0) return AnswerTopWhenEmpty ? max : min;
        return values.Dequeue();
    }
}

/// <summary>
/// A loaded scene with a 1080 x 1920 canvas, a pool, a cell container under the canvas and a
/// generator that hands out cells painted from the shipped catalogue.
/// </summary>
internal sealed class CellFixture
{
    private static readonly Lazy<CellContent> shipped = new(() => CellContent.Load(ShippedContentDirectory));
    private static readonly Lazy<CellLook> shippedLook = new(() => CellLook.Create(shipped.Value.Palette));

    public CellFixture(IRandomSource? random = null, CellGeneratorInfo? info = null, Vector2? canvasSize = null, Vector3? canvasScale = null)
    {
        Scene = new Scene(Log, random ?? new SeededRandom(1));
        Canvas = Canvas.Create(Scene);
        if (canvasSize is { } size) Canvas.Node.SizeDelta = size;
        if (canvasScale is { } scale) Canvas.Node.LocalScale = scale;
        Container = Canvas.Node.CreateChild("Cells");
        Container.SizeDelta = Vector2.Zero;
        Pool = Scene.CreateNode("Pool").AddComponent<PoolManager>();
        Database = Look.CreateDatabase();
        Generator = Scene.CreateNode("Generator").AddComponent<CellGenerator>();
        Generator.CellCanvas = Canvas;
        Generator.CellContainer = Container;
        Generator.CellDatabase = Database;
        Generator.Info = info ?? Shipped.GeneratorInfo;
        Generator.PoolManager = Pool;
        Scene.Load();
    }

    public TestLog Log { get; } = new();
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public Node Container { get; }
    public PoolManager Pool { get; }
    public CellDatabase Database { get; }
    public CellGenerator Generator { get; }

    public static CellContent Shipped => shipped.Value;
    public static CellLook Look => shippedLook.Value;

    /// <summary>The repository's content folder (the test build does not copy it).</summary>
    public static string ShippedContentDirectory =>
        ContentDirectory.Find(CellContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory)
        ?? throw new InvalidOperationException("no content folder with " + CellContent.FileName + " above the test run");

    /// <summary>The handed-out clones of a prototype, as the pool lists them.</summary>
    public int ActiveCount(Component prototype) => Pool.GetCollection(Pool.GetIdentifier(prototype.Node)).ActiveList.Count;

    public int ParkedCount(Component prototype) => Pool.GetCollection(Pool.GetIdentifier(prototype.Node)).PassiveList.Count;
}
