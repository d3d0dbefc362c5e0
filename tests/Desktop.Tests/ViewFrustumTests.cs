using System.Numerics;
using FarmFactory.Desktop.Rendering;

namespace FarmFactory.Desktop.Tests;

public class ViewFrustumTests
{
    // A camera at the origin looking along the engine's +z, 60° tall, square picture, 0.3–100 deep:
    // at depth d the view reaches ±tan(30°)·d ≈ ±0.577·d sideways and up.
    private static readonly ViewFrustum Frustum = new(
        SceneProjection.View(Vector3.Zero, Quaternion.Identity) * SceneProjection.Perspective(60f, 1f, 0.3f, 100f));

    // Engine-space placement of a unit box: position, size, turn about y in degrees; whether it may show.
    public static TheoryData<Vector3, Vector3, float, bool> Boxes => new()
    {
        { new Vector3(0f, 0f, 10f), Vector3.One, 0f, true },            // straight ahead
        { new Vector3(0f, 0f, -10f), Vector3.One, 0f, false },          // behind the camera
        { new Vector3(0f, 0f, 0.05f), Vector3.One, 0f, true },          // round the eye, crossing the near plane
        { new Vector3(0f, 0f, 120f), Vector3.One, 0f, false },          // past the far plane
        { new Vector3(30f, 0f, 10f), Vector3.One, 0f, false },          // a neighbouring yard, off to the side
        { new Vector3(-30f, 0f, 10f), Vector3.One, 0f, false },
        { new Vector3(0f, 30f, 10f), Vector3.One, 0f, false },          // above the picture
        { new Vector3(0f, -30f, 10f), Vector3.One, 0f, false },         // below it
        { new Vector3(6.2f, 0f, 10f), Vector3.One, 0f, true },          // centre just outside, its near edge still in
        { new Vector3(7f, 0f, 10f), Vector3.One, 0f, false },           // the whole box just outside
        { new Vector3(30f, 0f, 10f), new Vector3(60f, 0.1f, 60f), 0f, true },  // a meadow reaching under the view
        { new Vector3(20f, 0f, 10f), new Vector3(30f, 0.2f, 0.2f), 0f, true }, // a long rail reaching in from the side
        { new Vector3(20f, 0f, 10f), new Vector3(30f, 0.2f, 0.2f), 90f, false }, // the same rail turned along the view
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void KeepsEveryBoxThatReachesTheView_AndDropsTheRest(Vector3 position, Vector3 size, float turnDegrees, bool visible)
    {
        var engineWorld = Matrix4x4.CreateScale(size)
            * Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(turnDegrees))
            * Matrix4x4.CreateTranslation(position);
        Assert.Equal(visible, Frustum.MayContainUnitBox(SceneProjection.ToGpu(engineWorld)));
    }

    [Fact]
    public void AGlancingCameraStillSeesTheBoxItsProjectionPutsOnScreen()
    {
        // The renderer's own projection for a tilted, shifted camera: every box whose centre projects inside
        // the picture must be kept.
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.6f, 0.1f);
        var position = new Vector3(2f, 12f, -14f);
        Matrix4x4 vp = SceneProjection.View(position, rotation) * SceneProjection.Perspective(50f, 9f / 16f, 0.3f, 200f, new Vector2(0.1f, -0.2f));
        var frustum = new ViewFrustum(vp);
        int seen = 0;
        for (int x = -40; x <= 40; x += 4)
            for (int z = -40; z <= 40; z += 4)
            {
                var p = new Vector3(x, 0f, z);
                Vector3 s = SceneProjection.ToScreen(p, vp, 540, 960);
                bool onScreen = s.Z > 0.3f && s.X is >= 0f and <= 540f && s.Y is >= 0f and <= 960f;
                if (!onScreen)
                    continue;
                seen++;
                Assert.True(frustum.MayContainUnitBox(SceneProjection.ToGpu(Matrix4x4.CreateTranslation(p))), $"box at {p} is on screen at {s}");
            }
        Assert.True(seen > 10, "the grid should put some boxes on screen");
    }
}
