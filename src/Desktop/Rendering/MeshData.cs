using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// CPU-side geometry for the built-in shapes. Every shape fits the unit cube centred on the origin
/// (the plane lies in XZ, facing +Y), so a world matrix's scale is the object's size in world units.
/// Triangles wind counter-clockwise seen from outside, matching the GPU's back-face culling.
/// </summary>
public sealed class MeshData
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector2[] TexCoords { get; init; }
    public required ushort[] Indices { get; init; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public static MeshData Create(PrimitiveShape shape, int slices = 24) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Sphere => Lathe(slices, SphereProfile(0.5f, 0f, -90f, 90f, slices / 2)),
        PrimitiveShape.Cylinder => Lathe(slices,
            [(0f, -0.5f, 0f, -1f), (0.5f, -0.5f, 0f, -1f)],
            [(0.5f, -0.5f, 1f, 0f), (0.5f, 0.5f, 1f, 0f)],
            [(0.5f, 0.5f, 0f, 1f), (0f, 0.5f, 0f, 1f)]),
        PrimitiveShape.Cone => Lathe(slices,
            [(0f, -0.5f, 0f, -1f), (0.5f, -0.5f, 0f, -1f)],
            ConeSide()),
        PrimitiveShape.Capsule => Lathe(slices, CapsuleProfile(slices)),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    // Capsule: diameter 0.5, height 1, so it stands upright in the unit cube like the other shapes.
    private static (float R, float Y, float Nr, float Ny)[] CapsuleProfile(int slices)
    {
        const float r = 0.25f;
        int quarter = Math.Max(2, slices / 4);
        var bottom = SphereProfile(r, -0.5f + r, -90f, 0f, quarter);
        var top = SphereProfile(r, 0.5f - r, 0f, 90f, quarter);
        return [.. bottom, .. top];
    }

    private static (float, float, float, float)[] ConeSide()
    {
        // Side runs from (0.5, -0.5) up to the apex (0, 0.5); its outward normal is perpendicular to that.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        return [(0.5f, -0.5f, n.X, n.Y), (0f, 0.5f, n.X, n.Y)];
    }

    private static (float, float, float, float)[] SphereProfile(float radius, float centreY, float fromDeg, float toDeg, int steps)
    {
        var points = new (float, float, float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = float.DegreesToRadians(fromDeg + (toDeg - fromDeg) * i / steps);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            if (MathF.Abs(c) < 1e-6f) c = 0f;
            points[i] = (radius * c, centreY + radius * s, c, s);
        }
        return points;
    }

    /// <summary>
    /// Revolves profiles (radius, y, normal r, normal y) around the Y axis. Each profile is its own
    /// strip so caps and sides get separate vertices and a hard edge between them. Profiles run bottom to top.
    /// </summary>
    private static MeshData Lathe(int slices, params (float R, float Y, float Nr, float Ny)[][] profiles)
    {
        slices = Math.Max(3, slices);
        int ring = slices + 1; // seam vertex duplicated so texture coordinates wrap cleanly
        int vertexCount = 0, indexCount = 0;
        foreach (var p in profiles)
        {
            vertexCount += p.Length * ring;
            for (int i = 0; i < p.Length - 1; i++)
                indexCount += ((p[i].R > 0f ? 1 : 0) + (p[i + 1].R > 0f ? 1 : 0)) * slices * 3;
        }

        var pos = new Vector3[vertexCount];
        var nrm = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var idx = new ushort[indexCount];
        int v = 0, k = 0;

        foreach (var profile in profiles)
        {
            int start = v;
            for (int i = 0; i < profile.Length; i++)
            {
                var (r, y, nr, ny) = profile[i];
                for (int j = 0; j <= slices; j++)
                {
                    float t = MathF.Tau * j / slices;
                    float sx = MathF.Sin(t), cz = MathF.Cos(t);
                    pos[v] = new Vector3(r * sx, y, r * cz);
                    nrm[v] = Vector3.Normalize(new Vector3(nr * sx, ny, nr * cz));
                    uv[v] = new Vector2((float)j / slices, 1f - (y + 0.5f));
                    v++;
                }
            }
            for (int i = 0; i < profile.Length - 1; i++)
            {
                // A ring of radius 0 (a pole, a cap's centre, the cone's tip) makes half of each quad a
                // zero-area sliver: left out, as it would cost a triangle set-up and show nothing.
                bool lower = profile[i].R > 0f, upper = profile[i + 1].R > 0f;
                for (int j = 0; j < slices; j++)
                {
                    int a = start + i * ring + j, b = a + 1, d = a + ring, c = d + 1;
                    if (lower) { idx[k++] = (ushort)a; idx[k++] = (ushort)b; idx[k++] = (ushort)c; }
                    if (upper) { idx[k++] = (ushort)a; idx[k++] = (ushort)c; idx[k++] = (ushort)d; }
                }
            }
        }
        return new MeshData { Positions = pos, Normals = nrm, TexCoords = uv, Indices = idx };
    }

    private static MeshData Box()
    {
        // For each face: normal n and in-plane axes u, v with u × v = n, so corners in order wind CCW.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        var pos = new Vector3[24];
        var nrm = new Vector3[24];
        var uv = new Vector2[24];
        var idx = new ushort[36];
        for (int f = 0; f < 6; f++)
            AddQuad(faces[f].N * 0.5f, faces[f].N, faces[f].U, faces[f].V, f * 4, f * 6, pos, nrm, uv, idx);
        return new MeshData { Positions = pos, Normals = nrm, TexCoords = uv, Indices = idx };
    }

    private static MeshData Plane()
    {
        var pos = new Vector3[4];
        var nrm = new Vector3[4];
        var uv = new Vector2[4];
        var idx = new ushort[6];
        AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, 0, 0, pos, nrm, uv, idx);
        return new MeshData { Positions = pos, Normals = nrm, TexCoords = uv, Indices = idx };
    }

    private static void AddQuad(Vector3 centre, Vector3 n, Vector3 u, Vector3 v, int vi, int ii,
        Vector3[] pos, Vector3[] nrm, Vector2[] uv, ushort[] idx)
    {
        ReadOnlySpan<Vector2> corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        for (int c = 0; c < 4; c++)
        {
            pos[vi + c] = centre + (u * corners[c].X + v * corners[c].Y) * 0.5f;
            nrm[vi + c] = n;
            uv[vi + c] = new Vector2((corners[c].X + 1) * 0.5f, 1f - (corners[c].Y + 1) * 0.5f);
        }
        idx[ii] = (ushort)vi; idx[ii + 1] = (ushort)(vi + 1); idx[ii + 2] = (ushort)(vi + 2);
        idx[ii + 3] = (ushort)vi; idx[ii + 4] = (ushort)(vi + 2); idx[ii + 5] = (ushort)(vi + 3);
    }
}
