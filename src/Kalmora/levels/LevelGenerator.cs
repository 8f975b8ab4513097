using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem;

/// <summary>
/// Turns a level index into routes on the screen: clones one route per part under the route
/// container, lays the routes out as a horizontal strip in playing order (the last part centred on
/// the container, the first furthest to the left), slides the strip so that the part being played
/// is centred, and announces each part as it becomes current. The slides run on unscaled time, so
/// they go on while the game is paused behind a screen.
/// </summary>
public sealed class LevelGenerator : Component, ILevelGenerator
{
    /// <summary>A strip move is complete when the remaining distance is below this (world units).</summary>
    public const float MoveThreshold = 0.1f;

    /// <summary>Width-to-height ratio (3:4) of the canvas for which ContainerScale is the canvas scale itself.</summary>
    public const float ReferenceRatio = 0.75f;

    private readonly List<Route> levelRoutes = new();

    [Authored] private float delayBeforeComplexLevel = 0.5f;
    [Authored] private float transitionRouteSpeed = 300f;
    [Authored] private float startRouteSpeed = 500f;
    [Authored] private float routeGap;
    [Authored, Required] private LevelDatabase levelDatabase = null!;
    [Authored, Required] private Node routeContainer = null!;
    [Authored] private Canvas? mainCanvas;

    private int currentLevelSettingIndex = -1;
    private float complexLevelTimer;
    private float _containerScale = -1f;
    private bool _isComplete;

    /// <summary>The strip has settled on the first part; raised again whenever IsComplete is set true.</summary>
    public event Action? OnLevelComplete;

    public event Action<ILevelSetting, Route>? OnLevelGenerated;

    public event Action<ILevelSetting, Route>? OnLevelRemoved;

    /// <summary>Speed of the slide from one part to the next, in canvas units per second before ContainerScale.</summary>
    public float TransitionRouteSpeed { get => transitionRouteSpeed; set => transitionRouteSpeed = value; }

    /// <summary>Speed of the slide-in at the start of a level of several parts, before ContainerScale.</summary>
    public float StartRouteSpeed { get => startRouteSpeed; set => startRouteSpeed = value; }

    /// <summary>
    /// Space left between neighbouring routes of the strip, in the container's units: with the
    /// current part centred, the parts beside it lie wholly off the board.
    /// </summary>
    public float RouteGap { get => routeGap; set => routeGap = value; }

    public LevelDatabase LevelDatabase { get => levelDatabase; set => levelDatabase = value; }

    /// <summary>Parent of the route clones; its world position is where the current part is shown.</summary>
    public Node RouteContainer { get => routeContainer; set => routeContainer = value; }

    /// <summary>The main canvas; read only for ContainerScale.</summary>
    public Canvas? MainCanvas { get => mainCanvas; set => mainCanvas = value; }

    /// <summary>The strip has settled on the first part after a reset: play may begin.</summary>
    public bool IsComplete
    {
        get => _isComplete;
        private set
        {
            _isComplete = value;
            if (value) OnLevelComplete?.Invoke();
        }
    }

    /// <summary>The strip still has to move to centre the current part.</summary>
    public bool HasMove { get; private set; }

    public bool HasCurrentRoute { get; private set; }

    public Route? CurrentRoute { get; private set; }

    /// <summary>The part being played; it keeps its value after Remove until the next Create.</summary>
    public ILevelSetting? CurrentLevelSetting { get; private set; }

    public ILevelSettingsContainer? CurrentLevelSettingContainer { get; private set; }

    /// <summary>Index of the current part; -1 before the first is announced, the part count once they are all won.</summary>
    public int CurrentLevelSettingIndex => currentLevelSettingIndex;

    /// <summary>The route clones of the current level, by part index.</summary>
    public IReadOnlyList<Route> LevelRoutes => levelRoutes;

    /// <summary>
    /// Screen factor of the slide speeds: the larger of the canvas's x and y scale, times
    /// ((w / h) / 0.75 + 1) / 2 for a canvas w wide and h high (7/8 for 1080 x 1920). Computed once.
    /// </summary>
    public float ContainerScale
    {
        get
        {
            if (_containerScale < 0f) _containerScale = ComputeContainerScale();
            return _containerScale;
        }
    }

    /// <summary>
    /// Builds the level with this index: one route clone per part, set up with the part's flags,
    /// then the strip is laid out and the first part announced. Call Remove first when replacing a level.
    /// </summary>
    public void Create(int level) => Create(levelDatabase.GetLevelSetting(level));

    /// <summary>Builds a level that need not stand in the level list (the day's level), as <see cref="Create(int)"/> does.</summary>
    public void Create(ILevelSettingsContainer levelContainer)
    {
        var container = routeContainer;
        CurrentLevelSettingContainer = levelContainer;
        var parts = levelContainer.LevelSettings;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var node = Cloner.Clone(part.Route.Node, out var copies);
            var route = (Route)copies[part.Route];
            // The clone joins the scene only once it is set up: a layout component applied on
            // entering would size the route before Setup could blend its ratio with the container's.
            bool active = node.ActiveSelf;
            node.SetActive(false);
            node.SetParent(container, worldPositionStays: false);
            container.Scene?.CheckWiring(node);
            node.LocalPosition = Vector3.Zero;
            node.LocalRotation = Quaternion.Identity;
            route.Setup(part.InverseMoving, part.FlipHorizontally, part.FlipVertically);
            node.SetActive(active);
            levelRoutes.Add(route);
        }
        ResetParts();
    }

    /// <summary>Lays the strip out again and restarts from the first part (a level of several parts slides in again).</summary>
    public void ResetParts()
    {
        currentLevelSettingIndex = -1;

        // From the last part leftwards: each route's right edge the gap short of the previous one's left edge.
        var point = routeContainer.Position;
        var gap = routeContainer.TransformVector(new Vector3(routeGap, 0f, 0f));
        for (int i = levelRoutes.Count - 1; i >= 0; i--)
        {
            var route = levelRoutes[i];
            route.SetPoint(point, i == levelRoutes.Count - 1 ? 0 : -1);
            point = route.GetNextPoint(-1) - gap;
        }

        _isComplete = levelRoutes.Count == 1;
        if (_isComplete) OnLevelComplete?.Invoke();

        NextLevelPart();

        if (!_isComplete) complexLevelTimer = Clock.UnscaledTime + delayBeforeComplexLevel;
    }

    /// <summary>Makes the next part current and announces it; false when there is none (the index still moves on).</summary>
    public bool NextLevelPart()
    {
        currentLevelSettingIndex++;
        var parts = CurrentLevelSettingContainer?.LevelSettings;
        if (parts == null || currentLevelSettingIndex >= parts.Count || currentLevelSettingIndex >= levelRoutes.Count) return false;

        HasMove = true;
        var setting = parts[currentLevelSettingIndex];
        var route = levelRoutes[currentLevelSettingIndex];
        CurrentLevelSetting = setting;
        CurrentRoute = route;
        HasCurrentRoute = true;
        OnLevelGenerated?.Invoke(setting, route);
        return true;
    }

    /// <summary>Announces the removal of each route of the current level, in part order, and destroys it at once.</summary>
    public void Remove()
    {
        var parts = CurrentLevelSettingContainer?.LevelSettings;
        for (int i = 0; i < levelRoutes.Count; i++)
        {
            var route = levelRoutes[i];
            if (parts != null && i < parts.Count) OnLevelRemoved?.Invoke(parts[i], route);
            if (route.Scene is { } scene) scene.DestroyImmediate(route.Node);
        }
        levelRoutes.Clear();
        CurrentRoute = null;
        HasCurrentRoute = false;
        CurrentLevelSettingContainer = null;
    }

    /// <summary>The route clone made for this part (found by identity) of the current level.</summary>
    public bool TryGetCreatedRoute(ILevelSetting setting, [NotNullWhen(true)] out Route? route)
    {
        var parts = CurrentLevelSettingContainer?.LevelSettings;
        if (parts != null)
        {
            for (int i = 0; i < parts.Count && i < levelRoutes.Count; i++)
            {
                if (!ReferenceEquals(parts[i], setting)) continue;
                route = levelRoutes[i];
                return true;
            }
        }
        route = null;
        return false;
    }

    protected internal override void OnFrame()
    {
        if (!_isComplete)
        {
            // With no routes there is nothing to slide in, and the level never settles.
            if (levelRoutes.Count > 0 && Clock.UnscaledTime > complexLevelTimer && MoveStripTowards(levelRoutes[0], startRouteSpeed))
                IsComplete = true;
        }
        else if (HasMove && CurrentRoute != null)
        {
            HasMove = !MoveStripTowards(CurrentRoute, transitionRouteSpeed);
        }
    }

    /// <summary>Moves every route together, one frame's worth, to bring the target onto the container; true once it is there.</summary>
    private bool MoveStripTowards(Route target, float speed)
    {
        var offset = routeContainer.Position - target.Node.Position;
        float length = offset.Length();
        if (length < MoveThreshold) return true;

        float step = MathF.Min(length, Clock.UnscaledDeltaTime * speed * ContainerScale);
        var shift = offset / length * step;
        for (int i = 0; i < levelRoutes.Count; i++)
        {
            var node = levelRoutes[i].Node;
            node.Position += shift;
        }
        return false;
    }

    private float ComputeContainerScale()
    {
        if (mainCanvas == null) return 1f;
        var node = mainCanvas.Node;
        float scale = MathF.Max(node.LocalScale.X, node.LocalScale.Y);
        var size = node.Size;
        if (size.Y > 0f) scale *= (size.X / size.Y / ReferenceRatio + 1f) * 0.5f;
        return scale;
    }
}
