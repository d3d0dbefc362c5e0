using System.Numerics;
using FarmFactory.Engine;
using Main;
using RigManager = Main.CameraManager;

namespace FarmFactory.Content.Arena;

/// <summary>
/// Frames the fight for the window's shape: a tall window gets a wider lens, a camera further back and the picture
/// moved down a little, so both flanks of a level and the way ahead are in view and the player stands in the lower
/// half rather than above empty sky. The play and win states' offsets follow; a wide window keeps the base framing.
/// </summary>
public sealed class ArenaFramer : Behaviour
{
    public RigManager? rig;
    public Camera? cameraToFrame;
    public Vector3 playOffset = ArenaContent.PlayOffset;
    public Vector3 winOffset = ArenaContent.WinOffset;
    public float wideFov = 55f;
    public float tallFov = 68f;
    /// <summary>How much further the camera stands in the tallest window (1 = as in a wide one).</summary>
    public float tallDistance = 1.45f;
    /// <summary>The picture's shift down (normalised screen units) in a wide and in the tallest window: the way
    /// ahead comes out from under the HUD's top row, the empty ground behind the player goes.</summary>
    public float wideShift = 0.32f;
    public float tallShift = 0.3f;
    /// <summary>Degrees the camera looks down more in the tallest window (and stands higher by as much): less of
    /// the sky behind the player, more of the level's width.</summary>
    public float tallSteeper = 10f;
    /// <summary>Aspects (width / height) at and above this get the base framing; 9:16 and below the tall one.</summary>
    public float wideAspect = 1.3f;
    public float tallAspect = 0.5625f;

    [NotCloned] int _w = -1, _h = -1;
    [NotCloned] float _tall = -1f;

    /// <summary>0 for a wide window, 1 for a phone held upright.</summary>
    public float Tallness => _tall < 0f ? TallnessOf(Screen.Width, Screen.Height) : _tall;

    /// <summary>Where the rig stands from the player while it plays, for this window.</summary>
    public Vector3 PlayOffset => Fit(playOffset, Tallness);

    // Further back and higher up, turned about the player by the steeper angle.
    Vector3 Fit(Vector3 offset, float tall)
    {
        float k = 1f + (tallDistance - 1f) * tall;
        float a = tallSteeper * tall * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // A rotation about x that lifts a point behind the player (negative z) upwards.
        var turned = new Vector3(offset.X, offset.Y * c - offset.Z * s, offset.Y * s + offset.Z * c);
        return turned * k;
    }

    public float TallnessOf(int width, int height)
    {
        float aspect = height > 0 ? width / (float)height : 1f;
        return Math.Clamp((wideAspect - aspect) / MathF.Max(1e-3f, wideAspect - tallAspect), 0f, 1f);
    }

    protected override void OnStart() => Apply();

    // Before the rig's late tick moves the camera with the offsets.
    protected override void OnTick()
    {
        if (Screen.Width != _w || Screen.Height != _h) Apply();
    }

    void Apply()
    {
        _w = Screen.Width;
        _h = Screen.Height;
        _tall = TallnessOf(_w, _h);
        if (cameraToFrame != null)
        {
            cameraToFrame.Transform.LocalEulerAngles = new Vector3(ArenaContent.CameraPitch + tallSteeper * _tall, 0f, 0f);
            cameraToFrame.FieldOfView = wideFov + (tallFov - wideFov) * _tall;
            cameraToFrame.LensShift = new Vector2(0f, -(wideShift + (tallShift - wideShift) * _tall));
        }
        var states = rig?.States;
        if (states == null) return;
        foreach (var s in states._states)
        {
            if (s is not FollowCameraState f) continue;
            // The first state plays, the second is the win shot.
            f.offset = Fit(states._states.IndexOf(s) == 0 ? playOffset : winOffset, _tall);
        }
        // The switcher copies the active state's offset when it activates it.
        if (states.State is { } current) states.SetState(current);
    }
}
