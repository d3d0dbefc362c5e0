using System.Reflection;

namespace FarmFactory.Engine;

/// <summary>
/// The engine's process-wide state in one place: every static that a run changes is put back to its start-up
/// value here. Start-up and every test base call <see cref="ResetAll"/>; a test finds statics that are neither
/// reset here nor on its allow-list. The game has its own entry point on top of this one.
/// </summary>
public static class EngineState
{
    /// <summary>The types whose static state <see cref="ResetAll"/> puts back, in the order it does so.</summary>
    public static IReadOnlyList<Type> ResetTypes { get; } =
    [
        typeof(World), typeof(Log), typeof(Preferences), typeof(Resources), typeof(Input), typeof(Screen),
        typeof(Layers), typeof(Audio), typeof(Analytics), typeof(AppServices), typeof(GameRandom),
        typeof(DirectionalLight), typeof(WallClock), typeof(Notifications),
    ];

    /// <summary>
    /// Disposes the current world and returns the log, preferences (in memory), resources, input, screen,
    /// layers, audio, analytics, application services, the wall clock, notifications and the random source to how a fresh process has them.
    /// </summary>
    public static void ResetAll()
    {
        if (World.HasCurrent) World.Current.Dispose();
        World.ClearCurrent();
        Log.Reset();
        Preferences.Reset();
        Resources.Reset();
        Input.Reset();
        Screen.Reset();
        Layers.Reset();
        Audio.Reset();
        Analytics.Reset();
        AppServices.Reset();
        GameRandom.Reset();
        DirectionalLight.ResetMain();
        WallClock.Set(null);
        Notifications.Reset();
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
