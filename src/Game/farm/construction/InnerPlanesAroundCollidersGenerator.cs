using System.Numerics;
using Core.Utils.Math;
using FarmFactory.Engine;
using static CubeAddit.CubePivotPoint;

/// <summary>
/// When the scene starts, rings every mesh directly under it with eight invisible box walls, one world unit thick and
/// <see cref="genHeight"/> tall, rising from the mesh's height 0 just outside its outline; each side is two halves
/// that meet in its middle, unless <see cref="farSideGap"/> leaves a gate open there.
/// </summary>
public class InnerPlanesAroundCollidersGenerator : Behaviour
{
    public float genHeight = 5f;
    public bool isNeedShowGeneratedMesh;
    /// <summary>World units left open in the middle of the far (+z) side, for a gate; 0 closes the side.</summary>
    public float farSideGap;
    [NotCloned] public List<Transform> colliderObjectsInside = new();

    enum Stretch { LeftSide, FarSide }

    static readonly (string Prefix, CubeAddit.CubePivotPoint[] Pivots, float Cx, float Cz, Stretch Along)[] Walls =
    [
        ("LeftUp", [BACK, DOWN, RIGHT], -1f, -1f, Stretch.LeftSide),
        ("LeftDown", [FORWARD, DOWN, RIGHT], -1f, 1f, Stretch.LeftSide),
        ("UpLeft", [BACK, LEFT, DOWN], -1f, 1f, Stretch.FarSide),
        ("UpRight", [BACK, RIGHT, DOWN], 1f, 1f, Stretch.FarSide),
        ("RightUp", [BACK, DOWN, LEFT], 1f, -1f, Stretch.LeftSide),
        ("RightDown", [FORWARD, DOWN, LEFT], 1f, 1f, Stretch.LeftSide),
        ("DownLeft", [FORWARD, LEFT, DOWN], -1f, -1f, Stretch.FarSide),
        ("DownRight", [FORWARD, RIGHT, DOWN], 1f, -1f, Stretch.FarSide),
    ];

    protected override void OnStart() => Generate();

    public void Generate()
    {
        var meshes = new List<Transform>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GetComponent<MeshRenderer>() != null) meshes.Add(child);
        }
        foreach (var c in meshes) Surround(c);
    }

    void Surround(Transform c)
    {
        var mesh = c.GetComponent<MeshRenderer>()!;
        float ex = 0.5f * MathF.Abs(mesh.MeshScale.X), ez = 0.5f * MathF.Abs(mesh.MeshScale.Z);
        var made = new Transform[Walls.Length];
        for (int i = 0; i < Walls.Length; i++)
        {
            var (prefix, pivots, cx, cz, _) = Walls[i];
            var holder = CubeAddit.CreateCubeWithPivotPos(CubeAddit.CreateMultiPivotsByList(pivots));
            holder.Name = prefix + "GenCollider";
            holder.Transform.SetParent(c, true);
            holder.Transform.Position = c.TransformPoint(new Vector3(cx * ex, 0f, cz * ez));
            colliderObjectsInside.Add(holder.Transform);
            made[i] = holder.Transform;
        }

        // Side lengths between the placed corners, in world units.
        float leftSide = Mathff.DistanceZ(made[0].Position, made[1].Position);
        float farSide = Mathff.DistanceX(made[2].Position, made[3].Position);
        for (int i = 0; i < made.Length; i++)
        {
            var s = made[i].LocalScale;
            if (Walls[i].Along == Stretch.LeftSide) s.Z *= leftSide / 2f;
            else if (Walls[i].Cz > 0f)
            {
                // The two far halves ("UpLeft", "UpRight") stop short of the middle by half the gate each; a gate as
                // wide as the side leaves no wall there rather than one of no width.
                float half = (farSide - farSideGap) / 2f;
                if (half <= 0f) made[i].Object.SetActive(false);
                else s.X *= half;
            }
            else s.X *= farSide / 2f;
            // Only the holders made here grow tall: the mesh's own children keep their shape.
            s.Y = genHeight;
            made[i].LocalScale = s;
            if (!isNeedShowGeneratedMesh) made[i].Find("Cube")?.GetComponent<MeshRenderer>()!.Enabled = false;
        }
    }
}
