using System.Reflection;

namespace FarmFactory.Engine;

/// <summary>
/// The engine's process-wide state in one place: every static that a run changes is put back to its start-up
/// value here. Start-up and every test base call <see cref="ResetAll"/>; a test finds statics that are neither
/// reset here nor on its allow-list. The game has its own entry point on top of this one.
/// </summary>
public static class EngineState
{
    /// <summary>
    /// The engine's reset table, in the order <see cref="ResetAll"/> runs it: each holder of process-wide state with
    /// its reset. The guard test reads the same table, so the list and the calls cannot drift.
    /// </summary>
    public static IReadOnlyList<StateReset> Resets =>
    [
        new(typeof(World), () =>
        {
            if (World.HasCurrent) World.Current.Dispose();
            World.ClearCurrent();
        }, KeptByHost: false),
        new(typeof(Log), Log.Reset),
        new(typeof(Preferences), Preferences.Reset),
        // A new start keeps the host's resource folder and drops only what the last run registered.
        new(typeof(Resources), Resources.Reset, RunReset: Resources.Clear),
        new(typeof(Input), Input.Reset),
        new(typeof(Screen), Screen.Reset),
        new(typeof(Layers), Layers.Reset),
        new(typeof(Audio), Audio.Reset),
        new(typeof(Analytics), Analytics.Reset),
        new(typeof(AppServices), AppServices.Reset, KeptByHost: false),
        new(typeof(GameRandom), GameRandom.Reset),
        new(typeof(DirectionalLight), DirectionalLight.ResetMain, KeptByHost: false),
        new(typeof(WallClock), () => WallClock.Set(null)),
        new(typeof(Notifications), Notifications.Reset),
    ];

    /// <summary>The types whose static state <see cref="ResetAll"/> puts back, in the order it does so.</summary>
    public static IReadOnlyList<Type> ResetTypes => [.. Resets.Select(r => r.Type)];

    /// <summary>
    /// Disposes the current world and returns the log, preferences (in memory), resources, input, screen,
    /// layers, audio, analytics, application services, the wall clock, notifications and the random source to how a fresh process has them.
    /// </summary>
    public static void ResetAll()
    {
        foreach (var r in Resets) r.Reset();
    }

    /// <summary>
    /// What a new start in the same process puts back: the run's world, services and registered resources, but not
    /// what the host set up before it (log counts, screen, audio backend, clock offset, input, random source).
    /// </summary>
    public static void ResetRunState()
    {
        foreach (var r in Resets)
        {
            if (r.RunReset is { } run) run();
            else if (!r.KeptByHost) r.Reset();
        }
    }

    /// <summary>
    /// For holders whose fresh state is empty (singleton <c>Instance</c> slots, lazily filled caches): sets every
    /// writable static field of <paramref name="type"/> to its default and empties its static collections.
    /// Constant tables (arrays, read-only values) are left alone.
    /// </summary>
    public static void ClearStatics(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsLiteral || type.ContainsGenericParameters) continue;
            if (!f.IsInitOnly)
            {
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            if (f.GetValue(null) is { } value and not Array
                && value.GetType().GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is { } clear)
                clear.Invoke(value, null);
        }
    }
}

/// <summary>
/// One row of a layer's reset table: a holder of process-wide state and how it is put back. <paramref name="RunReset"/>
/// is what a new start in the same process does instead (null: <paramref name="Reset"/>, or nothing when
/// <paramref name="KeptByHost"/>, since the host set it up for this run).
/// </summary>
public readonly record struct StateReset(Type Type, Action Reset, Action? RunReset = null, bool KeptByHost = true);
