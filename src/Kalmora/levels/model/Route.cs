using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The path one level part's line of cells travels: an authored polyline inside the route's
/// rectangle, plus the bridges where the cells are drawn on a raised layer. It turns the authored
/// points into world positions at start and whenever the route is moved, and answers the geometric
/// questions of the movement code. Positions on the path are pairs of a 2D world point and a target
/// index: the index of the point the position heads for when moving forward (0 = at or before the
/// first point, PointsCount = past the last one). Every node here carries a UI rectangle, so the
/// "no rectangle" branches of the queries never happen.
/// </summary>
public sealed class Route : Component
{
    /// <summary>Width-to-height ratio (3:4) of the box the authored points are laid out in.</summary>
    public const float DefaultRatio = 0.75f;

    /// <summary>Cell sizes the finish line lies inside the route's edge.</summary>
    public const float FinishEdgeFactor = 1.76f;

    /// <summary>World distance under which a moving position counts as having reached a point.</summary>
    public const float DestinationThreshold = 0.01f;

    [Authored] private float startRange = 0.4f;
    [Authored] private AnimationCurve speedDependence = AnimationCurve.Constant(1f);
    [Authored] private float cellSize;
    [Authored] private Vector2[] points = Array.Empty<Vector2>();
    [Authored] private Node? cellsContainer;
    [Authored, Required] private Node pathContainer = null!;
    [Authored] private BridgeData[]? bridges;

    private Vector2[] workedPoints = Array.Empty<Vector2>();
    // Length of the segment ending at each world point (0 for the first), and the path length up to
    // each point summed in travel order; both kept with the world points.
    private float[] segmentLengths = Array.Empty<float>();
    private float[] lengthsFromStart = Array.Empty<float>();
    // Counts the times the world points were worked out, so a kept distance to one of them can tell it is stale.
    private int pointsVersion = 1;
    private Vector3 lastPosition;
    private bool hasInverseMoving;
    private bool hasFlipHorizontally;
    private bool hasFlipVertically;
    private float _length = -1f;
    private IBridge[]? _workedBridges;

    /// <summary>Fraction of the path the head must cover before the opening rush ends.</summary>
    public float StartRange => startRange;

    /// <summary>Forward-speed multiplier by the fraction of the path the head has covered.</summary>
    public AnimationCurve SpeedDependence => speedDependence;

    /// <summary>Side of a cell on this route before screen scaling; the unit of all spacings.</summary>
    public float CellSize => cellSize;

    /// <summary>Parent of the cells moving on this route: the cells container, else the route's own node.</summary>
    public Node CellContainer => cellsContainer ?? Node;

    /// <summary>The node that draws the path; mirrored by Setup.</summary>
    public Node? PathContainer => pathContainer;

    public int PointsCount => workedPoints.Length;

    /// <summary>True once the world points were computed at start.</summary>
    public bool IsCalculated { get; set; }

    public bool HasInverseMoving => hasInverseMoving;
    public bool HasFlipHorizontally => hasFlipHorizontally;
    public bool HasFlipVertically => hasFlipVertically;

    /// <summary>The authored points, normalised to the route's 3:4 box, in authored order.</summary>
    public ReadOnlySpan<Vector2> AuthoredPoints => points;

    /// <summary>Sets the authored data of a route prototype (the content loader and tests build routes with it).</summary>
    public void Author(Vector2[] points, float cellSize, float startRange, AnimationCurve speedDependence,
        Node pathContainer, Node? cellsContainer, BridgeData[]? bridges)
    {
        this.points = points;
        this.cellSize = cellSize;
        this.startRange = startRange;
        this.speedDependence = speedDependence;
        this.pathContainer = pathContainer;
        this.cellsContainer = cellsContainer;
        this.bridges = bridges;
        _workedBridges = null;
        _length = -1f;
    }

    // ---- setup and placement ----------------------------------------------------------------

    /// <summary>Called once right after the route is cloned, before its start.</summary>
    public void Setup(bool inverseMoving, bool flipHorizontally, bool flipVertically)
    {
        workedPoints = new Vector2[points.Length];
        pointsVersion++;
        CalculateLengths();

        Node.LocalPosition = Vector3.Zero;
        Node.AnchorMin = Vector2.Zero;
        Node.AnchorMax = Vector2.One;
        Node.AnchoredPosition = Vector2.Zero;
        Node.LocalScale = Vector3.One;

        pathContainer.LocalScale = new Vector3(flipHorizontally ? -1f : 1f, flipVertically ? -1f : 1f, 1f);

        hasInverseMoving = inverseMoving;
        hasFlipHorizontally = flipHorizontally;
        hasFlipVertically = flipVertically;

        if (bridges != null)
        {
            for (int i = 0; i < bridges.Length; i++)
            {
                bridges[i].InverseTransform(flipHorizontally, flipVertically);
                if (inverseMoving) bridges[i].InverseMoving(points.Length);
            }
        }

        SetupAspectRatioFitter(Node);
    }

    /// <summary>
    /// Blends the fitter's authored ratio with the rectangle's current one (half each) and sizes the
    /// rectangle by it, so a route keeps its look on screens of other shapes.
    /// </summary>
    public void SetupAspectRatioFitter(Node rectangle)
    {
        var fitter = rectangle.GetComponent<AspectRatioFitter>();
        if (fitter == null) return;
        var size = rectangle.Size;
        float ratio = (size.X / size.Y + fitter.AspectRatio) * 0.5f;
        fitter.AspectRatio = ratio;
        switch (fitter.Mode)
        {
            case AspectMode.WidthControlsHeight:
                rectangle.SetSize(1, rectangle.Size.X / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rectangle.SetSize(0, ratio * rectangle.Size.Y);
                break;
        }
    }

    /// <summary>The middle of the rectangle's left edge (direction &lt;= 0) or right edge, in its local space.</summary>
    public Vector3 GetLocalOffset(Node rectangle, int offsetDirection)
    {
        var rect = rectangle.Rect;
        return new Vector3(offsetDirection <= 0 ? rect.XMin : rect.XMax, 0f, 0f);
    }

    /// <summary>The edge offset of the own rectangle as a world vector; zero for direction 0.</summary>
    public Vector3 GetCenterOffset(int offsetDirection) =>
        offsetDirection == 0 ? Vector3.Zero : Node.TransformVector(GetLocalOffset(Node, offsetDirection));

    /// <summary>
    /// Places the route: centred on value for direction 0; with -1 its right edge lands on value (the
    /// route sits to the left of value), with +1 its left edge does.
    /// </summary>
    public void SetPoint(Vector3 value, int offsetDirection) => Node.Position = value + GetCenterOffset(offsetDirection);

    /// <summary>World position of the middle of the left (direction &lt;= 0) or right edge.</summary>
    public Vector3 GetNextPoint(int offsetDirection) => Node.TransformPoint(GetLocalOffset(Node, offsetDirection));

    // ---- queries ----------------------------------------------------------------------------

    public Vector2 GetPoint(int number) => workedPoints[number];

    /// <summary>
    /// Sum of the straight distances between consecutive world points. Kept once the points are
    /// calculated and not recomputed when the route moves; asked before that, it is worked out
    /// without being kept, so an early question cannot pin the length at zero.
    /// </summary>
    public float PathLength
    {
        get
        {
            if (_length >= 0f) return _length;
            float sum = 0f;
            for (int i = 1; i < workedPoints.Length; i++) sum += Length(workedPoints[i - 1], workedPoints[i]);
            if (IsCalculated) _length = sum;
            return sum;
        }
    }

    public IReadOnlyList<IBridge> Bridges
    {
        get
        {
            if (_workedBridges == null)
            {
                int count = bridges?.Length ?? 0;
                _workedBridges = new IBridge[count];
                for (int i = 0; i < count; i++) _workedBridges[i] = bridges![i];
            }
            return _workedBridges;
        }
    }

    /// <summary>The first bridge with Begin &lt; index &lt;= End.</summary>
    public bool TryGetBridgeByIndex(int index, [NotNullWhen(true)] out IBridge? bridge)
    {
        if (bridges != null)
        {
            for (int i = 0; i < bridges.Length; i++)
            {
                var candidate = bridges[i];
                if (candidate.Begin < index && index <= candidate.End)
                {
                    bridge = candidate;
                    return true;
                }
            }
        }
        bridge = null;
        return false;
    }

    /// <summary>
    /// Maps a normalised point to the world. The box has the rectangle's width and a height of
    /// width / 0.75, and the pivot divides its height as it divides the rectangle's. Point (0,0) is
    /// the lower-left corner, or the mirrored corner on a flipped axis.
    /// </summary>
    public Vector2 ConvertPointToWorld(Vector2 point, Node rectangle)
    {
        var rect = rectangle.Rect;
        float k = rect.Width / rect.Height / DefaultRatio;
        var a = rectangle.TransformPoint(new Vector3(rect.XMin, k * rect.YMin, 0f));
        var b = rectangle.TransformPoint(new Vector3(rect.XMax, k * rect.YMax, 0f));
        var origin = new Vector2(hasFlipHorizontally ? b.X : a.X, hasFlipVertically ? b.Y : a.Y);
        var far = new Vector2(hasFlipHorizontally ? a.X : b.X, hasFlipVertically ? a.Y : b.Y);
        return origin + (far - origin) * point;
    }

    /// <summary>World positions of the points in travel order (reversed with inverse moving).</summary>
    public void CalculateWorkedPoints()
    {
        int n = points.Length;
        // A route used without Setup still gets its buffer once, instead of failing on every frame.
        if (workedPoints.Length != n) workedPoints = new Vector2[n];
        for (int i = 0; i < n; i++)
            workedPoints[i] = ConvertPointToWorld(points[hasInverseMoving ? n - 1 - i : i], Node);
        pointsVersion++;
        CalculateLengths();
    }

    /// <summary>The segment lengths and the running sums, added up in the same order as a walk along the path adds them.</summary>
    private void CalculateLengths()
    {
        int n = workedPoints.Length;
        if (segmentLengths.Length != n)
        {
            segmentLengths = new float[n];
            lengthsFromStart = new float[n];
        }
        float sum = 0f;
        for (int i = 1; i < n; i++)
        {
            float length = Length(workedPoints[i - 1], workedPoints[i]);
            segmentLengths[i] = length;
            sum += length;
            lengthsFromStart[i] = sum;
        }
    }

    // ---- movement along the path ------------------------------------------------------------

    public Vector3 CalculateMovePoint(Vector3 currentPosition, float delta, ref int targetRoutIndex)
    {
        var known = default(PointDistance);
        return CalculateMovePoint(currentPosition, delta, ref targetRoutIndex, ref known);
    }

    /// <summary>As CalculateMovePoint; known keeps the distance from the position to its target point, used and refreshed.</summary>
    public Vector3 CalculateMovePoint(Vector3 currentPosition, float delta, ref int targetRoutIndex, ref PointDistance known) =>
        delta > 0f
            ? CalculateMoveForwardPoint(currentPosition, delta, ref targetRoutIndex, ref known)
            : CalculateMoveBackPoint(currentPosition, MathF.Abs(delta), ref targetRoutIndex);

    public Vector3 CalculateMoveForwardPoint(Vector3 currentPosition, float delta, ref int targetRoutIndex)
    {
        var known = default(PointDistance);
        return CalculateMoveForwardPoint(currentPosition, delta, ref targetRoutIndex, ref known);
    }

    /// <summary>
    /// Moves a position forward by a distance. A step that exactly reaches a point advances the
    /// index only on the next pass, so a position resting on a point keeps it as its target; at the
    /// end the position stops on the last point and the index may equal PointsCount. The first
    /// distance measured, from the position to its target point, is taken from known when it holds
    /// it and kept there otherwise.
    /// </summary>
    public Vector3 CalculateMoveForwardPoint(Vector3 currentPosition, float delta, ref int targetRoutIndex, ref PointDistance known)
    {
        var current = new Vector2(currentPosition.X, currentPosition.Y);
        // True while current is exactly the point before the target, so the distance is that segment's length.
        bool onPoint = false;
        bool first = true;
        while (delta > 0f && targetRoutIndex < workedPoints.Length)
        {
            var target = workedPoints[targetRoutIndex];
            float distance = onPoint ? segmentLengths[targetRoutIndex]
                : first ? DistanceToPoint(current, targetRoutIndex, ref known)
                : Length(current, target);
            onPoint = false;
            first = false;
            if (distance > delta && distance != 0f)
            {
                current = MoveTowards(current, target, distance, delta);
                if (distance < DestinationThreshold) targetRoutIndex++;
                return new Vector3(current, 0f);
            }
            current = target;
            delta -= distance;
            // On the point: the index steps on at once when it was near, else on the next pass, which
            // measures nothing to go and steps it on then (only when there is distance left to go).
            if (distance < DestinationThreshold || delta > 0f)
            {
                targetRoutIndex++;
                onPoint = true;
            }
        }
        return new Vector3(current, 0f);
    }

    /// <summary>
    /// Moves a position back by a positive distance. A position moved back into the first segment
    /// ends with index 0, the signal to take its cell off the route; the index never goes below 0.
    /// </summary>
    public Vector3 CalculateMoveBackPoint(Vector3 currentPosition, float delta, ref int targetRoutIndex)
    {
        if (delta <= 0f || targetRoutIndex < 1) return currentPosition;
        var current = new Vector2(currentPosition.X, currentPosition.Y);
        do
        {
            int n = targetRoutIndex;
            var target = workedPoints[n - 1];
            float distance = Length(current, target);
            current = MoveTowards(current, target, distance, delta);
            delta -= distance;
            if (n == 1 && delta <= 0f) targetRoutIndex = 0;
            if (distance < DestinationThreshold) targetRoutIndex = Math.Max(0, targetRoutIndex - 1);
        }
        while (delta > 0f && targetRoutIndex > 0);
        return new Vector3(current, 0f);
    }

    /// <summary>Signed path distance from begin to end; positive when end lies ahead.</summary>
    public float Distance(Vector2 begin, Vector2 end, int beginIndex, int endIndex)
    {
        PointDistance beginKnown = default, endKnown = default;
        return Distance(begin, end, beginIndex, endIndex, ref beginKnown, ref endKnown);
    }

    /// <summary>As Distance; the distances from begin and from end to a point are taken from and kept in their known values.</summary>
    public float Distance(Vector2 begin, Vector2 end, int beginIndex, int endIndex, ref PointDistance beginKnown, ref PointDistance endKnown) =>
        endIndex >= beginIndex
            ? AbsoluteDistance(begin, end, beginIndex, endIndex, ref beginKnown, ref endKnown)
            : -AbsoluteDistance(end, begin, endIndex, beginIndex, ref endKnown, ref beginKnown);

    /// <summary>
    /// The walk from begin through the points beginIndex..endIndex, less the straight distance from
    /// end to point endIndex (endIndex first lowered to the last point).
    /// </summary>
    public float AbsoluteDistance(Vector2 begin, Vector2 end, int beginIndex, int endIndex)
    {
        PointDistance beginKnown = default, endKnown = default;
        return AbsoluteDistance(begin, end, beginIndex, endIndex, ref beginKnown, ref endKnown);
    }

    private float AbsoluteDistance(Vector2 begin, Vector2 end, int beginIndex, int endIndex, ref PointDistance beginKnown, ref PointDistance endKnown)
    {
        endIndex = Math.Min(endIndex, workedPoints.Length - 1);
        float sum = 0f;
        if (beginIndex <= endIndex)
        {
            sum += DistanceToPoint(begin, beginIndex, ref beginKnown);
            for (int i = beginIndex + 1; i <= endIndex; i++) sum += segmentLengths[i];
        }
        return sum - DistanceToPoint(end, endIndex, ref endKnown);
    }

    /// <summary>The straight distance from a position to world point index, taken from known when it was worked out there last.</summary>
    public float DistanceToPoint(Vector2 position, int index, ref PointDistance known)
    {
        if (known.Holds(position, index, pointsVersion)) return known.Value;
        float distance = Length(position, workedPoints[index]);
        known = new PointDistance(position, index, pointsVersion, distance);
        return distance;
    }

    /// <summary>
    /// Path distance from the first point to a position heading for point index: the same as
    /// Distance(GetPoint(0), position, 0, index), read from the running sums instead of walked.
    /// </summary>
    public float DistanceFromStart(Vector2 position, int index)
    {
        var known = default(PointDistance);
        return DistanceFromStart(position, index, ref known);
    }

    /// <summary>As DistanceFromStart, with the distance to the point taken from and kept in known.</summary>
    public float DistanceFromStart(Vector2 position, int index, ref PointDistance known)
    {
        index = Math.Min(index, workedPoints.Length - 1);
        return lengthsFromStart[index] - DistanceToPoint(position, index, ref known);
    }

    /// <summary>Path distance from the first point to the place on the path nearest a world point.</summary>
    public float ArcOf(Vector2 point)
    {
        int n = workedPoints.Length;
        if (n < 2) return 0f;
        float best = float.MaxValue, arc = 0f;
        for (int i = 1; i < n; i++)
        {
            var a = workedPoints[i - 1];
            var segment = workedPoints[i] - a;
            float lengthSquared = segment.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, segment) / lengthSquared, 0f, 1f) : 0f;
            float distance = Vector2.DistanceSquared(point, a + segment * t);
            if (distance >= best) continue;
            best = distance;
            arc = lengthsFromStart[i - 1] + segmentLengths[i] * t;
        }
        return arc;
    }

    /// <summary>The world point at a path distance from the first point, clamped to the path's ends.</summary>
    public Vector2 PointAtArc(float arc)
    {
        int n = workedPoints.Length;
        if (n == 0) return Vector2.Zero;
        if (arc <= 0f || n == 1) return workedPoints[0];
        for (int i = 1; i < n; i++)
        {
            if (lengthsFromStart[i] < arc) continue;
            float length = segmentLengths[i];
            float t = length > 0f ? (arc - lengthsFromStart[i - 1]) / length : 1f;
            return Vector2.Lerp(workedPoints[i - 1], workedPoints[i], t);
        }
        return workedPoints[n - 1];
    }

    // ---- finish and end lines ---------------------------------------------------------------

    /// <summary>
    /// Where the path last crosses the finish line: a vertical line inside the route's edge on the
    /// side where travel ends, inset by half of (the rectangle's size excess + a cell's finish margin).
    /// </summary>
    public bool TryCalculateFinishPoint(out Vector2 position, float extraFactor)
    {
        if (points.Length == 0)
        {
            position = Vector2.Zero;
            return false;
        }
        float inset = (Node.SizeDelta.X + cellSize * FinishEdgeFactor * extraFactor) * 0.5f / Node.Size.X;
        float xt = EndsOnLeft() ? inset : 1f - inset;
        position = ConvertPointToWorld(FindLastCrossing(xt), Node);
        return true;
    }

    /// <summary>Where the path last crosses the rectangle's edge on the side where travel ends.</summary>
    public bool TryCalculateEndPoint(out Vector2 position)
    {
        if (!IsCalculated || PointsCount < 2 || points.Length < 2)
        {
            position = Vector2.Zero;
            return false;
        }
        position = ConvertPointToWorld(FindLastCrossing(EndsOnLeft() ? 0f : 1f), Node);
        return true;
    }

    private Vector2 TravelEnd => hasInverseMoving ? points[0] : points[^1];

    /// <summary>The left side needs |x| strictly below |x - 1|, so an end at exactly 0.5 counts as the right.</summary>
    private bool EndsOnLeft()
    {
        var end = TravelEnd;
        return MathF.Abs(end.X) < MathF.Abs(end.X - 1f);
    }

    /// <summary>
    /// Walks the authored segments back from the travel end and returns the first point with x = xt,
    /// in normalised coordinates. A segment that is vertical exactly on xt (0 / 0) answers its end
    /// nearer the travel end: the path's last point on the line. When no segment spans xt the answer
    /// is the travel end itself (for inverse moving that is the first authored point, not the last,
    /// which would put the finish where travel starts).
    /// </summary>
    private Vector2 FindLastCrossing(float xt)
    {
        int count = points.Length;
        var previous = TravelEnd;
        for (int step = 1; step < count; step++)
        {
            var next = points[hasInverseMoving ? step : count - 1 - step];
            float lo = MathF.Min(previous.X, next.X);
            float hi = MathF.Max(previous.X, next.X);
            if (lo <= xt && xt <= hi)
            {
                if (hi == lo) return previous;
                var low = previous.X <= next.X ? previous : next;
                var high = previous.X <= next.X ? next : previous;
                return Vector2.Lerp(low, high, (xt - lo) / (hi - lo));
            }
            previous = next;
        }
        return TravelEnd;
    }

    // ---- hooks ------------------------------------------------------------------------------

    protected internal override void OnStarted()
    {
        lastPosition = Node.Position;
        CalculateWorkedPoints();
        IsCalculated = true;
    }

    protected internal override void OnFrame()
    {
        // The level generator slides routes sideways; this keeps the points glued to the drawing.
        var position = Node.Position;
        if (position == lastPosition) return;
        lastPosition = position;
        CalculateWorkedPoints();
    }

    /// <summary>
    /// The straight distance between two points, the same bit for bit as Vector2.Distance (two
    /// products, one sum, one square root, each rounded), written out in scalars: the processor's
    /// dot product instruction that Vector2 uses takes about twice as long to give its answer, and
    /// the line waits on a chain of these distances, one cell after another.
    /// </summary>
    public static float Length(Vector2 a, Vector2 b)
    {
        float x = a.X - b.X;
        float y = a.Y - b.Y;
        return MathF.Sqrt(x * x + y * y);
    }

    /// <summary>Moves from towards to by at most maxStep; distance is the length from one to the other, worked out once by the caller.</summary>
    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float distance, float maxStep)
    {
        var offset = to - from;
        if (distance <= maxStep || distance == 0f) return to;
        return from + offset * (maxStep / distance);
    }

    /// <summary>
    /// A straight distance from a position to one of the route's world points, kept so that a line
    /// asking it again with the same position (bit for bit) and the same points gets the same value
    /// without a square root. The default holds nothing.
    /// </summary>
    public readonly struct PointDistance
    {
        private readonly Vector2 position;
        private readonly int index;
        private readonly int version;

        internal PointDistance(Vector2 position, int index, int version, float value)
        {
            this.position = position;
            this.index = index;
            this.version = version;
            Value = value;
        }

        internal float Value { get; }

        internal bool Holds(Vector2 at, int pointIndex, int pointsVersion) =>
            version == pointsVersion && index == pointIndex
            && BitConverter.SingleToUInt32Bits(position.X) == BitConverter.SingleToUInt32Bits(at.X)
            && BitConverter.SingleToUInt32Bits(position.Y) == BitConverter.SingleToUInt32Bits(at.Y);
    }

    /// <summary>An authored bridge: its layer and the stretch of points it spans.</summary>
    [Authored]
    public sealed class BridgeData : IBridge
    {
        private Node container;
        private int begin;
        private int end;

        public BridgeData(Node container, int begin, int end)
        {
            this.container = container;
            this.begin = begin;
            this.end = end;
        }

        public Node Container => container;
        public int Begin => begin;
        public int End => end;

        /// <summary>
        /// Mirrors the layer's anchors on each flipped axis; with exactly one axis flipped its z
        /// rotation turns the other way, as a mirror image does.
        /// </summary>
        public void InverseTransform(bool flipHorizontally, bool flipVertically)
        {
            var min = container.AnchorMin;
            var max = container.AnchorMax;
            if (flipHorizontally)
            {
                (min.X, max.X) = (1f - max.X, 1f - min.X);
            }
            if (flipVertically)
            {
                (min.Y, max.Y) = (1f - max.Y, 1f - min.Y);
            }
            container.AnchorMin = min;
            container.AnchorMax = max;
            if (flipHorizontally != flipVertically) container.LocalAngle = -container.LocalAngle;
        }

        public void InverseMoving(int pointCount)
        {
            (begin, end) = (pointCount - 1 - end, pointCount - 1 - begin);
        }
    }
}
