/*
 * Checks scene components that follow something else: the selected visual, the worn skin, the
 * camera, a target object or a speed curve. The tests build scene objects by hand, fill in the
 * component fields and then advance the world, because fields can be set only after AddComponent
 * has returned. Changes of visual or skin must show at once, while billboards and the obstacle
 * speed are checked after world steps.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Skins;
using Main.Visual;
using Misc.Billboards;
using Misc.Entities.DynamicObstacles;

namespace FarmFactory.Game.Tests.Meta;

/// <summary>Scene pieces that follow a choice or a target: variants, the sky, billboards, a speed curve.</summary>
public sealed class VariantAndSkyTests : MetaFixture
{
    /// <summary>
    /// Red has index 0 and Blue index 1. Register() puts these same instances into the config, so a
    /// test can use either the shared object or a new one with an equal name.
    /// </summary>
    static readonly SkinData[] s_skins = [SkinData.Create("Red"), SkinData.Create("Blue")];

    protected override void Register()
    {
        base.Register();
        Resources.Register("Configs/SkinsConfig", SkinsConfig.Create(0, s_skins));
    }

    static void Step() => World.Current.Step(1f / 60f);

    [Fact]
    public void Visual_variants_show_only_while_their_visual_is_selected()
    {
        var day = VisualData.Create("Day");
        var night = VisualData.Create("Night");
        Resources.Register("Configs/VisualConfig", VisualConfig.Create([day, night], day));
        var dayProp = new SceneObject("Sun").AddComponent<VisualVariant>();
        dayProp._visual = day;
        var nightProp = new SceneObject("Moon").AddComponent<VisualVariant>();
        nightProp._visual = night;
        // Has no visual assigned, so it must stay hidden whichever visual is selected.
        var stray = new SceneObject("Stray").AddComponent<VisualVariant>();
        Step();
        Assert.Equal([true, false, false], new[] { dayProp, nightProp, stray }.Select(v => v.Object.ActiveSelf));

        // A hidden variant still hears the change.
        VisualManager.NextVisual();
        // No Step() comes before this check, so the variants must have switched within the
        // NextVisual() call.
        Assert.Equal([false, true, false], new[] { dayProp, nightProp, stray }.Select(v => v.Object.ActiveSelf));
        Assert.True(nightProp.IsUsed);
    }

    [Fact]
    public void Skin_variants_show_only_the_worn_skin_matched_by_name()
    {
        var red = new SceneObject("RedHat").AddComponent<SkinVariant>();
        // A new object, not s_skins[0], so this variant shows only if skins are compared by name
        // instead of by reference.
        red._attachedSkin = SkinData.Create("Red");
        var blue = new SceneObject("BlueHat").AddComponent<SkinVariant>();
        blue._attachedSkin = s_skins[1];
        Step();
        Assert.True(red.Object.ActiveSelf);
        Assert.False(blue.Object.ActiveSelf);

        SkinsManager.OpenSkin(1);
        // Both variants switch inside this assignment; no world step follows before the checks.
        SkinsManager.SelectedSkinIndex = 1;
        Assert.False(red.Object.ActiveSelf);
        Assert.True(blue.Object.ActiveSelf);
    }

    [Fact]
    public void The_skybox_takes_a_copy_of_the_look_s_sky_keeps_the_camera_s_own_without_one_and_ignores_a_switched_off_sky()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        var handler = camera.Object.AddComponent<SkyboxHandler>();
        handler._skybox = camera;

        // Comes first, while Material is still null, so that a switched-off sky can be seen to
        // leave no trace.
        handler.Init(new SkyParameters { enabled = false, material = new SkyMaterial { color = Color.White } });
        Assert.Null(handler.Material);
        // No material given: the handler builds one from the camera's clear colour. This has to
        // precede the blue sky below, which overwrites that colour.
        handler.Init(new SkyParameters());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), handler.Material!.color);

        var sky = new SkyMaterial { color = new Color(0.5f, 0.7f, 1f, 1f) };
        handler.Init(new SkyParameters { material = sky });
        Assert.Equal(sky.color, camera.ClearColor);
        // A separate copy means that later changes to the handler's material do not reach the
        // look's own one.
        Assert.NotSame(sky, handler.Material);
        Assert.Throws<ArgumentNullException>(() => handler.Init(null!));
    }

    [Fact]
    public void Billboards_face_the_camera_hold_fixed_angles_or_float_over_a_target_until_it_goes()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.EulerAngles = new Vector3(30f, 45f, 0f);
        var facing = new SceneObject("Facing").AddComponent<CameraBillboard>();
        facing.rotationOffset = new Vector3(0f, 180f, 0f);
        var fixedAngles = new SceneObject("Fixed").AddComponent<DirectionBillboard>();
        fixedAngles._direction = new Vector3(1f, 0f, 0f);
        var target = new SceneObject("Cow");
        target.Transform.Position = new Vector3(4f, 0f, 2f);
        var label = new SceneObject("Label");
        label.Transform.SetParent(target.Transform, false);
        var floating = label.AddComponent<UIBillboard>();
        // Adding UIBillboard has already moved the label from the cow to the camera, before any
        // step. The former parent becomes the target to float over.
        Assert.Same(camera.Transform, label.Transform.Parent);

        Step();
        Assert.True(Rotations.Angle(facing.Transform.Rotation, camera.Transform.Rotation * Rotations.FromEuler(new Vector3(0f, 180f, 0f))) < 0.01f);
        Assert.Equal(90f, fixedAngles.Transform.EulerAngles.X, 2);
        // The label sits 1.5 above the target: (4, 0, 2) gives (4, 1.5, 2), although its parent is
        // now the camera.
        Assert.True(Vector3.Distance(new Vector3(4f, 1.5f, 2f), label.Transform.Position) < 1e-4f);

        target.Transform.Position = new Vector3(6f, 0f, 2f);
        Step();
        Assert.True(Vector3.Distance(new Vector3(6f, 1.5f, 2f), label.Transform.Position) < 1e-4f);
        // The label is no longer a child of the cow, so it does not go along with it; the
        // billboard has to notice the loss and remove its own object in the next step.
        World.Current.DestroyImmediate(target);
        Step();
        Assert.False(label.IsAlive);
    }

    [Fact]
    public void A_speed_curve_scales_the_obstacle_over_physics_time_and_gives_the_speed_back_when_disabled()
    {
        var o = new SceneObject("Bar");
        // Kept inactive while the components are added and configured, so that they are first
        // enabled with speed, curve and body already in place.
        o.SetActive(false);
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var obstacle = o.AddComponent<DynamicObstacle>();
        obstacle.Speed = 2f;
        obstacle._autoMove = false;
        var multiply = o.AddComponent<ObstacleMultiplySpeed>();
        multiply._speedMultiply = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 3f));
        o.SetActive(true);

        // Half a second of physics steps, taken in long frames: the curve sits near its middle (2×).
        for (int i = 0; i < 10; i++) World.Current.Step(1f / 20f);
        // Ten frames of 1/20 s make 0.5 s, where the curve from 1 to 3 gives about 2, so the base
        // speed 2 becomes about 4. The range leaves most of its room below 4, for physics time
        // that lags a little behind.
        Assert.InRange(obstacle.Speed, 3.7f, 4.1f);
        o.SetActive(false);
        Assert.Equal(2f, obstacle.Speed);
    }
}
