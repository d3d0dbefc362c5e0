/*
 * Tests three building tools on bare scene objects, with no farm around them. CubeAddit makes a
 * cube that scales away from a chosen pivot, InnerPlanesAroundCollidersGenerator puts invisible
 * walls around a mesh, and PlaneTransformsGridGenerator lays a grid of cells over a plane. The
 * wall tests need a world step before the walls exist, while the Grid helper generates its cells
 * at once.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class ConstructionToolTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a world of
    /// its own.
    /// </summary>
    readonly World _w = World.CreateNew();

    [Fact]
    public void Pivot_lists_sum_their_offsets_and_the_cube_hangs_off_its_holder()
    {
        // RIGHT adds 0.5 to x, DOWN takes 0.5 from y and BACK takes 0.5 from z.
        Assert.Equal(new Vector3(0.5f, -0.5f, -0.5f),
            CubeAddit.CreateMultiPivotsByList([CubeAddit.CubePivotPoint.BACK, CubeAddit.CubePivotPoint.DOWN, CubeAddit.CubePivotPoint.RIGHT]));
        // MIDDLE adds nothing, and neither does a value outside the enum.
        Assert.Equal(Vector3.Zero, CubeAddit.CreateMultiPivotsByList([CubeAddit.CubePivotPoint.MIDDLE, (CubeAddit.CubePivotPoint)42]));

        // The holder sits at the pivot and the cube at the opposite offset inside it. With x
        // scaled by 4 the cube's centre moves to 0.5 - 0.5 * 4 = -1.5, so it spans -3.5 to 0.5 and
        // its right face stays at the pivot.
        var holder = CubeAddit.CreateCubeWithPivotPos(new Vector3(0.5f, -0.5f, 0f));
        Assert.Equal("CubeHolder", holder.Name);
        holder.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        var box = holder.Transform.Find("Cube")!.GetComponent<BoxCollider>()!;
        // Scaling stretches the cube away from the holder's corner.
        Assert.Equal(new Vector3(-3.5f, -0.5f, -0.5f), box.Bounds.Min);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), box.Bounds.Max);
    }

    [Fact]
    public void A_ten_by_ten_mesh_gets_four_sides_of_two_halves_each()
    {
        var gen = new SceneObject("walls").AddComponent<InnerPlanesAroundCollidersGenerator>();
        gen.genHeight = 3f;
        var field = new SceneObject("field");
        field.Transform.SetParent(gen.Transform);
        // With a 10 by 10 mesh the field covers x from 15 to 25 and z from -9 to 1. The expected
        // walls below follow from these edges.
        field.Transform.Position = new Vector3(20f, 1f, -4f);
        field.AddComponent<MeshRenderer>().MeshScale = new Vector3(10f, 0.1f, 10f);
        // A child that belongs to the field itself; fitting the walls must leave its scale as it
        // is.
        var own = new SceneObject("sign");
        own.Transform.SetParent(field.Transform, false);
        own.Transform.LocalScale = new Vector3(0.5f);
        var bare = new SceneObject("bare");                    // no mesh: left alone
        bare.Transform.SetParent(gen.Transform);
        _w.Step(1f / 60f);

        Assert.Equal(8, gen.colliderObjectsInside.Count);
        Assert.Equal(0, bare.Transform.ChildCount);
        Assert.Equal(new Vector3(0.5f), own.Transform.LocalScale);   // not a wall: not stretched

        var boxes = gen.colliderObjectsInside.Select(h => h.Find("Cube")!.GetComponent<BoxCollider>()!.Bounds).ToList();
        Assert.All(gen.colliderObjectsInside, h => Assert.EndsWith("GenCollider", h.Name, StringComparison.Ordinal));
        // The renderers are off, so the walls block without being seen.
        Assert.All(gen.colliderObjectsInside, h => Assert.False(h.Find("Cube")!.GetComponent<MeshRenderer>()!.Enabled));
        foreach (var b in boxes)
        {
            Assert.Equal(1f, b.Min.Y, 4);                           // from the mesh's height 0
            Assert.Equal(3f, b.Size.Y, 4);
            Assert.Equal(1f, MathF.Min(b.Size.X, b.Size.Z), 4);     // a unit thick
            Assert.Equal(5f, MathF.Max(b.Size.X, b.Size.Z), 4);     // half a side
            // A point just above the middle of the field must stay free of walls.
            Assert.False(b.Contains(new Vector3(20f, 1.5f, -4f)));
        }
        // Left side: x in [14, 15], the halves z in [-9, -4] and [-4, 1].
        Assert.Contains(boxes, b => Near(b.Min, new(14f, 1f, -9f)) && Near(b.Max, new(15f, 4f, -4f)));
        Assert.Contains(boxes, b => Near(b.Min, new(14f, 1f, -4f)) && Near(b.Max, new(15f, 4f, 1f)));
        // Far side: z in [1, 2].
        Assert.Contains(boxes, b => Near(b.Min, new(15f, 1f, 1f)) && Near(b.Max, new(20f, 4f, 2f)));
        Assert.Contains(boxes, b => Near(b.Min, new(20f, 1f, 1f)) && Near(b.Max, new(25f, 4f, 2f)));
        // Right and near sides.
        Assert.Contains(boxes, b => Near(b.Min, new(25f, 1f, -9f)) && Near(b.Max, new(26f, 4f, -4f)));
        Assert.Contains(boxes, b => Near(b.Min, new(15f, 1f, -10f)) && Near(b.Max, new(20f, 4f, -9f)));
    }

    /// <summary>
    /// A far half is half the side minus half the gap: 5 - 1 = 4 for a gap of 2, and 5 - 5 = 0 for
    /// a gap of 10.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f)]     // a gate 2 wide: each far half ends 1 short of the middle
    [InlineData(10f, 0f)]    // as wide as the side: no far wall at all
    public void A_gate_gap_opens_only_the_middle_of_the_far_side(float gap, float farHalf)
    {
        var gen = new SceneObject("walls").AddComponent<InnerPlanesAroundCollidersGenerator>();
        gen.farSideGap = gap;
        var field = new SceneObject("field");
        field.Transform.SetParent(gen.Transform);
        field.AddComponent<MeshRenderer>().MeshScale = new Vector3(10f, 0.1f, 10f);
        _w.Step(1f / 60f);

        // Inactive holders are left out, so a half that is merely switched off counts as no wall.
        var live = gen.colliderObjectsInside.Where(h => h.Object.ActiveInHierarchy).ToList();
        // Holders of the far side are told apart by a name that starts with Up.
        var far = live.Where(h => h.Name.StartsWith("Up", StringComparison.Ordinal))
            .Select(h => h.Find("Cube")!.GetComponent<BoxCollider>()!.Bounds).ToList();
        Assert.Equal(farHalf > 0f ? 2 : 0, far.Count);
        Assert.All(far, b => Assert.Equal(farHalf, b.Size.X, 4));
        // The field is centred on x = 0, so each half must lie wholly left of -gap / 2 or right of
        // gap / 2. The small margin absorbs float error.
        Assert.All(far, b => Assert.True(b.Max.X <= -gap / 2f + 1e-3f || b.Min.X >= gap / 2f - 1e-3f));
        // The other three sides stay closed, two halves of 5 each.
        var rest = live.Where(h => !h.Name.StartsWith("Up", StringComparison.Ordinal))
            .Select(h => h.Find("Cube")!.GetComponent<BoxCollider>()!.Bounds).ToList();
        Assert.Equal(6, rest.Count);
        Assert.All(rest, b => Assert.Equal(5f, MathF.Max(b.Size.X, b.Size.Z), 4));
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Builds a grid over a 10 by 10 plane at height 2, centred on the origin, so markers start at
    /// x -5, z -5. The setup callback runs after the defaults and before GenerateGrid, which is the
    /// last moment a setting can still take effect.
    /// </summary>
    PlaneTransformsGridGenerator Grid(Action<PlaneTransformsGridGenerator>? setup = null)
    {
        var gen = new SceneObject("grid").AddComponent<PlaneTransformsGridGenerator>();
        gen.Transform.Position = new Vector3(100f, 0f, 0f);         // must not shift the markers
        var plane = new SceneObject("plane");
        plane.Transform.Position = new Vector3(0f, 2f, 0f);
        var mesh = plane.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Plane;
        mesh.MeshScale = new Vector3(10f, 1f, 10f);
        gen.targetPlaneTrans = plane.Transform;
        gen.targetPlaneMeshRenderer = mesh;
        gen.targetCellsTransformsHolder = new SceneObject("cells").Transform;
        gen.isHaveBlockedCells = true;
        setup?.Invoke(gen);
        gen.GenerateGrid();
        return gen;
    }

    [Fact]
    public void Cells_beyond_the_first_batch_start_blocked_and_unlock_in_list_order()
    {
        var gen = Grid();
        Assert.True(gen.isGenerated);
        Assert.Equal(100, gen.innerCells.Count);
        // The first 50 of the 100 cells start open; indexes 50 to 99 are blocked.
        Assert.Equal(Enumerable.Range(50, 50), gen.innerCells.Select((c, i) => (c, i)).Where(x => x.c.GetIsBlocked()).Select(x => x.i));

        var first = gen.innerCells[0];
        Assert.Equal("InnerCell_floor_0_col_0_row_0", first.cellObj!.Name);
        Assert.Equal(new Vector3(-5f, 2f, -5f), first.cellObj.Position);
        Assert.Equal(new Vector3(-4f, 2f, -5f), gen.innerCells[1].cellObj!.Position);
        // The first argument is the row and the second the column. Cells are listed row by row
        // along x, so row 3, column 7 has index 3 * 10 + 7 = 37.
        Assert.Same(gen.GetCellWithColInRow(3, 7), gen.innerCells[37]);
        Assert.Equal(10, gen.GetCellsWithRow(3).Count);

        gen.UnlockCellsInCount(10);
        Assert.Equal(60, gen.GetUnlockedCellsCount());
        Assert.False(gen.innerCells[59].GetIsBlocked());
        Assert.True(gen.innerCells[60].GetIsBlocked());

        Assert.False(gen.GetIsFull());
        // Filling the 60 unlocked cells makes the grid full; the 40 blocked ones do not count.
        foreach (var cell in gen.innerCells.Take(60)) cell.PutObjectInside(new SceneObject("crate"), makeChild: true);
        Assert.True(gen.GetIsFull());
        Assert.Equal(60, gen.GetFilledCellsCount());
        Assert.Same(gen.innerCells[0].cellObj, gen.innerCells[0].innerObj!.Transform.Parent);

        gen.innerCells[58].RemoveInnerObj();
        // Destroying the object inside must free the cell just as RemoveInnerObj does.
        _w.DestroyImmediate(gen.innerCells[3].innerObj);
        // Five cells are asked for but two are empty, so two come back, highest index first. The
        // blocked cells are empty as well and are still left out.
        Assert.Equal([gen.innerCells[58], gen.innerCells[3]], gen.GetCellsFromTopInCount(5, onlyEmpty: true));
        // With onlyEmpty false the empty cells are passed over: 58 was cleared above, so 57
        // follows 59.
        Assert.Equal([gen.innerCells[59], gen.innerCells[57]], gen.GetCellsFromTopInCount(2, onlyEmpty: false));
    }

    [Fact]
    public void Floors_stack_and_each_floor_lists_all_its_cells()
    {
        var gen = Grid(g => { g.floorsCount = 2; g.cellsDensityX = 4; g.cellsDensityZ = 3; g.cellSpawnOffset = new Vector3(0.5f, 1f, 0f); });
        var upper = gen.GetCellsWithFloor(1);
        Assert.Equal(12, upper.Count);
        // The plane's height of 2, one floor of 0.4 and the offset of 1 give 3.4.
        Assert.All(upper, c => Assert.Equal(2f + 0.4f + 1f, c.cellObj!.Position.Y, 4));
        // The x offset is multiplied by the column, so it widens the spacing instead of shifting
        // the grid: -5 + 7.5 + 1.5 = 4.
        Assert.Equal(-5f + 2.5f * 3 + 0.5f * 3, upper[3].cellObj!.Position.X, 4);
        Assert.Equal(12, gen.GetCellsWithFloor(0).Count);
    }

    [Fact]
    public void Cells_test_the_transform_and_colliders_they_are_given()
    {
        // Two columns over 10 units put the markers at x -5 and x 0.
        var gen = Grid(g => { g.cellsDensityX = 2; g.cellsDensityZ = 1; });
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(-5f, 2f, -5f);
        var inner = new SceneObject("box");
        // The collider sits on a child, so the cell has to look below the transform it is given.
        inner.Transform.SetParent(crate.Transform, false);
        inner.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);

        Assert.True(gen.innerCells[0].GetIsCollidedWithTrans(crate.Transform));
        Assert.False(gen.innerCells[1].GetIsCollidedWithTrans(crate.Transform));   // 5 units away
        Assert.False(gen.innerCells[1].isCollidedWithSomething);
        Assert.False(new PlaneTransformsGridGenerator.InnerCell().GetIsCollidedWithTrans(crate.Transform));   // no marker
    }

    [Fact]
    public void Only_cells_over_the_accepted_colliders_are_made()
    {
        var holder = new SceneObject("ground pieces");
        var piece = new SceneObject("piece");
        piece.Transform.SetParent(holder.Transform);
        piece.Transform.Position = new Vector3(-3f, 1.5f, 0f);
        // The piece covers x from -5.25 to -0.75, and its top lies at 2, the height of the plane.
        // The stranger covers 0.75 to 5.25 in the same way, yet yields no cells.
        piece.AddComponent<BoxCollider>().Size = new Vector3(4.5f, 1f, 20f);
        var stranger = new SceneObject("stranger");            // a collider, but not one of the holder's
        stranger.Transform.Position = new Vector3(3f, 1.5f, 0f);
        stranger.AddComponent<BoxCollider>().Size = new Vector3(4.5f, 1f, 20f);
        _w.Step(1f / 60f);

        var gen = Grid(g => { g.isNeedCheckInnerColliders = true; g.collidersHolderTrans = holder.Transform; g.cellsDensityZ = 1; });
        Assert.Equal([0, 1, 2, 3, 4], gen.innerCells.Select(c => c.col));   // x = -5 .. -1
    }
}
