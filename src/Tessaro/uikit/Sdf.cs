using System.Numerics;

namespace Tessaro.UiKit;

/// <summary>
/// Signed distances of simple shapes, for painting icons: negative inside, positive outside, in
/// the icon's own units (the icon spans -1 to 1 on both axes, y up).
/// </summary>
public static class Sdf
{
    /// <summary>A circle.</summary>
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A ring of the given radius and thickness.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2f;

    /// <summary>A rectangle with rounded corners, given by centre and half size.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from a to b with round ends and the given thickness.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2f;
    }

    /// <summary>An ellipse with the given half axes (approximate distance, exact outline).</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = (p - centre) / half;
        float k = q.Length();
        if (k == 0f)
            return -MathF.Min(half.X, half.Y);
        var grad = (p - centre) / (half * half);
        return k * (k - 1f) / (grad.Length() + 1e-6f);
    }

    /// <summary>A closed polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static float Star(Vector2 p, Vector2 centre, float outer, float inner)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    /// <summary>A gear: a disc with <paramref name="teeth"/> rounded teeth and a hole.</summary>
    public static float Gear(Vector2 p, int teeth, float body, float toothLength, float toothHalfWidth, float hole)
    {
        float sector = MathF.Tau / teeth;
        float a = MathF.Atan2(p.Y, p.X);
        float k = MathF.Round(a / sector) * sector;
        var q = Rotate(p, -k);
        float d = MathF.Min(Circle(p, Vector2.Zero, body), Box(q, new Vector2(body + toothLength / 2f - 0.04f, 0f), new Vector2(toothLength / 2f + 0.04f, toothHalfWidth), 0.05f));
        return MathF.Max(d, -Circle(p, Vector2.Zero, hole));
    }

    /// <summary>The point turned by <paramref name="angle"/> radians about the origin.</summary>
    public static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>Union of two shapes.</summary>
    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>The first shape with the second cut out of it.</summary>
    public static float Cut(float a, float b) => MathF.Max(a, -b);

    /// <summary>Where both shapes overlap.</summary>
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
