using System.Numerics;
using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;

namespace FarmFactory.Desktop.Tests;

public class MeshDataTests
{
    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FitsTheUnitCube_WithUnitNormals_AndValidIndices(PrimitiveShape shape)
    {
        var m = MeshData.Create(shape);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.TexCoords.Length);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));

        var min = m.Positions.Aggregate(Vector3.Min);
        var max = m.Positions.Aggregate(Vector3.Max);
        // The capsule is half as wide as it is tall so its ends stay round.
        float half = shape == PrimitiveShape.Capsule ? 0.25f : 0.5f;
        Assert.Equal(half, max.X, 3);
        Assert.Equal(-half, min.X, 3);
        Assert.Equal(half, max.Z, 3);
        Assert.Equal(shape == PrimitiveShape.Plane ? 0f : 0.5f, max.Y, 3);
        Assert.Equal(shape == PrimitiveShape.Plane ? 0f : -0.5f, min.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutward(PrimitiveShape shape)
    {
        // Counter-clockwise winding makes the geometric normal agree with the vertex normals; a flipped
        // triangle would be culled and leave a hole.
        var m = MeshData.Create(shape);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            if (face.LengthSquared() < 1e-10f)
                continue; // degenerate sliver at a pole
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} triangle {t / 3} winds inward");
        }
    }

    public static TheoryData<PrimitiveShape, int> ShapesAndSlices()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
            foreach (int slices in new[] { Primitives.CoarseSlices, Primitives.FineSlices })
                data.Add(shape, slices);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndSlices))]
    public void NoTriangleIsAZeroAreaSliver_AndTheSurfaceIsWhole(PrimitiveShape shape, int slices)
    {
        // Every triangle costs the rasteriser a set-up; one with no area shows nothing for it. Leaving the
        // slivers out must not open the surface: its area stays that of a closed solid's triangles.
        var m = MeshData.Create(shape, slices);
        float area = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var p = m.Positions;
            var face = Vector3.Cross(p[m.Indices[t + 1]] - p[m.Indices[t]], p[m.Indices[t + 2]] - p[m.Indices[t]]);
            Assert.True(face.Length() > 1e-6f, $"{shape} triangle {t / 3} has no area");
            area += face.Length() * 0.5f;
        }
        float expected = shape switch
        {
            PrimitiveShape.Box => 6f,
            PrimitiveShape.Plane => 1f,
            // An inscribed polygon of n sides has n·sin(2π/n)/2 of the unit circle's area π.
            PrimitiveShape.Cylinder => 2f * 0.25f * slices * MathF.Sin(MathF.Tau / slices) / 2f
                + slices * 2f * 0.5f * MathF.Sin(MathF.PI / slices) * 1f,
            _ => float.NaN,
        };
        if (!float.IsNaN(expected))
            Assert.Equal(expected, area, 3);
        else
            Assert.True(area > 0.5f, $"{shape} surface area {area}");
    }

    [Fact]
    public void SpherePoints_LieOnTheSphere_WithRadialNormals()
    {
        var m = MeshData.Create(PrimitiveShape.Sphere);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(0.5f, m.Positions[i].Length(), 3);
            Assert.True(Vector3.Distance(Vector3.Normalize(m.Positions[i]), m.Normals[i]) < 1e-3f);
        }
    }
}
