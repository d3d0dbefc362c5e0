using FarmFactory.Engine;

namespace Utils.Triggers.Actions;

/// <summary>A designer-wired action that triggers and other actions fire.</summary>
public class ActionBase : Behaviour
{
    public virtual void Fire() => Log.Info("Override ActionBase!");
}

/// <summary>
/// Timers of the actions, run in the update phase whatever the owner's activity (a cooldown must clear even
/// while its object is switched off). A timer whose owner is destroyed never completes.
/// </summary>
internal sealed class ActionTimers
{
    public sealed class Timer
    {
        internal Behaviour Owner = null!;
        internal float Due;
        internal Action Done = null!;
        internal bool Cancelled;
        public void Cancel() => Cancelled = true;
    }

    readonly World _world;
    readonly List<Timer> _timers = new(16);
    readonly List<Timer> _due = new(4);

    ActionTimers(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Update, Run);
    }

    public static Timer After(Behaviour owner, float seconds, Action done)
    {
        var world = World.Current;
        var self = world.GetService(static w => new ActionTimers(w));
        var timer = new Timer { Owner = owner, Due = world.Time.Time + seconds, Done = done };
        self._timers.Add(timer);
        return timer;
    }

    void Run()
    {
        float now = _world.Time.Time;
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            var t = _timers[i];
            if (t.Cancelled || !t.Owner.IsAlive) { _timers.RemoveAt(i); continue; }
            if (now >= t.Due - 1e-6f) { _timers.RemoveAt(i); _due.Add(t); }
        }
        // Oldest first, as they were started.
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            var t = _due[i];
            if (t.Cancelled || !t.Owner.IsAlive) continue;
            try { t.Done(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _due.Clear();
    }
}
