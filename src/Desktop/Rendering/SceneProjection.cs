using System.Numerics;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// Maps the engine's left-handed world (+x right, +y up, +z forward) onto the GPU's right-handed one by
/// mirroring z. Every position, direction and matrix goes through the same mirror, so a model matrix
/// becomes F·M·F: two mirrors keep its determinant, so triangle winding (and back-face culling) is
/// unchanged. The built-in meshes are symmetric in z, so the mirrored mesh is the same mesh.
/// Matrices here follow System.Numerics (row vectors, translation in the last row).
/// </summary>
public static class SceneProjection
{
    public static Vector3 ToGpu(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>F·M·F for the z mirror F: negates the entries that mix z with x, y or w.</summary>
    public static Matrix4x4 ToGpu(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -r.M13; r.M23 = -r.M23; r.M43 = -r.M43;
        r.M31 = -r.M31; r.M32 = -r.M32; r.M34 = -r.M34;
        return r;
    }

    /// <summary>World-to-view for a camera at <paramref name="position"/> looking along its rotated +z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 eye = ToGpu(position);
        return Matrix4x4.CreateLookAt(eye, eye + ToGpu(forward), ToGpu(up));
    }

    /// <summary>OpenGL perspective (depth to −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far) =>
        Perspective(fovYDegrees, aspect, near, far, Vector2.Zero);

    /// <summary>The same with the picture moved by <paramref name="shift"/> in normalised device units (a lens shift).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far, Vector2 shift)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(float.DegreesToRadians(Math.Clamp(fovYDegrees, 0.01f, 179.9f)) * 0.5f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-6f), 0, 0, 0,
            0, f, 0, 0,
            -shift.X, -shift.Y, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// Where an engine-space point lands in window pixels (top-left origin, y down) under a view and
    /// projection built above; z is the depth in front of the camera.
    /// </summary>
    public static Vector3 ToScreen(Vector3 enginePoint, in Matrix4x4 viewProjection, float width, float height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(ToGpu(enginePoint), 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (1f - clip.Y / w) * 0.5f * height, clip.W);
    }
}
