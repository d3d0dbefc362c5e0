/*
 * Builds animals from primitive shapes and animates them with clips made in code. Build scales the
 * stage object, creates its "Rig" node, lets the breed's builder hang body, head and legs on it,
 * then adds an Animator with the breed's controller. ControllerFor creates that controller on
 * first use and keeps it in a service of the current world. Clips find their targets by path, so
 * the node names used by the builders must match the leg arrays and the "Rig/Head" track. In model
 * space +Z is forward and the feet stand at y = 0.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content.Farm;

/// <summary>
/// Cow is the fallback case: a value added here without its own branches would get the cow's body,
/// four legs, a scale factor of 1 and the lower hop.
/// </summary>
public enum Breed { Chicken, Sheep, Cow }

/// <summary>
/// The look of every animal stage, out of primitives, with one animator per stage. Every model hangs its parts
/// under "Rig" so the clips can squash, hop and swallow the whole animal, and turn "Rig/Head" and the legs.
/// </summary>
public static class AnimalModels
{
    /// <summary>
    /// These strings name both the animator state and its clip. Their capitals and underscores are
    /// not uniform, so refer to the constants rather than typing the text.
    /// </summary>
    public const string Idle = "Idle_A";
    public const string Walk = "Walk";
    public const string FirstTap = "First_Tap";
    public const string SecondTap = "Second_Tap";
    public const string ThirdTap = "Third_tap";
    public const string Suction = "Zasos";

    /// <summary>Seconds the swallow takes; the factory gets the animal when it ends.</summary>
    public const float SuctionSeconds = 0.55f;

    /// <summary>
    /// Order matters as well as spelling: Clip picks each leg's swing direction from its index, so
    /// here the left leg leads and the right one mirrors it.
    /// </summary>
    static readonly string[] ChickenLegs = { "Rig/LegL", "Rig/LegR" };
    /// <summary>
    /// Indices 0 and 3 must stay a diagonal pair (front left, back right), because Clip gives these
    /// two the same sign.
    /// </summary>
    static readonly string[] QuadLegs = { "Rig/LegFL", "Rig/LegFR", "Rig/LegBL", "Rig/LegBR" };

    // Built once per world and shared by its animals.
    sealed class Controllers
    {
        public readonly Dictionary<Breed, AnimatorController> ByBreed = new();
    }

    /// <summary>
    /// Looked up through World.Current on each use, so another world gets its own controllers
    /// instead of those built for an earlier one.
    /// </summary>
    static Dictionary<Breed, AnimatorController> ControllersByBreed => World.Current.GetService(static _ => new Controllers()).ByBreed;

    /// <summary>Drawn size of each stage: young, then the three adult stages.</summary>
    public static float StageScale(Breed breed, int stage) => (breed == Breed.Chicken ? 1.3f : 1f) * stage switch
    {
        0 => 0.6f,
        1 => 0.85f,
        2 => 1f,
        _ => 1.15f,
    };

    /// <summary>Adds the parts of <paramref name="breed"/> at <paramref name="stage"/> under a stage object, and its animator.</summary>
    public static Animator Build(SceneObject stageObject, Breed breed, int stage)
    {
        // The size goes on the stage object and not on "Rig", whose scale the clips overwrite. A
        // young chicken gets 1.3 * 0.6 = 0.78, a cow of stage 3 gets 1.15.
        stageObject.Transform.LocalScale = new Vector3(StageScale(breed, stage));
        var rig = Parts.Node(stageObject.Transform, "Rig", Vector3.Zero).Transform;
        switch (breed)
        {
            case Breed.Chicken: BuildChicken(rig, stage); break;
            case Breed.Sheep: BuildSheep(rig, stage); break;
            default: BuildCow(rig, stage); break;
        }
        // The animator sits on the stage object, the parent of "Rig", since the track paths start
        // at "Rig".
        var animator = stageObject.AddComponent<Animator>();
        animator.Controller = ControllerFor(breed);
        return animator;
    }

    /// <summary>One controller per breed, shared by its stages: the parts have the same names at every stage.</summary>
    public static AnimatorController ControllerFor(Breed breed)
    {
        if (ControllersByBreed.TryGetValue(breed, out var c)) return c;
        var legs = breed == Breed.Chicken ? ChickenLegs : QuadLegs;
        // A chicken bounces twice as high as the four-legged breeds while walking.
        float hop = breed == Breed.Chicken ? 0.12f : 0.06f;
        c = new AnimatorController();
        var layer = c.AddLayer("Base");
        // First and last pose are both at rest, so the 1.6 second loop closes without a jump. A
        // chicken dips its head by 18 degrees, the others by 6.
        layer.AddState(Idle, Clip(Idle, true, legs,
            new Pose(0f), new Pose(0.8f) { Y = 0.03f, Scale = new(1.03f, 0.97f, 1.03f), HeadX = breed == Breed.Chicken ? 18f : 6f },
            new Pose(1.6f)));
        // One stride lasts 0.64 seconds: legs at -28, then 28 at 0.32, then back to -28 to close
        // the loop. The keys between them leave Leg at 0, so the body is highest just as the legs
        // pass under it.
        layer.AddState(Walk, Clip(Walk, true, legs,
            new Pose(0f) { Leg = -28f, RollZ = -4f }, new Pose(0.16f) { Y = hop, HeadX = -6f },
            new Pose(0.32f) { Leg = 28f, RollZ = 4f }, new Pose(0.48f) { Y = hop, HeadX = -6f },
            new Pose(0.64f) { Leg = -28f, RollZ = -4f }));
        // The last pose is not the first one, so each repeat starts with a fresh squash and the
        // animal keeps throbbing every 0.45 seconds.
        layer.AddState(FirstTap, Clip(FirstTap, true, legs,
            new Pose(0f) { Scale = new(1.18f, 0.82f, 1.18f) }, new Pose(0.12f) { Y = 0.12f, Scale = new(0.92f, 1.12f, 0.92f), RollZ = 8f, HeadY = 15f },
            new Pose(0.24f) { Scale = new(1.08f, 0.94f, 1.08f), RollZ = -6f }, new Pose(0.45f) { Scale = new(1.04f, 1f, 1.04f) }));
        // The same idea, faster and stronger: it repeats every 0.3 seconds, with a deeper squash,
        // a higher jump and kicking legs.
        layer.AddState(SecondTap, Clip(SecondTap, true, legs,
            new Pose(0f) { Scale = new(1.3f, 0.72f, 1.3f) }, new Pose(0.09f) { Y = 0.22f, Scale = new(0.88f, 1.22f, 0.88f), RollZ = 14f, HeadY = -25f, Leg = 30f },
            new Pose(0.18f) { Scale = new(1.15f, 0.9f, 1.15f), RollZ = -12f, HeadY = 25f, Leg = -30f }, new Pose(0.3f) { Scale = new(1.12f, 1.02f, 1.12f) }));
        // The last tap inflates the animal and pops it: it stays invisible until the blast has removed it.
        layer.AddState(ThirdTap, Clip(ThirdTap, false, legs,
            new Pose(0f) { Scale = new(1.2f, 0.8f, 1.2f) }, new Pose(0.1f) { Y = 0.3f, Scale = new(1.55f, 1.55f, 1.55f) },
            new Pose(0.18f) { Y = 0.4f, Scale = new(0.01f, 0.01f, 0.01f) }));
        // Sucked in: thin and long towards the entrance in front of it, then gone.
        layer.AddState(Suction, Clip(Suction, false, legs,
            new Pose(0f), new Pose(0.2f) { Y = 0.25f, Z = 0.3f, Scale = new(0.75f, 0.75f, 1.6f), PitchX = -10f, Leg = 35f },
            new Pose(SuctionSeconds) { Y = 0.5f, Z = 1.4f, Scale = new(0.05f, 0.05f, 2.4f), PitchX = -15f, Leg = 35f }));
        // Stored only once its states are all in place. From here on the breed's animals share
        // this object, so changing it for one changes it for the others in this world.
        ControllersByBreed[breed] = c;
        return c;
    }

    /// <summary>
    /// One key of a clip, holding a value for each animated channel. A field left out is not
    /// skipped but keyed at its rest value, so new Pose(0f) is the plain standing animal.
    /// </summary>
    sealed class Pose(float time)
    {
        public float Time = time;
        /// <summary>
        /// Y and Z move the rig, RollZ and PitchX turn it, HeadX and HeadY turn the head, and Leg
        /// is the swing in degrees before each leg's sign is applied.
        /// </summary>
        public float Y, Z, RollZ, PitchX, HeadX, HeadY, Leg;
        /// <summary>
        /// Has to start at one: the default vector is zero and would shrink the animal to nothing
        /// in poses that don't set a scale.
        /// </summary>
        public Vector3 Scale = Vector3.One;
    }

    /// <summary>
    /// Turns poses into one curve per channel. Keys must be given in time order and there must be
    /// at least one, since the last one sets the clip's length.
    /// </summary>
    static AnimationClip Clip(string name, bool loop, string[] legs, params Pose[] keys)
    {
        // Every clip drives the same channels, so no state leaves a pose behind for the next one.
        var clip = new AnimationClip(name, loop);
        // These are absolute local values that replace what the builder set, which works because
        // "Rig" is created at the origin, unturned and at scale one.
        clip.AddTrack("Rig", AnimatedProperty.LocalPosition, Curve(keys, _ => 0f), Curve(keys, p => p.Y), Curve(keys, p => p.Z));
        clip.AddTrack("Rig", AnimatedProperty.LocalEulerAngles, Curve(keys, p => p.PitchX), Curve(keys, _ => 0f), Curve(keys, p => p.RollZ));
        clip.AddTrack("Rig", AnimatedProperty.LocalScale, Curve(keys, p => p.Scale.X), Curve(keys, p => p.Scale.Y), Curve(keys, p => p.Scale.Z));
        // Only the head's rotation is driven. Its position differs between breeds and between calf
        // and cow, so animating it would break sharing one controller.
        clip.AddTrack("Rig/Head", AnimatedProperty.LocalEulerAngles, Curve(keys, p => p.HeadX), Curve(keys, p => p.HeadY), Curve(keys, _ => 0f));
        // With Leg = -28, front left and back right go to -28 while front right and back left go
        // to 28; a chicken gets -28 on the left and 28 on the right.
        for (int i = 0; i < legs.Length; i++)
        {
            // Diagonal pairs swing together.
            float sign = (i == 0 || i == 3) ? 1f : -1f;
            clip.AddTrack(legs[i], AnimatedProperty.LocalEulerAngles, Curve(keys, p => p.Leg * sign), Curve(keys, _ => 0f), Curve(keys, _ => 0f));
        }
        clip.Length = keys[^1].Time;
        return clip;
    }

    /// <summary>
    /// Samples one channel from the poses, giving a key per pose even where the value is constant,
    /// so the curves of a clip have the same key times.
    /// </summary>
    static AnimationCurve Curve(Pose[] keys, Func<Pose, float> value)
    {
        var curve = new AnimationCurve();
        foreach (var k in keys) curve.AddKey(k.Time, value(k));
        return curve;
    }

    // ---------- chicken ----------

    static void BuildChicken(Transform rig, int stage)
    {
        // Stages run from 0 to 3. The last arm of this switch takes any other number too, but the
        // parts reserved for the grown rooster below test for exactly 3.
        var white = stage switch { 0 => Palette.ChickYellow, 1 => Palette.HenWhite, 2 => Palette.HenBrown, _ => Palette.RoosterGold };
        var wing = Parts.Shade(white, 0.88f);
        Piece(rig, "Body", PrimitiveShape.Sphere, white, new(0f, 0.55f, 0f), new(0.72f, 0.62f, 0.82f));
        Piece(rig, "WingL", PrimitiveShape.Sphere, wing, new(-0.34f, 0.57f, -0.02f), new(0.14f, 0.38f, 0.55f), new(0f, 0f, 12f));
        Piece(rig, "WingR", PrimitiveShape.Sphere, wing, new(0.34f, 0.57f, -0.02f), new(0.14f, 0.38f, 0.55f), new(0f, 0f, -12f));
        // This node is the pivot of the head tracks: the pieces below are placed relative to it
        // and turn with it. Its name must stay "Head".
        var head = Parts.Node(rig, "Head", new(0f, 0.85f, 0.28f)).Transform;
        Piece(head, "Skull", PrimitiveShape.Sphere, white, new(0f, 0.13f, 0.04f), new(0.42f, 0.42f, 0.42f));
        // Turned 90 degrees about X so that the cone points forward instead of up.
        Piece(head, "Beak", PrimitiveShape.Cone, Palette.Beak, new(0f, 0.1f, 0.3f), new(0.13f, 0.2f, 0.13f), new(90f, 0f, 0f));
        Piece(head, "EyeL", PrimitiveShape.Sphere, Palette.Eye, new(-0.14f, 0.19f, 0.2f), new(0.07f));
        Piece(head, "EyeR", PrimitiveShape.Sphere, Palette.Eye, new(0.14f, 0.19f, 0.2f), new(0.07f));
        if (stage > 0)
        {
            // The rooster's comb grows in height and length only, to 0.24 and 0.39; its thickness
            // stays 0.09.
            float comb = stage == 3 ? 1.5f : 1f;
            Piece(head, "Comb", PrimitiveShape.Sphere, Palette.Comb, new(0f, 0.36f, 0.04f), new(0.09f, 0.16f * comb, 0.26f * comb));
            Piece(head, "Wattle", PrimitiveShape.Sphere, Palette.Comb, new(0f, -0.04f, 0.24f), new(0.07f, 0.12f, 0.07f));
            // Tail feathers add up with age: none on the chick, then one, two and three. The first
            // hen's tail simply takes the body colour.
            var tail = stage switch { 1 => white, 2 => Palette.HenTail, _ => Palette.RoosterTail };
            Piece(rig, "Tail", PrimitiveShape.Sphere, tail, new(0f, 0.82f, -0.38f), new(0.12f, 0.42f, 0.26f), new(-30f, 0f, 0f));
            if (stage >= 2)
                Piece(rig, "Tail2", PrimitiveShape.Sphere, Parts.Shade(tail, 0.8f), new(0f, 0.74f, -0.46f), new(0.1f, 0.36f, 0.2f), new(-55f, 0f, 0f));
            if (stage == 3)
                Piece(rig, "Tail3", PrimitiveShape.Sphere, Palette.Comb, new(0f, 0.95f, -0.3f), new(0.09f, 0.4f, 0.18f), new(-12f, 0f, 0f));
        }
        foreach (var (name, x) in new[] { ("LegL", -0.14f), ("LegR", 0.14f) })
        {
            // The node is the hip, 0.32 above the ground. Shin and foot hang below it and both end
            // at -0.32, so the sole is at y = 0 and the leg swings from its top.
            var leg = Parts.Node(rig, name, new(x, 0.32f, 0f)).Transform;
            Piece(leg, "Shin", PrimitiveShape.Cylinder, Palette.Beak, new(0f, -0.16f, 0f), new(0.07f, 0.32f, 0.07f));
            Piece(leg, "Foot", PrimitiveShape.Box, Palette.Beak, new(0f, -0.3f, 0.06f), new(0.14f, 0.04f, 0.2f));
        }
    }

    // ---------- sheep ----------

    static void BuildSheep(Transform rig, int stage)
    {
        // Stages 1 and 2 share a wool colour; they differ in the number and size of the puffs.
        var wool = stage switch { 0 => Palette.LambWool, 1 => Palette.Wool, 2 => Palette.Wool, _ => Palette.GoldWool };
        var face = stage == 0 ? Palette.LambFace : Palette.SheepFace;
        Piece(rig, "Body", PrimitiveShape.Sphere, wool, new(0f, 0.72f, 0f), new(0.95f, 0.8f, 1.2f));
        // Puffs make the fleece; later stages grow more of it.
        int puffs = stage switch { 0 => 4, 1 => 6, 2 => 9, _ => 12 };
        for (int i = 0; i < puffs; i++)
        {
            // Each puff is turned about 137.5 degrees (the golden angle) from the one before,
            // which spreads any number of them without lining them up. Puffs 0 to 3 keep their
            // angle at every stage.
            float a = i * 2.39996f;
            float ring = 0.42f + 0.06f * (i % 3);
            // Heights vary between 0.5 and 1.06, and z is stretched by 1.2 to follow the long
            // body. Puff 0 sits at (0.42, 0.78, 0), puff 1 near (-0.35, 1.06, 0.39).
            var p = new Vector3(MathF.Cos(a) * ring, 0.78f + 0.28f * MathF.Sin(i * 1.7f), MathF.Sin(a) * ring * 1.2f);
            // Neighbours alternate between two sizes and both grow with the stage: 0.42 and 0.48
            // on the lamb, 0.51 and 0.57 at stage 3.
            float s = 0.42f + 0.06f * (i % 2) + 0.03f * stage;
            Piece(rig, "Puff" + i, PrimitiveShape.Sphere, Parts.Shade(wool, 0.96f + 0.04f * (i % 2)), p, new(s));
        }
        var head = Parts.Node(rig, "Head", new(0f, 0.9f, 0.58f)).Transform;
        Piece(head, "Face", PrimitiveShape.Sphere, face, new(0f, 0f, 0.12f), new(0.42f, 0.46f, 0.5f));
        Piece(head, "Cap", PrimitiveShape.Sphere, wool, new(0f, 0.2f, 0.06f), new(0.38f, 0.22f, 0.34f));
        Piece(head, "EarL", PrimitiveShape.Sphere, face, new(-0.26f, 0.06f, 0.02f), new(0.26f, 0.09f, 0.14f), new(0f, 0f, -20f));
        Piece(head, "EarR", PrimitiveShape.Sphere, face, new(0.26f, 0.06f, 0.02f), new(0.26f, 0.09f, 0.14f), new(0f, 0f, 20f));
        Piece(head, "EyeL", PrimitiveShape.Sphere, Palette.EyeWhite, new(-0.12f, 0.06f, 0.32f), new(0.1f));
        Piece(head, "EyeR", PrimitiveShape.Sphere, Palette.EyeWhite, new(0.12f, 0.06f, 0.32f), new(0.1f));
        // The pupil is centred on the front of the eye white (0.32 plus half of 0.1), so half of
        // it stands out and stays visible.
        Piece(head, "PupilL", PrimitiveShape.Sphere, Palette.Eye, new(-0.12f, 0.06f, 0.37f), new(0.05f));
        Piece(head, "PupilR", PrimitiveShape.Sphere, Palette.Eye, new(0.12f, 0.06f, 0.37f), new(0.05f));
        if (stage == 3)
        {
            Piece(head, "HornL", PrimitiveShape.Sphere, Palette.Horn, new(-0.24f, 0.14f, -0.02f), new(0.16f, 0.26f, 0.26f));
            Piece(head, "HornR", PrimitiveShape.Sphere, Palette.Horn, new(0.24f, 0.14f, -0.02f), new(0.16f, 0.26f, 0.26f));
        }
        Legs(rig, face, 0.3f, 0.42f, 0.38f, 0.1f);
        Piece(rig, "Tail", PrimitiveShape.Sphere, wool, new(0f, 0.85f, -0.68f), new(0.22f));
    }

    // ---------- cow ----------

    static void BuildCow(Transform rig, int stage)
    {
        // The calf has a model of its own, so the method returns before any part of the grown cow
        // is added.
        if (stage == 0)
        {
            BuildCalf(rig);
            return;
        }
        var hide = stage == 0 ? Palette.CalfHide : Palette.CowHide;
        var spot = stage == 0 ? Palette.CalfSpot : Palette.CowSpot;
        Piece(rig, "Body", PrimitiveShape.Box, hide, new(0f, 0.85f, 0f), new(0.9f, 0.7f, 1.4f));
        Piece(rig, "Belly", PrimitiveShape.Sphere, hide, new(0f, 0.78f, 0f), new(0.92f, 0.62f, 1.3f));
        int spots = stage switch { 0 => 2, 1 => 3, 2 => 4, _ => 5 };
        for (int i = 0; i < spots; i++)
        {
            // Spots alternate between the two flanks, starting on the right.
            float side = i % 2 == 0 ? 1f : -1f;
            // Spreads the spots evenly from back to front: three of them land at -0.45, 0 and
            // 0.45. The Max keeps the divisor above zero if there were a single spot.
            float z = -0.45f + 0.9f * i / Math.Max(1, spots - 1);
            // At 0.43 from the middle and 0.08 thick, a spot reaches 0.47, just past the body's
            // side at 0.45, so it shows as a thin patch.
            Piece(rig, "Spot" + i, PrimitiveShape.Sphere, spot, new(0.43f * side, 0.9f + 0.1f * (i % 3 - 1), z), new(0.08f, 0.34f, 0.4f));
        }
        Piece(rig, "SpotBack", PrimitiveShape.Sphere, spot, new(0.1f, 1.2f, -0.2f), new(0.45f, 0.06f, 0.5f));
        var head = Parts.Node(rig, "Head", new(0f, 1.08f, 0.72f)).Transform;
        Piece(head, "Skull", PrimitiveShape.Box, hide, new(0f, 0.05f, 0.1f), new(0.5f, 0.5f, 0.46f));
        Piece(head, "Snout", PrimitiveShape.Box, Palette.Snout, new(0f, -0.1f, 0.36f), new(0.48f, 0.26f, 0.2f));
        Piece(head, "NostrilL", PrimitiveShape.Sphere, Palette.Nostril, new(-0.1f, -0.08f, 0.46f), new(0.06f));
        Piece(head, "NostrilR", PrimitiveShape.Sphere, Palette.Nostril, new(0.1f, -0.08f, 0.46f), new(0.06f));
        Piece(head, "EyeL", PrimitiveShape.Sphere, Palette.Eye, new(-0.16f, 0.16f, 0.33f), new(0.08f));
        Piece(head, "EyeR", PrimitiveShape.Sphere, Palette.Eye, new(0.16f, 0.16f, 0.33f), new(0.08f));
        Piece(head, "EarL", PrimitiveShape.Sphere, spot, new(-0.34f, 0.18f, 0.02f), new(0.28f, 0.1f, 0.16f), new(0f, 0f, -15f));
        Piece(head, "EarR", PrimitiveShape.Sphere, spot, new(0.34f, 0.18f, 0.02f), new(0.28f, 0.1f, 0.16f), new(0f, 0f, 15f));
        if (stage > 0)
        {
            // Horn length is 0.21, 0.26 and 0.31 for stages 1 to 3. The centre is raised by half
            // of it, so the foot of the horn stays on the head as it grows.
            float horn = 0.16f + 0.05f * stage;
            Piece(head, "HornL", PrimitiveShape.Cone, Palette.Horn, new(-0.2f, 0.3f + horn * 0.5f, 0.02f), new(0.09f, horn, 0.09f), new(0f, 0f, 18f));
            Piece(head, "HornR", PrimitiveShape.Cone, Palette.Horn, new(0.2f, 0.3f + horn * 0.5f, 0.02f), new(0.09f, horn, 0.09f), new(0f, 0f, -18f));
            Piece(rig, "Udder", PrimitiveShape.Sphere, Palette.Snout, new(0f, 0.45f, -0.25f), new(0.3f, 0.18f, 0.3f));
        }
        if (stage == 3)
        {
            // Collar and bell belong to the rig, not to the head, so they stay put when the head
            // turns.
            Piece(rig, "Collar", PrimitiveShape.Cylinder, Palette.Collar, new(0f, 0.98f, 0.62f), new(0.58f, 0.08f, 0.3f), new(70f, 0f, 0f));
            Piece(rig, "Bell", PrimitiveShape.Cone, Palette.Bell, new(0f, 0.72f, 0.8f), new(0.2f, 0.22f, 0.2f));
        }
        // The leg length of 0.5 equals the height of the body's underside (0.85 minus half of
        // 0.7); change them together or the legs detach or sink in.
        Legs(rig, hide, 0.28f, 0.52f, 0.5f, 0.14f);
        Piece(rig, "Tail", PrimitiveShape.Cylinder, hide, new(0f, 0.95f, -0.74f), new(0.05f, 0.5f, 0.05f), new(-20f, 0f, 0f));
    }

    /// <summary>
    /// A calf: round where the cow is square, with a big head, big eyes, floppy ears and long legs, so that
    /// drawn small it reads as a young animal and not as a crate.
    /// </summary>
    static void BuildCalf(Transform rig)
    {
        var hide = Palette.CalfHide;
        var spot = Palette.CalfSpot;
        Piece(rig, "Body", PrimitiveShape.Sphere, hide, new(0f, 0.92f, 0f), new(0.82f, 0.7f, 1.2f));
        Piece(rig, "SpotL", PrimitiveShape.Sphere, spot, new(-0.33f, 0.98f, -0.1f), new(0.2f, 0.34f, 0.42f));
        Piece(rig, "SpotR", PrimitiveShape.Sphere, spot, new(0.33f, 0.9f, 0.18f), new(0.2f, 0.3f, 0.36f));
        // Head and legs carry the same names as on the grown cow, which lets the calf use the
        // cow's controller.
        var head = Parts.Node(rig, "Head", new(0f, 1.28f, 0.6f)).Transform;
        Piece(head, "Skull", PrimitiveShape.Sphere, hide, new(0f, 0.06f, 0.08f), new(0.64f, 0.6f, 0.58f));
        Piece(head, "Blaze", PrimitiveShape.Sphere, spot, new(0f, 0.2f, 0.3f), new(0.18f, 0.26f, 0.12f));
        Piece(head, "Snout", PrimitiveShape.Sphere, Palette.Snout, new(0f, -0.12f, 0.34f), new(0.44f, 0.3f, 0.26f));
        Piece(head, "NostrilL", PrimitiveShape.Sphere, Palette.Nostril, new(-0.09f, -0.1f, 0.47f), new(0.06f));
        Piece(head, "NostrilR", PrimitiveShape.Sphere, Palette.Nostril, new(0.09f, -0.1f, 0.47f), new(0.06f));
        Piece(head, "EyeWhiteL", PrimitiveShape.Sphere, Palette.EyeWhite, new(-0.17f, 0.14f, 0.3f), new(0.17f));
        Piece(head, "EyeWhiteR", PrimitiveShape.Sphere, Palette.EyeWhite, new(0.17f, 0.14f, 0.3f), new(0.17f));
        Piece(head, "EyeL", PrimitiveShape.Sphere, Palette.Eye, new(-0.17f, 0.14f, 0.37f), new(0.1f));
        Piece(head, "EyeR", PrimitiveShape.Sphere, Palette.Eye, new(0.17f, 0.14f, 0.37f), new(0.1f));
        // Tilted the opposite way to the cow's ears, so the outer ends hang down instead of
        // rising.
        Piece(head, "EarL", PrimitiveShape.Sphere, hide, new(-0.38f, 0.08f, 0f), new(0.36f, 0.12f, 0.2f), new(0f, 0f, 28f));
        Piece(head, "EarR", PrimitiveShape.Sphere, hide, new(0.38f, 0.08f, 0f), new(0.36f, 0.12f, 0.2f), new(0f, 0f, -28f));
        Piece(head, "Tuft", PrimitiveShape.Sphere, Parts.Shade(hide, 0.85f), new(0f, 0.36f, 0.04f), new(0.22f, 0.12f, 0.2f));
        Legs(rig, hide, 0.24f, 0.4f, 0.62f, 0.1f);
        Piece(rig, "Tail", PrimitiveShape.Cylinder, hide, new(0f, 1f, -0.64f), new(0.05f, 0.42f, 0.05f), new(-25f, 0f, 0f));
    }

    /// <summary>Four legs hinged at the hip, with darker hooves.</summary>
    static void Legs(Transform rig, Color color, float x, float z, float length, float thickness)
    {
        // These names must match QuadLegs, or the clips will not find the legs. Front is +z and
        // left is -x.
        foreach (var (name, px, pz) in new[] { ("LegFL", -x, z), ("LegFR", x, z), ("LegBL", -x, -z), ("LegBR", x, -z) })
        {
            // Placing the hip at a height equal to the leg's length puts the feet at y = 0 for
            // whatever length is passed.
            var leg = Parts.Node(rig, name, new(px, length, pz)).Transform;
            Piece(leg, "Shin", PrimitiveShape.Cylinder, color, new(0f, -length * 0.5f, 0f), new(thickness * 1.6f, length, thickness * 1.6f));
            // The hoof is 0.08 high and centred 0.04 above the leg's end, so its underside is
            // level with the ground. It is a little wider than the shin and covers its tip.
            Piece(leg, "Hoof", PrimitiveShape.Cylinder, Palette.Hoof, new(0f, -length + 0.04f, 0f), new(thickness * 1.8f, 0.08f, thickness * 1.8f));
        }
    }

    /// <summary>
    /// One primitive of a model. Upright pieces are extra renderers on the part they belong to, so an animal is a
    /// handful of objects rather than dozens (the row keeps hundreds alive); turned pieces need their own object.
    /// </summary>
    static void Piece(Transform parent, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 size, Vector3 euler = default)
    {
        // A zero rotation counts as upright, whether it was left out or passed explicitly.
        if (euler != default)
        {
            Parts.Mesh(parent, name, shape, color, position, size, euler);
            return;
        }
        // The piece becomes one more renderer on the parent, shifted and sized by its own offset
        // and scale, so it follows the parent's animation. The name is not used on this path, so
        // such a piece cannot be looked up or animated by itself.
        var mesh = parent.Object.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.MeshOffset = position;
        mesh.MeshScale = size;
    }
}
