using System.Numerics;

namespace Main.Entity.Motion;

/// <summary>
/// The path as a closed loop, cut into points <see cref="_segmentSize"/> apart and smoothed piece by piece with a
/// closed Catmull-Rom spline through them: the curve passes through every cut point, rounds the corners over one
/// segment on each side and closes on itself. <see cref="_smoothing"/> (at least 1, rounded) is the number of curve
/// points per cut point. The cost is linear in the number of points.
/// </summary>
public class CurvePathProvider : PathProvider
{
    public float _smoothing = 0.1f;
    public float _segmentSize = 0.1f;

    public override void Prepare()
    {
        base.Prepare();
        var dense = DensePoints(Positions, _segmentSize);
        Positions = Smooth(dense, (int)MathF.Round(MathF.Max(_smoothing, 1f)));
    }

    /// <summary>
    /// Each loop segment P→Q (the last one back to the first point) cut into floor(|PQ| / size) steps, starting at P;
    /// a segment shorter than one step adds nothing.
    /// </summary>
    public static List<Vector3> DensePoints(Vector3[] loop, float segmentSize)
    {
        var dense = new List<Vector3>();
        if (segmentSize <= 0f || !float.IsFinite(segmentSize)) return dense;
        for (int i = 0; i < loop.Length; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % loop.Length];
            int n = (int)MathF.Floor(Vector3.Distance(p, q) / segmentSize);
            for (int j = 0; j < n; j++) dense.Add(p + (q - p) * (j / (float)n));
        }
        return dense;
    }

    /// <summary><paramref name="perPoint"/> points per span of the closed spline through <paramref name="points"/>, the first being points[0].</summary>
    public static Vector3[] Smooth(List<Vector3> points, int perPoint)
    {
        int count = points.Count;
        if (count == 0) return [];
        perPoint = Math.Max(1, perPoint);
        var curve = new Vector3[count * perPoint];
        for (int i = 0; i < count; i++)
        {
            var p0 = points[(i - 1 + count) % count];
            var p1 = points[i];
            var p2 = points[(i + 1) % count];
            var p3 = points[(i + 2) % count];
            for (int s = 0; s < perPoint; s++)
                curve[i * perPoint + s] = CatmullRom(p0, p1, p2, p3, s / (float)perPoint);
        }
        return curve;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
