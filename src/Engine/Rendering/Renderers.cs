using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>Unit-sized primitive meshes the renderer provides. The transform's scale sizes them.</summary>
public enum PrimitiveShape
{
    /// <summary>1 × 1 × 1 cube centred on the origin.</summary>
    Box,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1, centred, along y.</summary>
    Cylinder,
    /// <summary>Base diameter 1 at y = −0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>Diameter 1, height 2, along y.</summary>
    Capsule,
    /// <summary>1 × 1 square in the xz plane facing +y.</summary>
    Plane,
}

/// <summary>Draws a primitive with a flat colour and simple lighting. Only active, enabled renderers draw.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Color Color = Color.White;
    public bool Enabled = true;
    /// <summary>Ignore lighting (for glowing bits and UI-like world markers).</summary>
    public bool Unlit;
    /// <summary>Extra placement of the mesh inside its object (lets one object carry an offset shape).</summary>
    public Vector3 MeshOffset;
    public Vector3 MeshScale = Vector3.One;

    public bool IsVisible => Enabled && IsAlive && Object.ActiveInHierarchy;

    bool _registered;
    internal override void OnEngineActiveChanged(bool active)
    {
        if (!active || _registered) return;
        _registered = true;
        World.Current.meshRenderers.Add(this);
    }
    internal override void OnEngineDestroyed()
    {
        if (_registered) World.Current.meshRenderers.Remove(this);
    }

    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateTranslation(MeshOffset) * Transform.LocalToWorldMatrix;
}

/// <summary>The scene's sun: a direction (the transform's forward) with colour and ambient.</summary>
public sealed class DirectionalLight : Behaviour
{
    static DirectionalLight? s_main;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.45f, 0.45f, 0.5f, 1f);

    public static DirectionalLight? Main => s_main != null && s_main.IsActiveAndEnabled ? s_main : null;
    protected internal override void OnEnabled() => s_main = this;
    protected internal override void OnDisabled() { if (s_main == this) s_main = null; }
    internal static void ResetMain() => s_main = null;
}

