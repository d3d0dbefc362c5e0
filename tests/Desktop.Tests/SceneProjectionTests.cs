/*
 * Checks that the renderer's matrices put things where the engine's Camera says they are.
 * SceneProjection.View and Perspective are multiplied into one matrix, which ToScreen uses to turn
 * a world point into pixels and depth. ToGpu mirrors z to pass between the engine's coordinates
 * and those of the GPU, and has to be applied to points and model matrices alike. The last test
 * covers telling software renderers by name.
 */
using System.Numerics;
using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;

namespace FarmFactory.Desktop.Tests;

public class SceneProjectionTests
{
    // Camera placements: position, Euler angles, field of view, screen size, lens shift.
    public static TheoryData<Vector3, Vector3, float, int, int, Vector2> Cameras => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, 540, 960, Vector2.Zero },
        { new Vector3(0f, 11f, -16f), new Vector3(35f, 0f, 0f), 50f, 540, 960, Vector2.Zero },
        { new Vector3(3f, 5f, 8f), new Vector3(20f, 200f, 0f), 40f, 1920, 1080, Vector2.Zero },
        { new Vector3(-4f, 2f, 1f), new Vector3(-10f, 75f, 15f), 75f, 800, 800, Vector2.Zero },
        { new Vector3(0f, 22f, -12f), new Vector3(60f, 0f, 0f), 50f, 1280, 720, new Vector2(-0.2f, -0.08f) },
        { new Vector3(0f, 11f, -16f), new Vector3(35f, 10f, 0f), 50f, 400, 600, new Vector2(0.1f, 0.3f) },
    };

    /// <summary>
    /// The points are spread around the origin so that each camera has some in view depth; those
    /// behind a camera are skipped by the test.
    /// </summary>
    private static readonly Vector3[] Points =
    [
        new(0f, 0f, 5f), new(1f, 0f, 5f), new(0f, 1f, 5f), new(-2f, -1.5f, 9f),
        new(4f, 0.6f, 0f), new(0f, 4f, 0f), new(0f, 0.6f, 4f), new(3f, 2f, 12f), new(-6f, 0f, 20f),
    ];

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RendererProjection_MatchesCameraWorldToScreenPoint(Vector3 position, Vector3 euler, float fov, int width, int height, Vector2 shift)
    {
        World.CreateNew();
        // The camera takes no size in this test, so the static Screen size must match the width
        // and height given to the renderer's side.
        Screen.Width = width;
        Screen.Height = height;
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.LensShift = shift;

        var t = camera.Transform;
        // Vectors are rows here, so the matrix on the left applies first: view, then projection.
        Matrix4x4 vp = SceneProjection.View(t.Position, t.Rotation)
            * SceneProjection.Perspective(fov, (float)width / height, camera.NearClip, camera.FarClip, shift);

        int checkedPoints = 0;
        foreach (var p in Points)
        {
            Vector3 expected = camera.WorldToScreenPoint(p);
            if (expected.Z <= camera.NearClip)
                continue; // behind the camera: neither draws it
            Vector3 actual = SceneProjection.ToScreen(p, vp, width, height);
            // One pixel of difference is allowed, since the two sides reach the position by
            // separate calculations.
            Assert.True(Vector2.Distance(new(expected.X, expected.Y), new(actual.X, actual.Y)) < 1f,
                $"{p}: renderer puts it at ({actual.X:0.0}, {actual.Y:0.0}), camera says ({expected.X:0.0}, {expected.Y:0.0})");
            // Depth must agree as well as position; both sides report it in world units, as the
            // comparison with NearClip above relies on.
            Assert.Equal(expected.Z, actual.Z, 3);
            checkedPoints++;
        }
        // Without this, a camera that faces away from the points would pass with nothing compared.
        Assert.True(checkedPoints >= 2, "the table should keep some points in front of each camera");
    }

    [Fact]
    public void RightIsRight_UpIsUp_AndDepthStaysInsideTheClipRange()
    {
        World.CreateNew();
        Matrix4x4 vp = SceneProjection.View(Vector3.Zero, Quaternion.Identity) * SceneProjection.Perspective(60f, 1f, 0.3f, 100f);
        var centre = SceneProjection.ToScreen(new Vector3(0, 0, 10), vp, 100, 100);
        Assert.True(SceneProjection.ToScreen(new Vector3(1, 0, 10), vp, 100, 100).X > centre.X);
        // Screen y grows downwards, so a point higher in the world has a smaller y.
        Assert.True(SceneProjection.ToScreen(new Vector3(0, 1, 10), vp, 100, 100).Y < centre.Y);

        // The near plane at 0.3 must map to -1 and the far plane at 100 to 1, the OpenGL depth
        // range; both values repeat those given to Perspective above.
        foreach (var (z, ndc) in new[] { (0.3f, -1f), (100f, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(SceneProjection.ToGpu(new Vector3(0, 0, z)), 1f), vp);
            // Clip coordinates become normalised only after the division by W.
            Assert.Equal(ndc, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void MirroredModelMatrix_PlacesPointsWhereTheEngineDoes_AndKeepsHandedness()
    {
        // Scale, rotation and translation apply in that order. The uneven scale and the turn about
        // three axes make a swapped axis or wrong sign show up.
        var m = Matrix4x4.CreateScale(1f, 2f, 3f)
            * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(30f, 60f, 10f))
            * Matrix4x4.CreateTranslation(5f, -2f, 7f);
        var gpu = SceneProjection.ToGpu(m);
        foreach (var local in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.5f, 0.5f) })
        {
            // The mesh is z-symmetric, so the GPU sees the mirrored local point.
            var expected = SceneProjection.ToGpu(Vector3.Transform(local, m));
            var actual = Vector3.Transform(SceneProjection.ToGpu(local), gpu);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {actual} vs {expected}");
        }
        // Mirroring on both sides of the matrix cancels out, so the determinant keeps the sign of
        // the scale: 1 * 2 * 3 = 6.
        Assert.True(gpu.GetDeterminant() > 0f, "a mirrored determinant would flip winding and cull the front faces");
    }

    /// <summary>
    /// The names carry versions and other details around the telling part, so the whole string
    /// cannot be compared. An empty name counts as a graphics card.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_rasterisers_are_told_from_graphics_cards(string renderer, bool software)
    {
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
    }
}
