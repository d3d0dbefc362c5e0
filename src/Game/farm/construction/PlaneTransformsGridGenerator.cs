using System.Collections;
using System.Numerics;
using FarmFactory.Engine;

/// <summary>
/// Lays a grid of cell markers over a plane mesh, on one or more floors, and keeps the cells: they can be blocked,
/// unlocked in list order and filled with objects.
/// </summary>
public class PlaneTransformsGridGenerator : Behaviour
{
    public Transform? targetPlaneTrans;
    public Transform? targetCellsTransformsHolder;
    public MeshRenderer? targetPlaneMeshRenderer;
    public bool isNeedCheckInnerColliders;
    public Transform? collidersHolderTrans;
    public int collidersLayerMask = Layers.AllLayers;
    public Vector3 cellSpawnOffset;
    [NotCloned] public Color targetPlaneMaterial;
    [NotCloned] public bool isGenerated;
    [NotCloned] public List<InnerCell> innerCells = new();
    public int cellsDensityX = 10;
    public int cellsDensityZ = 10;
    public int floorsCount = 1;
    public float floorsOffset = 0.4f;
    public bool isHaveBlockedCells;
    public int initAvailableCellsCount = 50;

    protected override void OnCreated()
    {
        if (targetPlaneMeshRenderer != null) targetPlaneMaterial = targetPlaneMeshRenderer.Color;
    }

    protected override void OnDestroyed() => innerCells.Clear();

    /// <summary>Waits for the end of two frames (the scene settles), then generates.</summary>
    public IEnumerator GenerateGridAfterTwoFrames()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        GenerateGrid();
    }

    public void GenerateGrid()
    {
        innerCells.Clear();
        var plane = targetPlaneTrans ?? throw new InvalidOperationException($"{Name}: no plane to lay the grid on");
        var mesh = targetPlaneMeshRenderer ?? plane.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"{Name}: the plane has no mesh");
        if (cellsDensityX <= 0 || cellsDensityZ <= 0) throw new InvalidOperationException($"{Name}: cell densities must be positive");
        float ex = 0.5f * MathF.Abs(mesh.MeshScale.X), ez = 0.5f * MathF.Abs(mesh.MeshScale.Z);
        var holder = targetCellsTransformsHolder ?? Transform;
        var up = plane.Up;

        int k = 0;
        for (int f = 0; f < floorsCount; f++)
            for (int r = 0; r < cellsDensityZ; r++)
                for (int c = 0; c < cellsDensityX; c++)
                {
                    var point = plane.TransformPoint(new Vector3(2f * ex / cellsDensityX * c - ex, 0f, 2f * ez / cellsDensityZ * r - ez));
                    point.Y = plane.Position.Y + floorsOffset * f + cellSpawnOffset.Y * f;
                    point.X += cellSpawnOffset.X * c;
                    point.Z += cellSpawnOffset.Z * r;

                    if (isNeedCheckInnerColliders && !OverAcceptedCollider(point, up)) continue;

                    var marker = new SceneObject($"InnerCell_floor_{f}_col_{c}_row_{r}");
                    marker.Transform.SetParent(holder, false);
                    marker.Transform.Position = point;
                    marker.Transform.Rotation = plane.Rotation;
                    var cell = new InnerCell
                    {
                        Generator = this,
                        name = marker.Name,
                        row = r,
                        col = c,
                        floorNum = f,
                        cellObj = marker.Transform,
                        parentTrans = holder,
                    };
                    innerCells.Add(cell);
                    k++;
                    if (isHaveBlockedCells && k > initAvailableCellsCount) cell.SetIsBlocked(true);
                }
        isGenerated = true;
    }

    bool OverAcceptedCollider(Vector3 point, Vector3 up)
    {
        if (!Physics.Raycast(point + up * 2f, -up, out var hit, 3f, collidersLayerMask)) return false;
        return collidersHolderTrans != null && hit.Collider.Transform.Parent == collidersHolderTrans;
    }

    /// <summary>Up to <paramref name="count"/> unblocked cells, from the last, that are empty (or filled, when <paramref name="onlyEmpty"/> is false).</summary>
    public List<InnerCell> GetCellsFromTopInCount(int count, bool onlyEmpty)
    {
        var found = new List<InnerCell>();
        for (int i = innerCells.Count - 1; i >= 0 && found.Count < count; i--)
        {
            var cell = innerCells[i];
            if (!cell.GetIsBlocked() && cell.GetIsEmpty() == onlyEmpty) found.Add(cell);
        }
        return found;
    }

    public List<InnerCell> GetCellsWithRow(int row) => innerCells.FindAll(c => c.row == row);

    public InnerCell? GetCellWithColInRow(int row, int col) => innerCells.Find(c => c.row == row && c.col == col);

    /// <summary>Every cell of the floor.</summary>
    public List<InnerCell> GetCellsWithFloor(int floor) => innerCells.FindAll(c => c.floorNum == floor);

    public int GetFilledCellsCount() => innerCells.Count(c => !c.GetIsBlocked() && !c.GetIsEmpty());

    public int GetUnlockedCellsCount() => innerCells.Count(c => !c.GetIsBlocked());

    /// <summary>Full unless some unblocked cell is empty.</summary>
    public bool GetIsFull() => !innerCells.Exists(c => !c.GetIsBlocked() && c.GetIsEmpty());

    /// <summary>Unblocks the next <paramref name="count"/> cells in list order after the unlocked ones.</summary>
    public void UnlockCellsInCount(int count)
    {
        int u = GetUnlockedCellsCount();
        for (int i = u; i < u + count && i < innerCells.Count; i++) innerCells[i].SetIsBlocked(false);
    }

    public class InnerCell
    {
        public PlaneTransformsGridGenerator? Generator;
        public string name = "Unknown Cell";
        public int row, col, floorNum;
        public Transform? cellObj;
        public Transform? parentTrans;
        public bool isCollidedWithSomething;
        public bool isBlocked;
        public SceneObject? innerObj;

        /// <summary>True when the marker lies inside one of the colliders on <paramref name="otherTrans"/> or under it; the mark sticks.</summary>
        public bool GetIsCollidedWithTrans(Transform otherTrans)
        {
            ArgumentNullException.ThrowIfNull(otherTrans);
            if (isCollidedWithSomething) return true;
            if (cellObj == null) return false;
            return GetIsCollidedWithColliders(otherTrans.GetComponentsInChildren<Collider>());
        }

        /// <summary>
        /// Marks the cell when, for some collider, the way from the marker to the collider's nearest point does not
        /// point against the way out from the collider's centre: the marker is inside it.
        /// </summary>
        public bool GetIsCollidedWithColliders(IEnumerable<Collider> colliders)
        {
            ArgumentNullException.ThrowIfNull(colliders);
            if (isCollidedWithSomething) return true;
            if (cellObj == null) return false;
            var m = cellObj.Position;
            foreach (var collider in colliders)
            {
                var p = collider.ClosestPoint(m);
                var body = collider.AttachedRigidbody;
                var q = body != null ? body.Position : collider.Transform.Position + Vector3.Transform(collider.Center, collider.Transform.Rotation);
                if (AngleBelowRight(p - q, p - m)) { isCollidedWithSomething = true; break; }
            }
            return isCollidedWithSomething;
        }

        // A zero vector counts as no angle at all: a marker on or inside the surface.
        static bool AngleBelowRight(Vector3 a, Vector3 b)
        {
            const float Tiny = 1e-10f;
            if (a.LengthSquared() < Tiny || b.LengthSquared() < Tiny) return true;
            return Vector3.Dot(a, b) > 0f;
        }

        public void PutObjectInside(SceneObject obj, bool makeChild)
        {
            innerObj = obj;
            if (makeChild && cellObj != null) obj.Transform.SetParent(cellObj);
        }

        public void RemoveInnerObj() => innerObj = null;
        public void SetIsBlocked(bool b) => isBlocked = b;
        public bool GetIsBlocked() => isBlocked;
        /// <summary>No object inside; one destroyed since it was put in leaves the cell empty.</summary>
        public bool GetIsEmpty() => !EngineObject.Alive(innerObj);
    }
}
