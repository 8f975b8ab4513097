/*
 * Describes the interface icons as signed distances: for a point p, with y pointing up, a shape
 * method returns a value below zero inside the icon and above zero outside it. A shape is built
 * from primitives such as Box, Segment and Polygon, joined with Union and cut with Subtract, whose
 * second argument is the part taken away. Subtracting a constant from a distance grows the shape
 * by that much, which is used for rounding corners and for leaving gaps. The corner arrays are
 * filled once by their initialisers and only read afterwards, so a shape's result depends on p
 * alone.
 */
using System.Numerics;

namespace Kalmora.Platform;

// The icons' geometry, each inside [-0.9, 0.9]² so a margin stays clear around it.
public static partial class IconPainter
{
    private static readonly Vector2[] PlayTriangle = [new(-0.42f, 0.66f), new(0.68f, 0f), new(-0.42f, -0.66f)];

    private static readonly Vector2[] HouseBody =
        [new(-0.58f, -0.82f), new(0.58f, -0.82f), new(0.58f, 0.1f), new(0f, 0.62f), new(-0.58f, 0.1f)];

    private static readonly Vector2[] MusicBeam = [new(-0.3f, 0.5f), new(0.76f, 0.68f), new(0.76f, 0.9f), new(-0.3f, 0.72f)];

    private static readonly Vector2[] SpeakerCone = [new(-0.5f, 0.22f), new(-0.12f, 0.58f), new(-0.12f, -0.58f), new(-0.5f, -0.22f)];

    /// <summary>
    /// The corners run round the outline and pass the neck twice, at x 0.07 and -0.07; another
    /// order would make the edges cross.
    /// </summary>
    private static readonly Vector2[] HourglassGlass =
        [new(-0.44f, 0.68f), new(0.44f, 0.68f), new(0.07f, 0f), new(0.44f, -0.68f), new(-0.44f, -0.68f), new(-0.07f, 0f)];

    private static readonly Vector2[] HourglassSand = [new(-0.3f, -0.6f), new(0.3f, -0.6f), new(0f, -0.22f)];

    private static readonly Vector2[] HourglassTopSand = [new(-0.2f, 0.34f), new(0.2f, 0.34f), new(0f, 0.1f)];

    private static readonly Vector2[] CameraLens = [new(0.36f, 0f), new(0.86f, 0.36f), new(0.86f, -0.36f)];

    private static readonly Vector2[] VideoPlayMark = [new(-0.36f, 0.17f), new(-0.06f, 0f), new(-0.36f, -0.17f)];

    /// <summary>
    /// The shift evens out the height: the tips lie at 0.9 and about -0.73 around the star's own
    /// centre, and at 0.84 and -0.79 after it. StarShape then adds 0.04 all round.
    /// </summary>
    private static readonly Vector2[] StarPoints = MakeStar(0.9f, 0.38f, -0.06f);

    private static float PauseShape(Vector2 p) => Union(
        Box(p, new Vector2(-0.32f, 0f), new Vector2(0.18f, 0.7f), 0.08f),
        Box(p, new Vector2(0.32f, 0f), new Vector2(0.18f, 0.7f), 0.08f));

    /// <summary>
    /// The 0.1 makes the drawn triangle larger than its corner points, so the right tip at 0.68
    /// ends near 0.78.
    /// </summary>
    private static float PlayShape(Vector2 p) => Polygon(p, PlayTriangle) - 0.1f;

    private static float CloseShape(Vector2 p) => Union(
        Segment(p, new Vector2(-0.58f, -0.58f), new Vector2(0.58f, 0.58f), 0.15f),
        Segment(p, new Vector2(-0.58f, 0.58f), new Vector2(0.58f, -0.58f), 0.15f));

    private static float HomeShape(Vector2 p)
    {
        float roof = Union(
            Segment(p, new Vector2(-0.82f, 0.02f), new Vector2(0f, 0.8f), 0.1f),
            Segment(p, new Vector2(0f, 0.8f), new Vector2(0.82f, 0.02f), 0.1f));
        // A thin gap keeps the roof apart from the walls.
        float walls = Subtract(Polygon(p, HouseBody), roof - 0.07f);
        // The door reaches down to -0.88, past the foot of the walls at -0.82, so the doorway is
        // open at the bottom.
        float door = Box(p, new Vector2(0f, -0.58f), new Vector2(0.16f, 0.3f), 0.06f);
        return Union(roof, Subtract(walls, door));
    }

    /// <summary>
    /// Each stem must overlap the right side of its tilted head, and the beam must start and end on
    /// the stems, so moving a note means changing its head, its stem and MusicBeam together.
    /// </summary>
    private static float MusicShape(Vector2 p)
    {
        float heads = Union(
            Ellipse(p, new Vector2(-0.5f, -0.6f), 0.27f, 0.2f, 0.45f),
            Ellipse(p, new Vector2(0.48f, -0.42f), 0.27f, 0.2f, 0.45f));
        float stems = Union(
            Box(p, new Vector2(-0.3f, 0.08f), new Vector2(0.065f, 0.66f)),
            Box(p, new Vector2(0.69f, 0.25f), new Vector2(0.065f, 0.66f)));
        return Union(heads, Union(stems, Polygon(p, MusicBeam)));
    }

    private static float SoundShape(Vector2 p)
    {
        // Moves the whole speaker 0.1 to the left, so that its back at -0.8 lands on -0.9. Only
        // this method's copy of p changes.
        p.X += 0.1f;
        float speaker = Union(Box(p, new Vector2(-0.62f, 0f), new Vector2(0.18f, 0.24f), 0.05f), Polygon(p, SpeakerCone) - 0.03f);
        float waves = Union(
            Arc(p, new Vector2(-0.12f, 0f), 0.36f, 0f, 0.8f, 0.075f),
            Arc(p, new Vector2(-0.12f, 0f), 0.66f, 0f, 0.8f, 0.075f));
        return Union(speaker, waves);
    }

    private static float VibrationShape(Vector2 p)
    {
        float body = Box(p, Vector2.Zero, new Vector2(0.33f, 0.62f), 0.11f);
        float screen = Box(p, new Vector2(0f, 0.05f), new Vector2(0.22f, 0.44f), 0.03f);
        float phone = Union(Subtract(body, screen), Circle(p, new Vector2(0f, -0.5f), 0.05f));
        // Folding x to its absolute value draws the right-hand buzz line on both sides of the
        // phone.
        var side = new Vector2(MathF.Abs(p.X), p.Y);
        // The largest float is the neutral start for Union: the first segment always replaces it.
        float buzz = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            // Segments alternate between x 0.56 and 0.76 and drop 0.24 each, so one ends where the
            // next begins: the first runs from (0.56, 0.36) to (0.76, 0.12), the second from there
            // to (0.56, -0.12).
            var a = new Vector2(i % 2 == 0 ? 0.56f : 0.76f, 0.36f - i * 0.24f);
            var b = new Vector2(i % 2 == 0 ? 0.76f : 0.56f, 0.12f - i * 0.24f);
            buzz = Union(buzz, Segment(side, a, b, 0.055f));
        }
        return Union(phone, buzz);
    }

    private static float SettingsShape(Vector2 p)
    {
        const int Teeth = 8;
        float sector = MathF.Tau / Teeth;
        float angle = MathF.Atan2(p.Y, p.X);
        // Folds the angle onto the nearest tooth, giving -22.5 to 22.5 degrees, so one box stands
        // for all eight. At 100 degrees the nearest tooth is at 90, which leaves 10.
        float local = angle - sector * MathF.Round(angle / sector);
        float r = p.Length();
        var q = new Vector2(r * MathF.Cos(local), r * MathF.Sin(local));
        // The tooth spans radius 0.56 to 0.88 and so starts inside the wheel's 0.62; without that
        // overlap it would come loose.
        float tooth = Box(q, new Vector2(0.72f, 0f), new Vector2(0.16f, 0.15f), 0.05f);
        float wheel = Union(Circle(p, Vector2.Zero, 0.62f), tooth);
        return Subtract(wheel, Circle(p, Vector2.Zero, 0.25f));
    }

    private static float SnailShape(Vector2 p)
    {
        var centre = new Vector2(-0.12f, 0.1f);
        float shell = Circle(p, centre, 0.52f);
        // An Archimedean spiral groove, a little over two turns, winding in towards the middle.
        var q = p - centre;
        float r = q.Length();
        float theta = MathF.Atan2(q.Y, q.X);
        // With theta from 0 to a full turn, the seam lies on the positive x axis, where the first
        // turn ends at radius 0.2 and the second begins at 0.2.
        if (theta < 0f) theta += MathF.Tau;
        const float Pitch = 0.2f / MathF.Tau;
        // Picks the turn of the spiral nearest to r, which grows by 0.2 a turn. At theta half a
        // turn and r 0.32 this is 1.6 - 0.5 = 1.1, rounded to 1; the groove's middle is then at
        // 0.3, and 0.02 - 0.04 puts the point inside the groove.
        float turn = MathF.Round((r / Pitch - theta) / MathF.Tau);
        // Limits the spiral to two turns, out to radius 0.4.
        turn = Math.Clamp(turn, 0f, 1f);
        float groove = MathF.Abs(r - Pitch * (theta + turn * MathF.Tau)) - 0.04f;
        // Holds the groove within radius 0.46 whatever the clamp allows, so the shell's rim up to
        // 0.52 stays whole.
        groove = MathF.Max(groove, r - 0.46f);
        shell = Subtract(shell, groove);

        float foot = Segment(p, new Vector2(-0.72f, -0.55f), new Vector2(0.52f, -0.55f), 0.14f);
        float head = Segment(p, new Vector2(0.52f, -0.55f), new Vector2(0.6f, -0.18f), 0.15f);
        float feelers = Union(
            Union(Segment(p, new Vector2(0.56f, -0.1f), new Vector2(0.5f, 0.36f), 0.035f), Circle(p, new Vector2(0.5f, 0.38f), 0.075f)),
            Union(Segment(p, new Vector2(0.64f, -0.1f), new Vector2(0.8f, 0.28f), 0.035f), Circle(p, new Vector2(0.81f, 0.3f), 0.075f)));
        // The shell grown by 0.07 is cut from the body, which leaves a clear gap between the two.
        float body = Subtract(Union(foot, Union(head, feelers)), shell - 0.07f);
        return Union(shell, body);
    }

    private static float HourglassShape(Vector2 p)
    {
        float bars = Union(
            Box(p, new Vector2(0f, 0.78f), new Vector2(0.56f, 0.09f), 0.05f),
            Box(p, new Vector2(0f, -0.78f), new Vector2(0.56f, 0.09f), 0.05f));
        float glass = MathF.Abs(Polygon(p, HourglassGlass)) - 0.055f;
        float sand = Union(Polygon(p, HourglassSand) - 0.02f, Polygon(p, HourglassTopSand) - 0.02f);
        return Union(bars, Union(glass, sand));
    }

    private static float StarShape(Vector2 p) => Polygon(p, StarPoints) - 0.04f;

    /// <summary>
    /// The round stops in path order, from the bottom up; the star that ends the path is placed
    /// separately in MapShape.
    /// </summary>
    private static readonly Vector2[] MapStops = [new(-0.5f, -0.62f), new(0.42f, -0.2f), new(-0.34f, 0.22f)];

    private static readonly Vector2[] MapStar = MakeStar(0.3f, 0.13f, 0f);

    private static float MapShape(Vector2 p)
    {
        float path = Union(
            Segment(p, MapStops[0], MapStops[1], 0.07f),
            Union(Segment(p, MapStops[1], MapStops[2], 0.07f), Segment(p, MapStops[2], new Vector2(0.3f, 0.56f), 0.07f)));
        float stops = Union(Circle(p, MapStops[0], 0.2f), Union(Circle(p, MapStops[1], 0.2f), Circle(p, MapStops[2], 0.2f)));
        // Shifting p puts the star's centre at (0.4, 0.56). The last path segment ends at (0.3,
        // 0.56), underneath it, so the two must move together.
        float star = Polygon(p - new Vector2(0.4f, 0.56f), MapStar) - 0.03f;
        return Union(Union(path, stops), star);
    }

    /// <summary>
    /// The three bars stand on the same level: centre minus half height is -0.68 for each, just
    /// below the base line's top at -0.67. A change in a bar's half height needs the same change in
    /// its centre.
    /// </summary>
    private static float ChartShape(Vector2 p) => Union(
        Box(p, new Vector2(0f, -0.74f), new Vector2(0.8f, 0.07f), 0.05f),
        Union(Box(p, new Vector2(-0.5f, -0.38f), new Vector2(0.15f, 0.3f), 0.06f),
            Union(Box(p, new Vector2(0f, -0.18f), new Vector2(0.15f, 0.5f), 0.06f),
                Box(p, new Vector2(0.5f, 0.04f), new Vector2(0.15f, 0.72f), 0.06f))));

    private static float TickShape(Vector2 p) => Union(
        Segment(p, new Vector2(-0.62f, 0.04f), new Vector2(-0.2f, -0.44f), 0.14f),
        Segment(p, new Vector2(-0.2f, -0.44f), new Vector2(0.64f, 0.5f), 0.14f));

    private static float VideoShape(Vector2 p)
    {
        float body = Box(p, new Vector2(-0.22f, 0f), new Vector2(0.56f, 0.42f), 0.14f);
        // The play mark is cut from the body before the lens is added. The lens's left corner,
        // grown by 0.05 to about 0.31, overlaps the body's edge at 0.34 and joins them.
        float camera = Union(Subtract(body, Polygon(p, VideoPlayMark) - 0.06f), Polygon(p, CameraLens) - 0.05f);
        return camera;
    }

    private static float HandShape(Vector2 p)
    {
        // The fingertip is at about (-0.18, 0.86), the segment's end plus its radius;
        // IconPainter.HandTip has to agree with it.
        float index = Segment(p, new Vector2(-0.18f, -0.1f), new Vector2(-0.18f, 0.7f), 0.16f);
        float palm = Box(p, new Vector2(0.1f, -0.45f), new Vector2(0.44f, 0.4f), 0.22f);
        float thumb = Segment(p, new Vector2(-0.16f, -0.56f), new Vector2(-0.54f, -0.24f), 0.14f);
        float middle = Segment(p, new Vector2(0.12f, -0.15f), new Vector2(0.12f, 0.04f), 0.14f);
        float ring = Segment(p, new Vector2(0.36f, -0.2f), new Vector2(0.36f, -0.02f), 0.13f);
        float little = Segment(p, new Vector2(0.58f, -0.28f), new Vector2(0.58f, -0.12f), 0.11f);
        float hand = Union(Union(index, palm), Union(thumb, Union(middle, Union(ring, little))));
        // Thin creases between the fingers keep them apart inside the white shape.
        float creases = Union(
            Segment(p, new Vector2(-0.015f, -0.2f), new Vector2(-0.015f, 0.3f), 0.02f),
            Union(
                Segment(p, new Vector2(0.245f, -0.22f), new Vector2(0.245f, 0.3f), 0.02f),
                Segment(p, new Vector2(0.475f, -0.27f), new Vector2(0.475f, 0.3f), 0.02f)));
        // The creases are cut after the union because neighbouring fingers touch or overlap: the
        // middle one reaches x 0.26 and the ring finger starts at 0.23, with the crease between
        // them at 0.245.
        return Subtract(hand, creases);
    }

    /// <summary>An ellipse with half axes a and b turned by angle (radians); approximate distance.</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, float a, float b, float angle)
    {
        var q = p - centre;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var turned = new Vector2(c * q.X + s * q.Y, -s * q.X + c * q.Y);
        // Scaled by its half axes the ellipse becomes a unit circle, so k is 1 on the edge; a and
        // b must not be zero.
        float k = new Vector2(turned.X / a, turned.Y / b).Length();
        // Scaling by the shorter half axis brings the value back to icon units: for 0.27 by 0.2
        // the centre gives -0.2.
        return (k - 1f) * MathF.Min(a, b);
    }

    /// <summary>
    /// Goes round anticlockwise from the top in steps of 36 degrees, with even points on the outer
    /// radius and odd ones on the inner, so the first point is the upper tip at outer + shiftY.
    /// </summary>
    private static Vector2[] MakeStar(float outer, float inner, float shiftY)
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius + shiftY);
        }
        return points;
    }
}
