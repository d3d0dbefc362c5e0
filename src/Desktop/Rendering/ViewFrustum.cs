using System.Numerics;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// The six clip planes of a view·projection (GPU space, row vectors, depth −1..1), for skipping
/// objects that cannot reach the screen. The other yards of the row lie beside the camera's view, and
/// their vertices would otherwise all be transformed and clipped every frame.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // With row vectors, clip = p·M: each clip coordinate is p dotted with a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x; _right = w - x;
        _bottom = w + y; _top = w - y;
        _near = w + z; _far = w - z;
    }

    /// <summary>
    /// Whether any part of the unit cube centred on the origin, placed by <paramref name="world"/> (a GPU-space
    /// model matrix), may be inside. Exact against each plane for the transformed box, so shapes are never
    /// dropped while a corner still shows; a box crossing a frustum corner outside every plane's reach may be kept.
    /// </summary>
    public bool MayContainUnitBox(in Matrix4x4 world)
    {
        var centre = new Vector3(world.M41, world.M42, world.M43);
        var a = new Vector3(world.M11, world.M12, world.M13);
        var b = new Vector3(world.M21, world.M22, world.M23);
        var c = new Vector3(world.M31, world.M32, world.M33);
        return Reaches(_left, centre, a, b, c) && Reaches(_right, centre, a, b, c)
            && Reaches(_bottom, centre, a, b, c) && Reaches(_top, centre, a, b, c)
            && Reaches(_near, centre, a, b, c) && Reaches(_far, centre, a, b, c);
    }

    private static bool Reaches(Vector4 plane, Vector3 centre, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float distance = Vector3.Dot(n, centre) + plane.W;
        float reach = 0.5f * (MathF.Abs(Vector3.Dot(n, a)) + MathF.Abs(Vector3.Dot(n, b)) + MathF.Abs(Vector3.Dot(n, c)));
        return distance + reach >= 0f;
    }
}
