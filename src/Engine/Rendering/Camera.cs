using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>A ray from an origin along a (normalised) direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>
/// Perspective camera looking along its transform's forward (+z), y up. Field of view is vertical, in degrees.
/// Screen points are pixels from the top-left corner of <see cref="Screen"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color ClearColor = new(0.53f, 0.78f, 0.93f, 1f);
    public bool FogEnabled;
    public Color FogColor = new(0.8f, 0.9f, 1f, 1f);
    public float FogStart = 40f;
    public float FogEnd = 120f;
    /// <summary>
    /// Moves the picture on the screen without turning the camera, in normalised screen units (2 = the whole
    /// width or height; +x right, +y up): frames a subject off the screen's centre, beside an overlay.
    /// </summary>
    public Vector2 LensShift;

    /// <summary>First enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? any = null;
            foreach (var c in World.Current.cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Object.Tag == "MainCamera") return c;
                any ??= c;
            }
            return any;
        }
    }

    protected internal override void OnCreated() => World.Current.cameras.Add(this);
    protected internal override void OnDestroyed() => World.Current.cameras.Remove(this);

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>x, y in pixels (top-left origin), z the depth along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float nx = local.X / (z * tan * Aspect) + LensShift.X;
        float ny = local.Y / (z * tan) + LensShift.Y;
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (1f - ny) * 0.5f * Screen.Height, local.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = screen.X / Math.Max(1, Screen.Width) * 2f - 1f - LensShift.X;
        float ny = 1f - screen.Y / Math.Max(1, Screen.Height) * 2f - LensShift.Y;
        var dirLocal = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Transform(dirLocal, Transform.Rotation);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

}
