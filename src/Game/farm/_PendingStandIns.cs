// Throwaway stand-ins until the real modules land on main. Delete on merge.
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine
{
    /// <summary>
    /// AttachedRigidbody is always null, so callers have to handle a collider without a body.
    /// </summary>
    public class Collider : Component { public bool Enabled = true; public bool IsTrigger; public Rigidbody? AttachedRigidbody => null; }
    public sealed class BoxCollider : Collider { public Vector3 Center; public Vector3 Size = Vector3.One; }
    public sealed class SphereCollider : Collider { public Vector3 Center; public float Radius = 0.5f; }
    public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
    public sealed class Rigidbody : Component
    {
        public bool IsKinematic; public float Mass = 1; public bool UseGravity = true;
        public Vector3 Velocity; public Vector3 AngularVelocity;
        /// <summary>
        /// Rotation and Position pass straight through to the Transform, so setting them moves the
        /// object at once; Velocity and AngularVelocity are only stored.
        /// </summary>
        public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
        public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
        public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force) { }
    }
    /// <summary>
    /// Transform reads through Collider, which is null in a default hit, so use it only after a
    /// cast has returned true.
    /// </summary>
    public struct RaycastHit { public Collider Collider; public Vector3 Point; public float Distance; public Transform Transform => Collider.Transform; }
    public sealed class Collision { public Collider Collider = null!; public SceneObject Object => Collider.Object; }
    public static class Physics
    {
        /// <summary>
        /// Reports no hit and leaves hit at its default, so callers take their miss branch.
        /// </summary>
        public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask) { hit = default; return false; }
        public static bool Raycast(Vector3 o, Vector3 d, out RaycastHit hit, float maxDistance, int layerMask) { hit = default; return false; }
        /// <summary>
        /// Gives an empty array rather than null, so it can be looped over without a check.
        /// </summary>
        public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask = Layers.AllLayers) => [];
    }
    public class Tween
    {
        /// <summary>
        /// Both return the same tween so calls can be chained. The action given to OnComplete is
        /// not kept or run, so no game state may depend on it here.
        /// </summary>
        public Tween SetEase(Ease e) => this; public Tween OnComplete(Action a) => this;
        public void Kill(bool complete = false) { } public bool IsActive() => false;
    }
    public static class Tweens { public static void Kill(object target) { } }
    public static class TweenExtensions
    {
        /// <summary>
        /// These return a fresh Tween and leave the Transform as it was; the target position,
        /// rotation or scale is not applied.
        /// </summary>
        public static Tween DoMove(this Transform t, Vector3 to, float d) => new();
        public static Tween DoRotateQuaternion(this Transform t, Quaternion to, float d) => new();
        public static Tween DoPunchScale(this Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1) => new();
    }
    public struct AnimatorStateInfo { public bool IsName(string n) => false; public float Length; }
    public sealed class Animator : Behaviour
    {
        public void Play(string state, int layer = 0, float normalizedTime = 0) { }
        /// <summary>
        /// The default state matches no name and has Length 0, so a wait based on Length ends at
        /// once.
        /// </summary>
        public AnimatorStateInfo GetCurrentStateInfo(int layer) => default;
        public bool HasState(int layer, string name) => false;
        public void SetBool(string name, bool v) { }
    }
    /// <summary>
    /// Listeners are not stored, so Invoke calls nothing.
    /// </summary>
    public class UiEvent { public void AddListener(Action a) { } public void Invoke() { } }
    public sealed class UiText : Behaviour { public string Text = ""; }
    public sealed class UiButton : Behaviour { public bool Interactable = true; public UiEvent OnClick = new(); }
}

public sealed class Timer
{
    float initTime, currentTime;
    public Timer(float t) { initTime = currentTime = t; }
    /// <summary>
    /// Counting stops once the time is at or below zero, but the last step may overshoot: 0.1 less
    /// 0.25 leaves -0.15. Reload sets the full time again, so the overshoot is not carried over.
    /// </summary>
    public void Update(float dt) { if (currentTime > 0) currentTime -= dt; }
    public bool IsFinish() => currentTime <= 0;
    public void Reload() => currentTime = initTime;
    /// <summary>
    /// Also restarts the countdown, dropping whatever time was left.
    /// </summary>
    public void ChangeInitTime(float t) { initTime = currentTime = t; }
}
public class Node { public Vector3 GetWorldPosition() => default; }
public sealed class GridOfNodes : Behaviour
{
    public int spawnZoneMask, obstaclesMask; public Vector2 gridWorldSize; public float fNodeRadius = 0.5f;
    public void CreateGrid() { }
    /// <summary>
    /// Each call builds a new empty list, so nodes added to one do not show up in the next.
    /// </summary>
    public List<Node> GetSpawnZoneNodes() => new(); public List<Node> GetNoZoneNodes() => new();
}
/// <summary>
/// The empty list is the same answer as for no path, so callers must cope with zero nodes.
/// </summary>
public sealed class PathFinder : Behaviour { public List<Node> FindPath(Vector3 a, Vector3 b) => new(); }
namespace Main.Meta.Economic.Currencies
{
    /// <summary>
    /// Nothing is cached: each read loads from the save and each write stores to it, under a key
    /// built from Name. Writes are floored at zero, so taking 8 from 5 stores 0 and the caller must
    /// check the balance first.
    /// </summary>
    public class Currency : DataAsset { public int Count { get => Main.Saving.SaveSystem.Load("Currency." + Name, 0); set => Main.Saving.SaveSystem.Save("Currency." + Name, System.Math.Max(0, value)); } }
}
public sealed class VibrationManager : Behaviour { public static void Vibrate(int kind) { } }
public sealed class ImageFillView : Behaviour { public void SetValue(float v) { } public void SetTextValue(int c, int m) { } }
namespace Main.Saving
{
public static class SaveSystem
{
    /// <summary>
    /// A missing key gives def. Otherwise the stored int is boxed as bool or int and unboxed to T,
    /// which must match: asking for a long throws InvalidCastException.
    /// </summary>
    public static T Load<T>(string key, T def) => Preferences.HasKey(key) ? (T)(object)(typeof(T) == typeof(bool) ? Preferences.GetInt(key) != 0 : Preferences.GetInt(key)) : def;
    /// <summary>
    /// A bool is stored as 1 or 0, which Load turns back with its nonzero test; other values must
    /// unbox to int.
    /// </summary>
    public static void Save<T>(string key, T value) => Preferences.SetInt(key, value is bool b ? (b ? 1 : 0) : (int)(object)value!);
}
}
