/*
 * Builds a yard's static scenery from primitive pieces at coordinates in the yard's own space,
 * taken from YardLayout, with colours and props from the YardDesign. Build hangs everything under
 * one node and runs a helper per group of scenery; Factory comes last because its Animator is the
 * return value. Pieces that must stop the grid's paths get a box collider on the obstacles layer,
 * while plain meshes are only seen. The pen's outer walls and gate bar stay on the default layer,
 * so they hold bodies without closing paths. The factory's animation controller is cached once per
 * world and drives the node named "Body".
 */
using System.Numerics;
using FarmFactory.Engine;
using Toolkit.Movers;

namespace FarmFactory.Content.Farm;

/// <summary>The scenery of a yard: ground, pen, fences, props, the factory building and its belt.</summary>
public static class YardDecor
{
    /// <summary>
    /// Names of the two animator states. The bool parameter that switches between them is a
    /// separate "Pump" literal in FactoryController, so changing this constant renames the state
    /// and its clip but not the flag.
    /// </summary>
    public const string PumpState = "Pump";
    public const string RestState = "Rest";

    /// <summary>Adds the scenery under <paramref name="yard"/>; returns the factory's animator (pumps while it works).</summary>
    public static Animator Build(Transform yard, YardDesign d, int obstaclesLayer)
    {
        // The node sits at zero with no turn or scale, so positions written for the yard's space
        // hold unchanged for everything parented to it.
        var deco = Parts.Node(yard, "Scenery", Vector3.Zero).Transform;
        Ground(deco, d);
        Fences(deco, obstaclesLayer);
        // Prop positions come straight from the design and are used as ground points: PropAt
        // raises each piece from there by about half its height.
        foreach (var (kind, position) in d.Props) PropAt(deco, kind, position, obstaclesLayer);
        Belt(deco, obstaclesLayer);
        Verges(deco, obstaclesLayer);
        Windmill(deco);
        CoinSign(deco);
        Butterfly(deco);
        return Factory(deco, d, obstaclesLayer);
    }

    /// <summary>
    /// Lays flat slabs, tufts and background trees, none of which get colliders. The ground box is
    /// 0.5 thick and centred at -0.25, so its top face is y = 0, the level the other pieces stand
    /// on.
    /// </summary>
    static void Ground(Transform deco, YardDesign d)
    {
        // Wide enough that the yards of the row meet edge to edge while the camera glides.
        Parts.Mesh(deco, "Ground", PrimitiveShape.Box, d.Ground, new(0f, -0.25f, 4f), new(32f, 0.5f, 46f));
        // The slabs overlap, so their tops are stepped to keep faces from coinciding: grass at 0,
        // pen dirt at 0.03, path at 0.04.
        var pen = YardLayout.PenCenter;
        Parts.Mesh(deco, "PenDirt", PrimitiveShape.Box, d.Pen, new(pen.X, 0.01f, pen.Z), new(YardLayout.PenSize.X + 0.6f, 0.04f, YardLayout.PenSize.Z + 0.6f));
        var e = YardLayout.Entrance;
        // The path runs from the pen's far edge to the entrance: with the pen ending at z = 0.5
        // and the entrance at 3.5, the middle is z = 2. The extra 0.4 reaches 0.2 past both ends,
        // so it laps onto the pen dirt.
        Parts.Mesh(deco, "Path", PrimitiveShape.Box, Palette.Path, new(e.X, 0.02f, (pen.Z + YardLayout.PenSize.Z / 2f + e.Z) / 2f), new(1.6f, 0.04f, e.Z - pen.Z - YardLayout.PenSize.Z / 2f + 0.4f));
        // Tufts and flowers scattered on the grass, the same pattern in every yard.
        for (int i = 0; i < 26; i++)
        {
            // The remainders spread the tufts without a random source: x falls in -14 to 14 and z
            // in -10 to 20. For i = 6, 43.8 % 28 gives x = 1.8 and 70.2 % 30 gives z = 0.2.
            float x = -14f + (i * 7.3f % 28f);
            float z = -10f + (i * 11.7f % 30f);
            // A tuft that lands among the pen, factory or belt is pushed 7 sideways, away from the
            // middle, so it ends at least 7 from the centre line. The tuft at x = 1.8, z = 0.2
            // moves to x = 8.8.
            if (MathF.Abs(x) < 6.5f && z > -8.5f && z < 9f) x += x < 0 ? -7f : 7f;
            var color = i % 3 == 0 ? Palette.Flower : i % 3 == 1 ? Palette.FlowerYellow : Palette.GrassDark;
            // The size follows the colour choice above: the third of each three is a grass tuft
            // and is drawn larger than the two flowers.
            float s = i % 3 == 2 ? 0.5f : 0.22f;
            Parts.Mesh(deco, "Tuft" + i, PrimitiveShape.Sphere, color, new(x, 0.05f, z), new(s, s * 0.6f, s));
        }
        // A far row of round trees frames the yard.
        for (int i = 0; i < 7; i++)
        {
            float x = -12f + i * 4f;
            // Layer -1 tells Tree to leave out the collider. The remainders of i stagger the row:
            // z steps through 14, 15.5 and 17 while the size grows 1.4, 1.6, 1.8, so the trees
            // further back are also bigger.
            Tree(deco, "FarTree" + i, new(x + (i % 2) * 1.3f, 0f, 14f + (i % 3) * 1.5f), 1.4f + 0.2f * (i % 3), -1);
        }
    }

    /// <summary>
    /// Rings the pen with five fence runs that block the grid, then adds unseen walls that hold
    /// only bodies. The two sets use different layers on purpose; putting the walls or the gate bar
    /// on the obstacles layer would close the way to the factory for paths.
    /// </summary>
    static void Fences(Transform deco, int layer)
    {
        var c = YardLayout.PenCenter;
        // The fence stands 0.45 outside the pen on each side. With the present layout the corners
        // are x = -4.45 and 3.45, z = -6.95 and 0.95.
        float hx = YardLayout.PenSize.X / 2f + 0.45f, hz = YardLayout.PenSize.Z / 2f + 0.45f;
        float left = c.X - hx, right = c.X + hx, near = c.Z - hz, far = c.Z + hz;
        float gate = YardLayout.Entrance.X;
        FenceRun(deco, "FenceNear", new(left, 0f, near), new(right, 0f, near), layer);
        FenceRun(deco, "FenceLeft", new(left, 0f, near), new(left, 0f, far), layer);
        FenceRun(deco, "FenceRight", new(right, 0f, near), new(right, 0f, far), layer);
        // The far side opens at the gate, where the path to the factory starts.
        FenceRun(deco, "FenceFarL", new(left, 0f, far), new(gate - GateHalfWidth, 0f, far), layer);
        // With the gate at x = -0.5, the two far runs stop at -1.35 and 0.35, leaving an opening
        // 1.7 wide. GateHalfWidth also sizes the wall gap and the gate bar below, so the three
        // stay in step.
        FenceRun(deco, "FenceFarR", new(gate + GateHalfWidth, 0f, far), new(right, 0f, far), layer);
        // Unseen walls all round the fence line hold knocked bodies in the pen, taller than any knock throws them.
        // They stand on the default layer, so the grid keeps its own blockers, and leave the gate open.
        var walls = Parts.Node(deco, "FenceWalls", Vector3.Zero);
        // The generator gets the width of the gap but no position for it. The gate and the pen's
        // centre now share x = -0.5; if the entrance is moved sideways, check that the gap still
        // lines up with the fence opening.
        var generator = walls.AddComponent<InnerPlanesAroundCollidersGenerator>();
        generator.genHeight = WallHeight;
        generator.farSideGap = 2f * GateHalfWidth;
        var line = Parts.Node(walls.Transform, "FenceLine", new(c.X, 0f, c.Z)).AddComponent<MeshRenderer>();
        // This flat mesh traces the fence line, 7.9 by 7.9, as the shape the walls are raised
        // around. It has to exist even though its renderer is switched off.
        line.MeshScale = new Vector3(2f * hx, 0.1f, 2f * hz);
        line.Enabled = false;   // only measured
        // An unseen bar across the gate stops knocked bodies only: on the default layer the grid still paths through.
        var bar = Parts.Node(deco, "GateBar", new(gate, WallHeight / 2f, far));
        // The bar fills the opening exactly, from x = -1.35 to 0.35 and from the ground to 2.5. No
        // layer is set here, unlike on the fence blockers, and that is what keeps the gate open to
        // paths.
        bar.Transform.LocalScale = new Vector3(2f * GateHalfWidth, WallHeight, 0.3f);
        bar.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    /// <summary>Height of the pen's unseen walls and gate bar.</summary>
    public const float WallHeight = 2.5f;
    /// <summary>Half the gate's opening in the far fence, where the walk to the factory starts.</summary>
    public const float GateHalfWidth = 0.85f;

    /// <summary>
    /// Unseen blockers on the belt's strip and along the near edge, under the upgrade panel: no node there is
    /// free, so thrown animals land where the player sees them, and knocked ones stop at the frame.
    /// </summary>
    static void Verges(Transform deco, int layer)
    {
        // Covers x from 4.1 to 6.5 and z from -11 to 11, which takes in the belt's long run at x =
        // 4.6 and the ground to its right.
        var belt = Parts.Node(deco, "BeltVerge", new(5.3f, 0.25f, 0f));
        belt.Layer = layer;
        belt.Transform.LocalScale = new Vector3(2.4f, 0.5f, 22f);
        belt.AddComponent<BoxCollider>().Size = Vector3.One;
        // The strip starts at z = -7.3, just outside the near fence at -6.95, and reaches 3
        // further towards the camera. Its centre is therefore set back by half that depth, 1.5.
        float nearEdge = YardLayout.PenCenter.Z - YardLayout.PenSize.Z / 2f - 0.8f;
        var near = Parts.Node(deco, "NearVerge", new(0f, 0.8f, nearEdge - 1.5f));
        near.Layer = layer;
        near.Transform.LocalScale = new Vector3(16f, 1.6f, 3f);
        near.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    /// <summary>A windmill beside the factory, its sails turning for good.</summary>
    static void Windmill(Transform deco)
    {
        var mill = Parts.Node(deco, "Windmill", new(-5.9f, 0f, 7.8f)).Transform;
        Parts.Mesh(mill, "Tower", PrimitiveShape.Cone, Palette.Wood, new(0f, 2.1f, 0f), new(1.5f, 4.2f, 1.5f));
        Parts.Mesh(mill, "Band", PrimitiveShape.Cylinder, Palette.WallTrim, new(0f, 1.2f, 0f), new(1.12f, 0.16f, 1.12f));
        Parts.Mesh(mill, "Cap", PrimitiveShape.Sphere, Palette.Roof, new(0f, 3.9f, 0f), new(0.9f, 0.7f, 0.9f));
        // The turning component sits on this node, so the hub and sails parented to it go round
        // together while the tower stays still. It is set 0.55 towards the camera to clear the
        // tower.
        var rotor = Parts.Node(mill, "Rotor", new(0f, 3.8f, -0.55f)).Transform;
        var spin = rotor.Object.AddComponent<Rotatable>();
        spin._speed = 0.18f;
        spin._direction = new(0f, 0f, -360f);
        Parts.Mesh(rotor, "Hub", PrimitiveShape.Cylinder, Palette.WoodDark, Vector3.Zero, new(0.3f, 0.2f, 0.3f), new(90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // Each sail hangs on its own arm at the rotor's centre, turned by 0, 90, 180 or 270
            // degrees. Spar and cloth can then use the same local positions for all four, and the
            // cloth lies on the same side of its spar in the direction of turn.
            var arm = Parts.Node(rotor, "Sail" + i, Vector3.Zero).Transform;
            arm.LocalEulerAngles = new(0f, 0f, 90f * i);
            Parts.Mesh(arm, "Spar", PrimitiveShape.Box, Palette.WoodDark, new(0f, 0.95f, 0f), new(0.08f, 1.9f, 0.05f));
            Parts.Mesh(arm, "Cloth", PrimitiveShape.Box, Palette.Fence, new(0.2f, 1.1f, 0.02f), new(0.34f, 1.4f, 0.03f));
        }
    }

    /// <summary>A weather vane on the factory roof, swinging slowly round.</summary>
    static void WeatherVane(Transform body, Vector3 at)
    {
        // The vane is parented to the factory's body, so it moves with the pumping. The pole is 1
        // long and centred at 0.5, which puts its top exactly where the turning node is placed.
        Parts.Mesh(body, "VanePole", PrimitiveShape.Cylinder, Palette.MetalDark, at + new Vector3(0f, 0.5f, 0f), new(0.08f, 1f, 0.08f));
        var vane = Parts.Node(body, "Vane", at + new Vector3(0f, 1f, 0f)).Transform;
        vane.LocalScale = new Vector3(1.5f);
        var spin = vane.Object.AddComponent<Rotatable>();
        spin._speed = 0.06f;
        Parts.Mesh(vane, "Arrow", PrimitiveShape.Box, Palette.MetalDark, Vector3.Zero, new(0.9f, 0.05f, 0.05f));
        Parts.Mesh(vane, "Tip", PrimitiveShape.Cone, Palette.MetalDark, new(0.5f, 0f, 0f), new(0.16f, 0.2f, 0.16f), new(0f, 0f, -90f));
        Parts.Mesh(vane, "Tail", PrimitiveShape.Box, Palette.Roof, new(-0.4f, 0.05f, 0f), new(0.2f, 0.22f, 0.03f));
        Parts.Mesh(vane, "Rooster", PrimitiveShape.Sphere, Palette.RoosterGold, new(0f, 0.14f, 0f), new(0.2f, 0.18f, 0.08f));
    }

    /// <summary>
    /// A coin sign on a post beside the belt where the goods leave the factory: it stands still on its post, so it
    /// reads as the yard's shop sign rather than a coin to pick up.
    /// </summary>
    static void CoinSign(Transform deco)
    {
        // The second belt point is the corner where the goods turn towards the camera. The post
        // stands 1.1 to its right, at x = 5.7, clear of the belt's 0.8 width.
        var at = YardLayout.Conveyor[1];
        var foot = new Vector3(at.X + 1.1f, 0f, at.Z);
        Parts.Mesh(deco, "CoinSignPost", PrimitiveShape.Box, Palette.Wood, foot + new Vector3(0f, 1.1f, 0f), new(0.16f, 2.2f, 0.16f));
        var sign = Parts.Node(deco, "CoinSign", foot + new Vector3(0f, 2.3f, 0f)).Transform;
        Parts.Mesh(sign, "Board", PrimitiveShape.Box, Palette.Wood, Vector3.Zero, new(1.2f, 1.2f, 0.1f));
        // Coin and mark are cylinders tipped 90 degrees to face the camera. Their centres step
        // forward, -0.06 then -0.08, so the coin shows in front of the board and the mark in front
        // of the coin.
        Parts.Mesh(sign, "Coin", PrimitiveShape.Cylinder, Palette.Coin, new(0f, 0f, -0.06f), new(0.9f, 0.05f, 0.9f), new(90f, 0f, 0f)).Unlit = true;
        Parts.Mesh(sign, "CoinMark", PrimitiveShape.Cylinder, Parts.Shade(Palette.Coin, 0.8f), new(0f, 0f, -0.08f), new(0.55f, 0.05f, 0.55f), new(90f, 0f, 0f)).Unlit = true;
    }

    /// <summary>A butterfly over the meadow beside the pen, drifting to and fro; it sets off slowly and picks up its pace.</summary>
    static void Butterfly(Transform deco)
    {
        var fly = Parts.Node(deco, "Butterfly", new(7.8f, 1.4f, -1.5f));
        fly.Transform.LocalScale = new Vector3(2.4f);
        var drift = fly.AddComponent<Toolkit.Tweenable.MonoTweenableObject>();
        drift.Dynamic.MotionType = new Main.Entity.Motion.LerpMovement { _min = new(-0.6f, -0.25f, -2.5f), _max = new(0.6f, 0.25f, 2.5f) };
        drift.Dynamic.Handle = fly.AddComponent<Main.Entity.Motion.MotionHandle>();
        drift.Dynamic.Speed = 0.12f;
        // The curve climbs from 0.25 at time 0 to 1 at time 4, which gives the slow start: as a
        // multiplier on the speed of 0.12 it begins at 0.03.
        fly.AddComponent<Toolkit.Tweenable.DynamicMultiplySpeed>()._speedMultiply = AnimationCurve.EaseInOut(0f, 0.25f, 4f, 1f);
        Parts.Mesh(fly.Transform, "Body", PrimitiveShape.Box, Palette.WoodDark, Vector3.Zero, new(0.05f, 0.05f, 0.22f)).Unlit = true;
        Parts.Mesh(fly.Transform, "WingL", PrimitiveShape.Box, Palette.Flower, new(-0.12f, 0.02f, 0f), new(0.22f, 0.02f, 0.2f), new(0f, 0f, 25f)).Unlit = true;
        Parts.Mesh(fly.Transform, "WingR", PrimitiveShape.Box, Palette.Flower, new(0.12f, 0.02f, 0f), new(0.22f, 0.02f, 0.2f), new(0f, 0f, -25f)).Unlit = true;
    }

    /// <summary>
    /// Builds rails, posts and a blocker from a to b. The pieces are sized along x or z and never
    /// rotated, so a run has to be parallel to one of those axes; a slanted run would get rails
    /// that miss its posts.
    /// </summary>
    static void FenceRun(Transform deco, string name, Vector3 a, Vector3 b, int layer)
    {
        var run = Parts.Node(deco, name, Vector3.Zero).Transform;
        var mid = (a + b) / 2f;
        var span = b - a;
        bool alongX = MathF.Abs(span.X) > MathF.Abs(span.Z);
        float length = span.Length();
        var railSize = alongX ? new Vector3(length, 0.1f, 0.08f) : new Vector3(0.08f, 0.1f, length);
        Parts.Mesh(run, "RailLow", PrimitiveShape.Box, Palette.FenceShade, mid + new Vector3(0f, 0.28f, 0f), railSize);
        Parts.Mesh(run, "RailHigh", PrimitiveShape.Box, Palette.Fence, mid + new Vector3(0f, 0.55f, 0f), railSize);
        // Counts the gaps between posts, about one per unit, so the loop places one post more than
        // this. A far run of 3.1 gets 3 gaps and 4 posts; a side of 7.9 gets 8 gaps and 9 posts.
        // The minimum of 1 keeps the division below from being by zero on a very short run.
        int posts = Math.Max(1, (int)MathF.Round(length / 1f));
        for (int i = 0; i <= posts; i++)
            Parts.Mesh(run, "Post" + i, PrimitiveShape.Box, Palette.Fence, a + span * (i / (float)posts) + new Vector3(0f, 0.35f, 0f), new(0.16f, 0.72f, 0.16f));
        // One thin blocker per run keeps the grid's paths going round through the gate.
        // Taller than the rails, so a knocked animal bumps it rather than hopping over.
        var block = Parts.Node(run, "Blocker", mid + new Vector3(0f, 0.8f, 0f));
        block.Layer = layer;
        // At 1.6 high and centred at 0.8, the blocker stands on the ground and passes the top
        // rail, which ends at 0.6, by a full unit.
        block.Transform.LocalScale = alongX ? new Vector3(length, 1.6f, 0.3f) : new Vector3(0.3f, 1.6f, length);
        block.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    /// <summary>
    /// In each case the first piece is a Block, or a tree's trunk, and carries the collider; the
    /// other pieces are for looks and can be moved without changing where animals walk. A kind with
    /// no case here would add nothing, so a new Prop needs its own.
    /// </summary>
    static void PropAt(Transform deco, Prop kind, Vector3 p, int layer)
    {
        switch (kind)
        {
            case Prop.Tree: Tree(deco, "Tree", p, 1f, layer); break;
            case Prop.HayBale:
                // The collider is a box around the cylinder, so the blocked area is a 1.1 square
                // rather than a circle. The band is 0.04 wider than the bale so that it shows
                // around it.
                Parts.Block(deco, "HayBale", PrimitiveShape.Cylinder, Palette.Hay, p + new Vector3(0f, 0.45f, 0f), new(1.1f, 0.9f, 1.1f), layer);
                Parts.Mesh(deco, "HayBand", PrimitiveShape.Cylinder, Parts.Shade(Palette.Hay, 0.8f), p + new Vector3(0f, 0.45f, 0f), new(1.14f, 0.12f, 1.14f));
                Parts.Mesh(deco, "HayTop", PrimitiveShape.Cylinder, Palette.Hay, p + new Vector3(0.3f, 1.1f, 0.1f), new(0.8f, 0.5f, 0.8f));
                break;
            case Prop.Rock:
                Parts.Block(deco, "Rock", PrimitiveShape.Sphere, Palette.Rock, p + new Vector3(0f, 0.3f, 0f), new(1.3f, 0.8f, 1.1f), layer);
                Parts.Mesh(deco, "Pebble", PrimitiveShape.Sphere, Parts.Shade(Palette.Rock, 0.85f), p + new Vector3(0.6f, 0.15f, -0.4f), new(0.5f, 0.35f, 0.45f));
                break;
            case Prop.Trough:
                Parts.Block(deco, "Trough", PrimitiveShape.Box, Palette.Wood, p + new Vector3(0f, 0.3f, 0f), new(1.6f, 0.6f, 0.7f), layer);
                Parts.Mesh(deco, "TroughWater", PrimitiveShape.Box, Palette.Water, p + new Vector3(0f, 0.58f, 0f), new(1.4f, 0.06f, 0.5f));
                break;
            case Prop.Bush:
                Parts.Block(deco, "Bush", PrimitiveShape.Sphere, Palette.LeafLight, p + new Vector3(0f, 0.4f, 0f), new(1.1f, 0.9f, 1.1f), layer);
                Parts.Mesh(deco, "Bush2", PrimitiveShape.Sphere, Palette.Leaf, p + new Vector3(0.45f, 0.3f, 0.2f), new(0.7f, 0.6f, 0.7f));
                Parts.Mesh(deco, "Berry", PrimitiveShape.Sphere, Palette.Flower, p + new Vector3(-0.2f, 0.8f, -0.35f), new(0.16f));
                break;
            case Prop.Pond:
                // The discs are stacked by height: the rim's top is at 0.03, the water's at 0.06
                // and the lily's at 0.08. The rim is wider than the water, so it shows as a
                // border.
                Parts.Block(deco, "Pond", PrimitiveShape.Cylinder, Palette.Water, p + new Vector3(0f, 0.03f, 0f), new(1.9f, 0.06f, 1.5f), layer);
                Parts.Mesh(deco, "PondRim", PrimitiveShape.Cylinder, Palette.Rock, p + new Vector3(0f, 0.01f, 0f), new(2.2f, 0.04f, 1.8f));
                Parts.Mesh(deco, "Lily", PrimitiveShape.Cylinder, Palette.LeafLight, p + new Vector3(0.3f, 0.07f, 0.2f), new(0.35f, 0.02f, 0.35f));
                break;
        }
    }

    /// <summary>
    /// A layer of 0 or more gives the trunk a collider on that layer; a negative one makes the tree
    /// plain scenery. The crown never blocks, so the space taken is just the trunk's width. All
    /// offsets scale with size, which keeps the trunk's foot on the ground.
    /// </summary>
    static void Tree(Transform deco, string name, Vector3 p, float size, int layer)
    {
        var trunk = layer >= 0
            ? Parts.Block(deco, name, PrimitiveShape.Cylinder, Palette.Trunk, p + new Vector3(0f, 0.6f * size, 0f), new(0.35f * size, 1.2f * size, 0.35f * size), layer)
            : Parts.Mesh(deco, name, PrimitiveShape.Cylinder, Palette.Trunk, p + new Vector3(0f, 0.6f * size, 0f), new(0.35f * size, 1.2f * size, 0.35f * size));
        Parts.Mesh(deco, name + "Crown", PrimitiveShape.Sphere, Palette.Leaf, p + new Vector3(0f, 1.7f * size, 0f), new(1.6f * size));
        Parts.Mesh(deco, name + "Crown2", PrimitiveShape.Sphere, Palette.LeafLight, p + new Vector3(0.35f * size, 2.1f * size, -0.3f * size), new(1f * size));
        _ = trunk;
    }

    /// <summary>
    /// Lays one belt piece per pair of neighbouring conveyor points, so the three present points
    /// give two pieces. Like the fence runs, each must be parallel to x or z.
    /// </summary>
    static void Belt(Transform deco, int layer)
    {
        var w = YardLayout.Conveyor;
        // The belt is 0.16 thick, so its centre at 0.63 puts the surface at 0.71, slightly under
        // the height of the conveyor points at 0.75.
        float h = YardLayout.BeltHeight - 0.12f;
        for (int i = 0; i + 1 < w.Length; i++)
        {
            var a = w[i]; var b = w[i + 1];
            var mid = (a + b) / 2f;
            bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
            // The extra 0.8 is the belt's width, half of it at each end, so two pieces meeting at
            // a corner overlap in a full square instead of leaving a notch. The first piece is 1.9
            // + 0.8 = 2.7 long.
            float len = (b - a).Length() + 0.8f;
            var size = alongX ? new Vector3(len, 0.16f, 0.8f) : new Vector3(0.8f, 0.16f, len);
            Parts.Block(deco, "Belt" + i, PrimitiveShape.Box, Palette.Belt, new(mid.X, h, mid.Z), size, layer);
            var edge = alongX ? new Vector3(len, 0.12f, 0.08f) : new Vector3(0.08f, 0.12f, len);
            var side = alongX ? new Vector3(0f, 0f, 0.42f) : new Vector3(0.42f, 0f, 0f);
            Parts.Mesh(deco, "BeltEdgeA" + i, PrimitiveShape.Box, Palette.BeltEdge, new Vector3(mid.X, h + 0.08f, mid.Z) + side, edge);
            Parts.Mesh(deco, "BeltEdgeB" + i, PrimitiveShape.Box, Palette.BeltEdge, new Vector3(mid.X, h + 0.08f, mid.Z) - side, edge);
            // Counts gaps, so one leg more is placed. The 2.7 piece gives 1, raised to 2, hence
            // three legs; the 11.7 piece gives 4, hence five. The minimum also keeps the division
            // below away from zero.
            int legs = Math.Max(2, (int)(len / 2.5f));
            for (int k = 0; k <= legs; k++)
            {
                // Legs are spread between the conveyor points themselves, not the lengthened belt
                // ends, so the outer legs stand 0.4 in from the edges.
                var at = Vector3.Lerp(a, b, k / (float)legs);
                Parts.Mesh(deco, $"BeltLeg{i}_{k}", PrimitiveShape.Box, Palette.MetalDark, new(at.X, h / 2f, at.Z), new(0.12f, h, 0.12f));
            }
        }
        // A crate at the belt's end where the goods are cashed in.
        var end = w[^1];
        // The belt's surface ends at z = -5.9, 0.4 past the last point. The crate's near face is
        // at -5.95, so it stands right behind the end without cutting into it.
        Parts.Mesh(deco, "Crate", PrimitiveShape.Box, Palette.Wood, new(end.X, 0.35f, end.Z - 0.9f), new(1.1f, 0.7f, 0.9f));
        Parts.Mesh(deco, "CrateBand", PrimitiveShape.Box, Palette.WoodDark, new(end.X, 0.5f, end.Z - 0.9f), new(1.14f, 0.1f, 0.94f));
        Parts.Mesh(deco, "CrateCoin", PrimitiveShape.Cylinder, Palette.Coin, new(end.X, 0.78f, end.Z - 0.9f), new(0.45f, 0.08f, 0.45f)).Unlit = true;
    }

    /// <summary>
    /// Splits the building in two: a "Body" child holding everything seen, which the animation
    /// scales, and a "Solid" sibling holding the collider. Keeping them apart means the blocked
    /// space doesn't change while the factory pumps. Body's origin is at ground level, so scaling
    /// squashes the building towards its foot.
    /// </summary>
    static Animator Factory(Transform deco, YardDesign d, int layer)
    {
        var c = YardLayout.FactoryCenter;
        var s = YardLayout.FactorySize;
        var building = Parts.Node(deco, "FactoryBuilding", c);
        // The animated body: everything that pumps while goods are made.
        var body = Parts.Node(building.Transform, "Body", Vector3.Zero).Transform;
        Parts.Mesh(body, "Walls", PrimitiveShape.Box, d.Walls, new(0f, s.Y / 2f, 0f), s);
        Parts.Mesh(body, "Base", PrimitiveShape.Box, Palette.WallTrim, new(0f, 0.15f, 0f), new(s.X + 0.2f, 0.3f, s.Z + 0.2f));
        Parts.Mesh(body, "Trim", PrimitiveShape.Box, Palette.WallTrim, new(0f, s.Y - 0.1f, 0f), new(s.X + 0.15f, 0.2f, s.Z + 0.15f));
        Parts.Mesh(body, "RoofA", PrimitiveShape.Box, d.Roof, new(0f, s.Y + 0.5f, -s.Z * 0.26f), new(s.X + 0.5f, 0.25f, s.Z * 0.62f), new(-28f, 0f, 0f));
        Parts.Mesh(body, "RoofB", PrimitiveShape.Box, d.Roof, new(0f, s.Y + 0.5f, s.Z * 0.26f), new(s.X + 0.5f, 0.25f, s.Z * 0.62f), new(28f, 0f, 0f));
        Parts.Mesh(body, "Gable", PrimitiveShape.Box, Parts.Shade(d.Walls, 0.9f), new(0f, s.Y + 0.35f, 0f), new(s.X - 0.1f, 0.7f, s.Z * 0.7f));
        Parts.Mesh(body, "Chimney", PrimitiveShape.Cylinder, Palette.MetalDark, new(s.X * 0.32f, s.Y + 1.2f, 0.4f), new(0.55f, 1.6f, 0.55f));
        Parts.Mesh(body, "ChimneyCap", PrimitiveShape.Cylinder, Palette.Metal, new(s.X * 0.32f, s.Y + 2.05f, 0.4f), new(0.7f, 0.15f, 0.7f));
        WeatherVane(body, new(-s.X * 0.3f, s.Y + 0.62f, 0f));
        float front = -s.Z / 2f;
        // Converts the entrance's x into the building's space; with the present layout it comes to
        // 0, the middle of the front wall. The mouth pieces below step towards the camera from
        // here, so each shows in front of the last.
        var mouthAt = new Vector3(YardLayout.Entrance.X - c.X, 1.15f, front);
        Parts.Mesh(body, "MouthRing", PrimitiveShape.Cylinder, Palette.Metal, mouthAt + new Vector3(0f, 0f, -0.05f), new(2.1f, 0.16f, 2.1f), new(90f, 0f, 0f));
        Parts.Mesh(body, "Mouth", PrimitiveShape.Cylinder, Palette.Mouth, mouthAt + new Vector3(0f, 0f, -0.14f), new(1.7f, 0.06f, 1.7f), new(90f, 0f, 0f));
        // The colour set at the end replaces the one passed in, so the funnel is drawn in
        // Palette.Metal.
        Parts.Mesh(body, "Funnel", PrimitiveShape.Cone, Palette.MetalDark, mouthAt + new Vector3(0f, 0f, -0.45f), new(2.3f, 0.6f, 2.3f), new(90f, 0f, 0f)).Color = Palette.Metal;
        Parts.Mesh(body, "MouthHole", PrimitiveShape.Cylinder, Palette.Mouth, mouthAt + new Vector3(0f, 0f, -0.78f), new(1.0f, 0.04f, 1.0f), new(90f, 0f, 0f));
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * s.X * 0.33f + (YardLayout.Entrance.X - c.X) * 0f;
            // Leaves out a window that would crowd the mouth. Both now sit 1.98 from it and are
            // kept; moving the entrance sideways by more than about 0.6 would drop the one on that
            // side.
            if (MathF.Abs(x - mouthAt.X) < 1.4f) continue;
            Parts.Mesh(body, "Window" + i, PrimitiveShape.Box, Palette.WallTrim, new(x, 1.9f, front - 0.02f), new(0.9f, 0.9f, 0.06f));
            Parts.Mesh(body, "Glass" + i, PrimitiveShape.Box, Palette.Water, new(x, 1.9f, front - 0.05f), new(0.7f, 0.7f, 0.04f));
        }
        // Laid on its side along x, the pipe pokes out of the right wall at the z where goods
        // appear. It covers x from 2.35 to 2.85 in the yard, so the spawn point at 2.7 is inside
        // it.
        Parts.Mesh(body, "Pipe", PrimitiveShape.Cylinder, Palette.Metal, new(s.X / 2f + 0.1f, YardLayout.BeltHeight + 0.2f, YardLayout.ItemSpawn.Z - c.Z), new(0.7f, 0.5f, 0.7f), new(0f, 0f, 90f));
        // Solid for the grid and the bodies; the mouth in front of it stays open.
        var solid = Parts.Node(building.Transform, "Solid", new(0f, s.Y / 2f, 0f));
        // The box matches the walls, so its front is at z = 4.2. The entrance at 3.5 lies 0.7
        // before it and can still be reached.
        solid.Layer = layer;
        solid.Transform.LocalScale = s;
        solid.AddComponent<BoxCollider>().Size = Vector3.One;

        // Placed just above the chimney cap, with the same x and z as the chimney, so the three
        // must be moved together.
        var smoke = Parts.Node(body, "Smoke", new(s.X * 0.32f, s.Y + 2.2f, 0.4f)).AddComponent<ParticleEmitter>();
        smoke.RatePerSecond = 3f;
        smoke.Lifetime = 2.2f;
        smoke.StartSpeedMin = 0.5f; smoke.StartSpeedMax = 0.9f;
        smoke.StartSize = 0.35f; smoke.EndSize = 0.9f;
        smoke.StartColor = Palette.Smoke; smoke.EndColor = Palette.Smoke.WithAlpha(0f);
        smoke.SpreadAngle = 12f;
        // At 3 a second, each living 2.2 seconds, about 7 puffs are alive at once, well under this
        // cap.
        smoke.MaxParticles = 16;

        var animator = building.AddComponent<Animator>();
        animator.Controller = FactoryController();
        return animator;
    }

    // Built once per world and shared by its factories.
    sealed class FactoryLook
    {
        public AnimatorController? Controller;
    }

    /// <summary>Rests, or pumps while the factory has goods queued (its "Pump" flag).</summary>
    static AnimatorController FactoryController()
    {
        // The service is only a holder and starts empty; the first factory fills it and later ones
        // take the stored controller. As it is shared, a change to the controller would reach all
        // factories in that world.
        var look = World.Current.GetService(static _ => new FactoryLook());
        if (look.Controller != null) return look.Controller;
        var c = new AnimatorController().AddParameter("Pump", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // The rest clip holds the scale at 1 instead of leaving it untouched, so the blend out of
        // pumping has a value to return to. The track name must match the "Body" node made in
        // Factory.
        var rest = new AnimationClip(RestState, true).AddTrack("Body", AnimatedProperty.LocalScale,
            AnimationCurve.Constant(0f, 1f, 1f), AnimationCurve.Constant(0f, 1f, 1f), AnimationCurve.Constant(0f, 1f, 1f));
        var pump = new AnimationClip(PumpState, true);
        // One pump takes 0.4: halfway through, the body is 5% wider and 6% lower. The first and
        // last keys are both 1, so repeats join without a jump. The same curve serves x and z.
        var sx = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1.05f), new Keyframe(0.4f, 1f));
        var sy = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 0.94f), new Keyframe(0.4f, 1f));
        pump.AddTrack("Body", AnimatedProperty.LocalScale, sx, sy, sx);
        // The transition names its target by string and is added before the pump state exists, so
        // the names have to match exactly. The flag's name must likewise agree with the parameter
        // added above and with whatever code sets it.
        layer.AddState(RestState, rest).AddTransition(PumpState, duration: 0.1f).When("Pump", ConditionMode.If);
        layer.AddState(PumpState, pump).AddTransition(RestState, duration: 0.2f).When("Pump", ConditionMode.IfNot);
        look.Controller = c;
        return c;
    }
}
