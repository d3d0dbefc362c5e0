using FarmFactory.Engine;
using Main.Saving;

namespace Core;

/// <summary>
/// Counts scaled game time over every run and keeps the total in the save under <see cref="SaveKey"/>.
/// It hands the store a new value only when a whole second has passed, so the store (written at the end of any
/// frame in which it changed) is written by it at most once a second. Lives on its own object across scene loads.
/// </summary>
public sealed class PlayTimeTracker : Behaviour
{
    public const string SaveKey = "Stats.PlaySeconds";

    public static PlayTimeTracker? Instance { get; private set; }

    // One process may run several worlds in turn (tests); a tracker of an earlier world is not this one's.
    static World? s_world;

    double _total;

    /// <summary>Whole seconds of play last handed to the save.</summary>
    public int SavedSeconds { get; private set; }

    /// <summary>Play time including the part of a second not saved yet.</summary>
    public double TotalSeconds => _total;

    /// <summary>Makes the tracker for the current world, or returns the one it already has.</summary>
    public static PlayTimeTracker Create()
    {
        if (Instance is { IsAlive: true } live && ReferenceEquals(s_world, World.Current)) return live;
        var o = new SceneObject(nameof(PlayTimeTracker));
        World.Current.KeepAcrossSceneLoads(o);
        return o.AddComponent<PlayTimeTracker>();
    }

    protected override void OnCreated()
    {
        Instance = this;
        s_world = World.Current;
        // A negative or damaged count starts over rather than running backwards.
        SavedSeconds = Math.Max(0, SaveSystem.Load(SaveKey, 0));
        _total = SavedSeconds;
    }

    protected override void OnTick()
    {
        // Time while the consent popup waits is not play. Every other moment is, in every game: one started in its
        // own scene (the Arena, a sample) has no consent step to wait for.
        if (Core.UI.MainLoader.Instance is { IsAlive: true, WaitingForConsent: true }) return;
        _total += World.Current.Time.DeltaTime;
        if (_total < SavedSeconds + 1) return;
        SavedSeconds = (int)Math.Min(int.MaxValue, Math.Floor(_total));
        SaveSystem.Save(SaveKey, SavedSeconds);
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        s_world = null;
    }
}
