using System.Numerics;
using Kalmora.Platform;
using Kalmora.Shaders;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Shaders;

/// <summary>A backend's shader registry that supports the names it is given.</summary>
internal sealed class ListedShaders(params string[] names) : IShaderRegistry
{
    public bool IsSupported(string shaderName) => names.Contains(shaderName);
}

/// <summary>A loaded scene whose backend draws the shine shader, with an image to put shine components on.</summary>
internal sealed class ShineFixture
{
    public ShineFixture(bool withImage = true)
    {
        Scene = new Scene(Log, new SeededRandom(1));
        Scene.Shaders.Registry = new ListedShaders(UIColorShine.ShaderName);
        var canvas = Canvas.Create(Scene).Node;
        Scene.Load();
        Node = canvas.CreateChild("Play");
        Node.SizeDelta = new Vector2(400f, 120f);
        if (withImage) Image = Node.AddComponent<Image>();
    }

    public TestLog Log { get; } = new();
    public Scene Scene { get; }
    public Node Node { get; }
    public Image? Image { get; }

    public Shader ShineShader => Scene.Shaders.Find(UIColorShine.ShaderName);

    /// <summary>Adds a component with its fields set before it is enabled, the way an authored object arrives.</summary>
    public T Add<T>(Action<T>? author = null) where T : Component, new()
    {
        Node.SetActive(false);
        var component = Node.AddComponent<T>();
        author?.Invoke(component);
        Node.SetActive(true);
        return component;
    }

    public UIColorShine AddShine(Action<UIColorShine>? author = null) =>
        Add<UIColorShine>(shine =>
        {
            shine.m_Shader = ShineShader;
            author?.Invoke(shine);
        });

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(TestScene.Frame);
    }
}
