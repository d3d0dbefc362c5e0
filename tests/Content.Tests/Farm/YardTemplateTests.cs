/*
 * Builds the yards of YardCatalog in a new World and checks each as a playable level: its
 * pathfinding grid, fence, contents and prices. The constructor resets process state and makes the
 * World current. Place then instantiates a yard there, generates its grid and steps a few frames,
 * and the tests that need a level inspect what it returns. The price test and the animal-stage
 * test read the catalogue or a template directly and place no yard.
 */
using System.Numerics;
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;

namespace FarmFactory.Content.Tests.Farm;

public sealed class YardTemplateTests : IDisposable
{
    readonly World _world;

    public YardTemplateTests()
    {
        TestState.Reset();
        _world = World.CreateNew();
        _world.MakeCurrent();
    }

    public void Dispose() => Preferences.Reset();

    /// <summary>
    /// Hands out indices rather than designs, so a case is a plain int and Place looks the design
    /// up again.
    /// </summary>
    public static TheoryData<int> Yards()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < YardCatalog.All.Count; i++) data.Add(i);
        return data;
    }

    Level Place(int index, out YardDesign design)
    {
        design = YardCatalog.All[index];
        var template = FarmContent.BuildYard(design, index);
        var yard = _world.Instantiate(template);
        // Yards stand in a row; the grid must follow the yard wherever it is put.
        yard.Transform.Position = new Vector3(32f * index, 0f, 0f);
        var level = yard.GetComponent<Level>()!;
        // Runs after the move, so the nodes are laid out where the yard finally stands, x = 64 for
        // index 2. The steps that follow give the components five frames, about 0.08 s, before a
        // test looks at them.
        level.GenerateLevelGrid();
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        return level;
    }

    [Theory]
    [MemberData(nameof(Yards))]
    public void Every_free_node_outside_the_pen_has_a_path_to_the_factory_mouth(int index)
    {
        var level = Place(index, out var design);
        var grid = level.gridOfNodes!;
        var entrance = level.factory!.GetEntranceTrigger()!.Transform.Position;

        // Both node sets must be non-empty first: Assert.All and the path loop below would pass on
        // an empty set without checking anything.
        Assert.NotEmpty(grid.GetSpawnZoneNodes());
        Assert.NotEmpty(grid.GetNoZoneNodes());
        // Wander points and landings of the young: walkable, and clear of the fence (0.45 outside the pen) by a body.
        var pen = level.Transform.Position + YardLayout.PenCenter;
        Assert.All(grid.GetSpawnZoneNodes(), n =>
        {
            var p = n.GetWorldPosition();
            // isWall is true for a node that can be walked on, whatever its name suggests; false
            // is what the message calls blocked.
            Assert.True(n.isWall, $"{design.Title}: spawn-zone node {p} is blocked");
            // A node lies at least 0.4 inside the pen's edge and the fence stands 0.45 outside it,
            // which leaves 0.85 between them.
            Assert.InRange(MathF.Abs(p.X - pen.X), 0f, YardLayout.PenSize.X / 2f - 0.4f);
            Assert.InRange(MathF.Abs(p.Z - pen.Z), 0f, YardLayout.PenSize.Z / 2f - 0.4f);
        });
        // The scenery really blocks: fences, props, the building and its belt take nodes out of the grid.
        Assert.True(grid.GetAvailableNodes().Count < grid.gridSizeX * grid.gridSizeY - 20);
        var mouth = grid.GetNodeFromWorldPosition(entrance, false)!;
        Assert.True(mouth.isWall, "the node in front of the mouth is blocked");

        var unreachable = new List<Vector3>();
        var path = new List<Node>();
        foreach (var node in grid.GetNoZoneNodes())
        {
            var from = node.GetWorldPosition();
            // The node at the mouth itself is skipped, since start and goal would coincide.
            if (Vector3.Distance(from, entrance) < 0.01f) continue;
            // Failures are collected instead of asserted one by one, so the message lists every
            // cut-off spot. Subtracting the level's position gives yard-local coordinates,
            // comparable with the layout whatever the index.
            if (!level.pathFinder!.FindPath(from, entrance, path)) unreachable.Add(from - level.Transform.Position);
        }
        Assert.True(unreachable.Count == 0, $"{design.Title}: no path from " + string.Join(", ", unreachable));
    }

    [Theory]
    [MemberData(nameof(Yards))]
    public void Every_yard_is_a_complete_farm(int index)
    {
        var level = Place(index, out var design);
        Assert.Equal(design.Title, level.Object.Name.Replace("(Clone)", ""));
        // Index 0 is the yard a player starts with, so it alone must be unlocked.
        Assert.Equal(index > 0, level.levelLocker!.isLocked);
        Assert.Equal(design.MaxPoints, level.levelProgress!.maxPoints);
        var animals = level.animalsCreator!.AllAnimals;
        Assert.Equal(design.Animals.Sum(a => a.Count), animals.Count);
        Assert.All(animals, a =>
        {
            Assert.Equal("Animal", a.Object.Tag);
            Assert.Equal(Layers.NameToLayer("Animals"), a.Object.Layer);
            Assert.NotNull(a.GetComponent<Rigidbody>());
            Assert.NotNull(a.GetComponent<Collider>());
        });
        var factory = level.factory!;
        Assert.NotNull(factory.factoryAnimator);
        Assert.True(factory.GetConveyerItemsMovePath()!.ChildCount >= 2);
        var up = level.upgradesManager!;
        foreach (var track in new[] { up.GrowUpgrades, up.TapsUpgrades, up.ProdUpgrades })
        {
            var costs = track.upgradeStates.Select(s => s.GetMoneyCost()).ToList();
            // Comparing with a sorted copy accepts equal neighbours: costs of 10, 10, 20 pass,
            // while 10, 30, 20 fail.
            Assert.Equal(costs.OrderBy(c => c), costs);
        }
        Assert.NotNull(level.Object.GetComponentInChildren<LevelDestroyTrigger>());
    }

    [Theory]
    [InlineData(0.3f)]     // low, where the rails and the grid's blockers stand
    [InlineData(2.2f)]     // above them: only the unseen walls and the gate's bar
    public void The_pen_is_walled_all_round_and_only_the_grid_goes_through_the_gate(float height)
    {
        var level = Place(0, out _);
        var pen = level.Transform.Position + YardLayout.PenCenter;
        // Half the pen plus the 0.45 gap gives the fence line as seen from the pen's centre.
        float hx = YardLayout.PenSize.X / 2f + 0.45f, hz = YardLayout.PenSize.Z / 2f + 0.45f;
        // Every layer but the animals', because an animal standing in the pen would stop a ray and
        // hide an opening behind it.
        var solid = ~FarmLayers.Mask(FarmLayers.Animals);
        var open = new List<float>();
        for (float deg = 2.5f; deg < 360f; deg += 5f)
        {
            // 0 degrees points along +Z and 90 along +X. The distance to the rectangle is the
            // smaller of the two side distances: at 45 degrees with hx = 4 and hz = 3 they are
            // 5.66 and 4.24, so reach is 4.24 + 1.2 = 5.44. The 1e-3 floor keeps a nearly
            // axis-parallel ray from dividing by almost zero.
            var dir = new Vector3(MathF.Sin(deg * MathF.PI / 180f), 0f, MathF.Cos(deg * MathF.PI / 180f));
            // Where the ray leaves the fence line, plus the wall's thickness.
            float reach = MathF.Min(hx / MathF.Max(MathF.Abs(dir.X), 1e-3f), hz / MathF.Max(MathF.Abs(dir.Z), 1e-3f)) + 1.2f;
            // A ray that hits nothing within reach marks an opening. Triggers are ignored, so a
            // trigger zone cannot pass for a wall.
            if (!Physics.Raycast(new Vector3(pen.X, height, pen.Z), dir, reach, solid, QueryTriggers.Ignore)) open.Add(deg);
        }
        Assert.True(open.Count == 0, $"open at {height} towards " + string.Join(", ", open));
        // The walk to the factory still goes through the gate.
        var grid = level.gridOfNodes!;
        // The gate is sought on the +Z fence line at the entrance's X. Its node must stay walkable
        // although the rays above were stopped there.
        var gate = grid.GetNodeFromWorldPosition(new Vector3(level.Transform.Position.X + YardLayout.Entrance.X, 0f, pen.Z + hz), true)!;
        Assert.True(gate.isWall);
    }

    [Fact]
    public void Later_yards_ask_more_and_charge_more()
    {
        var all = YardCatalog.All;
        Assert.Equal(CustomLevelsManager.LevelsCount, all.Count);
        for (int i = 1; i < all.Count; i++)
        {
            Assert.True(all[i].MaxPoints > all[i - 1].MaxPoints, all[i].Title);
            // Only the last Taps entry of each yard is compared, and it must rise strictly: an
            // equal cost fails.
            Assert.True(all[i].Taps[^1].Cost > all[i - 1].Taps[^1].Cost, all[i].Title);
        }
        Assert.Equal(all.Count, all.Select(y => y.Title).Distinct().Count());
    }

    [Theory]
    [InlineData(Breed.Chicken)]
    [InlineData(Breed.Sheep)]
    [InlineData(Breed.Cow)]
    public void Every_stage_of_an_animal_has_its_own_look_and_every_state(Breed breed)
    {
        var animal = FarmContent.AnimalTemplate(breed, 1, null);
        var stages = animal.GetComponent<AnimalUpgrades>()!.animalUpgrades;
        Assert.Equal(4, stages.Count);
        var setup = animal.GetComponent<AnimalBase>()!.statesSetup;
        var partCounts = new List<int>();
        foreach (var stage in stages)
        {
            var animator = stage.animator!;
            // Each stage has an animator of its own, so a state missing from a single stage would
            // otherwise go unnoticed until that stage is reached.
            foreach (var state in new[] { setup.idle, setup.walk, setup.firstTap, setup.secondTap, setup.thirdTap, setup.suction })
                Assert.True(animator.HasState(0, state.animationName), $"{breed} stage {stage.upgradeNumber}: {state.animationName}");
            var rig = stage.upgradeVisualTrans!.Find("Rig")!;
            Assert.NotNull(rig.Find("Head"));
            partCounts.Add(rig.Object.GetComponentsInChildren<MeshRenderer>(true).Count);
        }
        // Young are smaller, and adults grow in size or detail from stage to stage.
        Assert.True(stages[0].upgradeVisualTrans!.LocalScale.X < stages[1].upgradeVisualTrans!.LocalScale.X);
        // Starts at 2 because the step from stage 0 to 1 was just checked by scale alone. Later
        // stages may keep the same scale if they have more mesh parts.
        for (int i = 2; i < 4; i++)
            Assert.True(stages[i].upgradeVisualTrans!.LocalScale.X > stages[i - 1].upgradeVisualTrans!.LocalScale.X || partCounts[i] > partCounts[i - 1]);
    }
}
