using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PrimitiveShape = FarmFactory.Engine.PrimitiveShape;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// The built-in shapes, uploaded to the GPU once and drawn many times. World matrices use
/// System.Numerics conventions (scale * rotation * translation); <see cref="World"/> builds them and
/// the draw calls convert to raylib's layout.
/// </summary>
public sealed unsafe class Primitives : IDisposable
{
    /// <summary>Slices around the round shapes: the full mesh, and the coarse one for shapes small on screen.</summary>
    public const int FineSlices = 24, CoarseSlices = 10;

    private readonly Mesh[] _meshes;
    private readonly Mesh[] _coarse;
    private readonly LitShader _shader;
    private Matrix4x4[] _instanceScratch = new Matrix4x4[64];

    public Primitives(LitShader shader)
    {
        _shader = shader;
        var shapes = Enum.GetValues<PrimitiveShape>();
        _meshes = new Mesh[shapes.Length];
        _coarse = new Mesh[shapes.Length];
        foreach (var shape in shapes)
        {
            _meshes[(int)shape] = Upload(MeshData.Create(shape, FineSlices));
            // Boxes and planes have no slices: the coarse one is the same mesh.
            _coarse[(int)shape] = shape is PrimitiveShape.Box or PrimitiveShape.Plane
                ? _meshes[(int)shape]
                : Upload(MeshData.Create(shape, CoarseSlices));
        }
    }

    public Mesh this[PrimitiveShape shape] => _meshes[(int)shape];

    private Mesh MeshOf(PrimitiveShape shape, bool coarse) => coarse ? _coarse[(int)shape] : _meshes[(int)shape];

    public LitShader Shader => _shader;

    public static Matrix4x4 World(Vector3 position, Vector3 scale, Quaternion rotation) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 World(Vector3 position, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    public void Draw(PrimitiveShape shape, in Matrix4x4 world, Color color, bool coarse = false)
    {
        var material = _shader.Single;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(MeshOf(shape, coarse), material, Matrix4x4.Transpose(world));
    }

    /// <summary>Draws many copies in one call; <paramref name="worlds"/> is not modified.</summary>
    public void DrawInstanced(PrimitiveShape shape, ReadOnlySpan<Matrix4x4> worlds, Color color, bool coarse = false)
    {
        if (worlds.IsEmpty)
            return;
        if (!_shader.IsLit)
        {
            // The flat fallback shader has no instance attribute.
            for (int i = 0; i < worlds.Length; i++)
                Draw(shape, worlds[i], color, coarse);
            return;
        }
        if (_instanceScratch.Length < worlds.Length)
            _instanceScratch = new Matrix4x4[Math.Max(worlds.Length, _instanceScratch.Length * 2)];
        for (int i = 0; i < worlds.Length; i++)
            _instanceScratch[i] = Matrix4x4.Transpose(worlds[i]);

        var material = _shader.Instanced;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        fixed (Matrix4x4* p = _instanceScratch)
            Raylib.DrawMeshInstanced(MeshOf(shape, coarse), material, p, worlds.Length);
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            // raylib frees these with its own allocator in UnloadMesh.
            Vertices = (float*)Copy<Vector3>(data.Positions),
            Normals = (float*)Copy<Vector3>(data.Normals),
            TexCoords = (float*)Copy<Vector2>(data.TexCoords),
            Indices = (ushort*)Copy<ushort>(data.Indices),
        };
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void* Copy<T>(T[] source) where T : unmanaged
    {
        uint bytes = (uint)(source.Length * sizeof(T));
        void* dst = Raylib.MemAlloc(bytes);
        MemoryMarshal.AsBytes(source.AsSpan()).CopyTo(new Span<byte>(dst, (int)bytes));
        return dst;
    }

    public void Dispose()
    {
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            if (shape is not (PrimitiveShape.Box or PrimitiveShape.Plane))
                Raylib.UnloadMesh(_coarse[(int)shape]);
            Raylib.UnloadMesh(_meshes[(int)shape]);
        }
    }
}
