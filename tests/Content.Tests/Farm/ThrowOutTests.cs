/*
 * Runs the game on autoplay for 150 s of play and checks the animals of the active yards after
 * each frame. Positions are taken relative to the yard, because the layout constants are. A Trip
 * follows an animal from the first frame it is seen outside its pen until it is back in the yard,
 * and a second table times animals that hang in the air at rest. Faults are gathered as text and
 * end the run early; the landing count and the stragglers are judged after the loop.
 */
using System.Numerics;
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;

namespace FarmFactory.Content.Tests.Farm;

public sealed class ThrowOutTests() : GameAppTest("ff-throw-")
{
    sealed class Trip
    {
        /// <summary>
        /// Set on the first frame the flight is finished, so a landing is counted and measured once
        /// per trip.
        /// </summary>
        public bool Landed;
        public float LandedAt;
        public Level Yard = null!;
    }

    /// <summary>
    /// Plays the farm by autoplay and watches every animal of the yards on screen: a thrown-out adult flies over the
    /// pen's near scenery only, lands on walkable ground in front of its factory and walks in; nothing stays up in
    /// the air once its physics is off.
    /// </summary>
    [Theory]
    [InlineData(60, 3)]
    [InlineData(20, 5)]
    public void Thrown_out_animals_land_in_front_of_the_factory_and_nothing_rests_above_the_ground(int fps, int seed)
    {
        // The farm of an earlier run in this process stays the instance until this run's scene has loaded.
        var earlier = global::Game.Instance;
        // Assigned to the base class's field, so its Dispose shuts this run down and then deletes
        // the directory.
        _app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, AcceptTerms = true, Autoplay = true, Seed = seed });
        float dt = 1f / fps, now = 0f;
        var trips = new Dictionary<AnimalBase, Trip>();
        var upSince = new Dictionary<AnimalBase, float>();
        var faults = new List<string>();
        int landings = 0;
        // This and the far side of the pen bound the strip where a throw may land: local Z must
        // lie strictly between penFar and factoryFront.
        var factoryFront = YardLayout.FactoryCenter.Z - YardLayout.FactorySize.Z / 2f;
        var penFar = YardLayout.PenCenter.Z + YardLayout.PenSize.Z / 2f;

        // The time moves on even when the body is skipped by a continue, so "now" stays in step
        // with the frames played.
        for (int frame = 0, frames = 150 * fps; frame < frames; frame++, now += dt)
        {
            _app.Frame(dt);
            if (global::Game.Instance == earlier || global::Game.Instance?.GetCustomLevelsManager() is not { } row) continue;
            foreach (var yard in row.CreatedLevels)
            {
                if (!yard.Object.ActiveInHierarchy) continue;
                var origin = yard.Transform.Position;
                foreach (var a in yard.animalsCreator!.AllAnimals)
                {
                    var local = a.Transform.Position - origin;
                    var flight = a.GetMoveToTransform()!;
                    if (!a.GetIsInYard())
                    {
                        if (!trips.TryGetValue(a, out var trip)) trips[a] = trip = new Trip { Yard = yard };
                        // Only an animal still in flight is tested against the building, since
                        // walking into the factory afterwards is the wanted end.
                        if (!flight.IsFinished && Inside(local, YardLayout.FactoryCenter, YardLayout.FactorySize, 0.3f))
                            faults.Add($"{yard.Object.Name}: a throw crosses the factory at {local}");
                        if (flight.IsFinished && !trip.Landed)
                        {
                            trip.Landed = true;
                            landings++;
                            trip.LandedAt = now;
                            var node = yard.gridOfNodes!.GetNodeFromWorldPosition(a.Transform.Position, true)!;
                            var entrance = yard.factory!.GetEntranceTrigger()!.Transform.Position - origin;
                            float flat = new Vector2(local.X - entrance.X, local.Z - entrance.Z).Length();
                            // Despite its name, isWall is true for a node that can be walked on,
                            // so a false value here is the fault. The 0.01 allowances absorb
                            // rounding in the distance and the height.
                            if (!node.isWall || local.Z <= penFar || local.Z >= factoryFront || flat > yard.throwLandingRadius + 0.01f || MathF.Abs(local.Y) > 0.01f)
                                faults.Add($"{yard.Object.Name}: landed at {local}, {flat:F2} from the mouth, node free {node.isWall}");
                        }
                    }
                    else trips.Remove(a);   // swallowed, back from the pool as a young one
                    bool kinematicAtRest = flight.IsFinished && !a.GetPhysicsSwitcher()!.GetIsPhysicsEnabled();
                    if (kinematicAtRest && local.Y > 0.3f)
                    {
                        // The first frame up only notes the time; more than 0.5 s without a break
                        // is a fault. Coming down or moving again clears the entry.
                        if (!upSince.TryGetValue(a, out float since)) upSince[a] = now;
                        else if (now - since > 0.5f) faults.Add($"{yard.Object.Name}: {a.Object.Name} stays at {local}");
                    }
                    else upSince.Remove(a);
                }
            }
            // Stops on the first frame with faults, and they are asserted before the landing
            // count, which a shortened run could miss.
            if (faults.Count > 0) break;
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        Assert.Equal(0, Log.ErrorCount);
        Assert.True(landings > 100, $"only {landings} throws landed");
        // Every one that landed a while ago has walked into its factory.
        var stuck = trips.Where(t => t.Value.Landed).Where(t => now - t.Value.LandedAt > 6f && t.Value.Yard.animalsCreator!.AllAnimals.Contains(t.Key)).ToList();
        Assert.True(stuck.Count == 0, string.Join(", ", stuck.Select(t => $"{t.Key.Object.Name} at {t.Key.Transform.Position - t.Value.Yard.Transform.Position}")));
    }

    /// <summary>
    /// Compares X and Z only, so height does not matter. With a size.X of 4 and a margin of 0.3,
    /// points less than 2.3 from the centre along X count as inside.
    /// </summary>
    static bool Inside(Vector3 p, Vector3 footprintCenter, Vector3 size, float margin) =>
        MathF.Abs(p.X - footprintCenter.X) < size.X / 2f + margin && MathF.Abs(p.Z - footprintCenter.Z) < size.Z / 2f + margin;
}
