using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content.Farm;

/// <summary>Builds scene pieces out of primitives; under a template every piece is a template too.</summary>
internal static class Parts
{
    public static SceneObject Node(Transform parent, string name, Vector3 localPosition) =>
        SceneObject.CreateChild(parent, name, localPosition);

    /// <summary>A primitive of <paramref name="size"/> at <paramref name="localPosition"/>.</summary>
    public static MeshRenderer Mesh(Transform parent, string name, PrimitiveShape shape, Color color,
        Vector3 localPosition, Vector3 size, Vector3 euler = default)
    {
        var o = Node(parent, name, localPosition);
        if (euler != default) o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = size;
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        return mesh;
    }

    /// <summary>A solid box that also blocks grid nodes and bodies.</summary>
    public static MeshRenderer Block(Transform parent, string name, PrimitiveShape shape, Color color,
        Vector3 localPosition, Vector3 size, int layer, Vector3 euler = default)
    {
        var mesh = Mesh(parent, name, shape, color, localPosition, size, euler);
        mesh.Object.Layer = layer;
        // The collider is sized by the object's scale: a unit box fits every primitive's bounds.
        mesh.Object.AddComponent<BoxCollider>().Size = Vector3.One;
        return mesh;
    }

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
}
