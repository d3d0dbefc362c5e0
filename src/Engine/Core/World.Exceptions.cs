using System.Runtime.ExceptionServices;

namespace FarmFactory.Engine;

// What happens when game code throws inside the frame: see "Exceptions" in docs/architecture.md.
public sealed partial class World
{
    /// <summary>
    /// Rethrow exceptions from component callbacks, routines, tweens and systems instead of logging them, so a
    /// fault fails the test that caused it. Off in the game; every test project turns it on.
    /// </summary>
    public static bool PropagateExceptions { get; set; }

    /// <summary>Logs an exception from code the frame loop called, or rethrows it when <see cref="PropagateExceptions"/> is on.</summary>
    public static void ReportException(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (PropagateExceptions) ExceptionDispatchInfo.Capture(exception).Throw();
        if (context == null) Log.Exception(exception);
        else Log.Error(context + ": " + exception);
    }

    /// <summary>A frame system threw: it has been taken off its phase (add it again to retry) and this logs it once.</summary>
    static void SystemFault(FramePhase phase, Action system, Exception exception)
    {
        if (PropagateExceptions) ExceptionDispatchInfo.Capture(exception).Throw();
        Log.Error($"{phase} system {system.Method.DeclaringType?.Name}.{system.Method.Name} threw; the system is switched off: {exception}");
    }

    /// <summary>
    /// A behaviour's callback threw: logged once with its object's name and the behaviour is disabled, so a
    /// broken tick does not fill the log every frame. Re-enabling it by code gives it another chance.
    /// </summary>
    internal static void Fault(Behaviour b, string callback, Exception exception)
    {
        if (PropagateExceptions) ExceptionDispatchInfo.Capture(exception).Throw();
        if (b.faulted) return;
        b.faulted = true;
        string name = b.IsAttached ? b.Object.Name : "(detached)";
        bool disable = !b.destroying && !b.destroyed;
        Log.Error($"{b.GetType().Name}.{callback} on '{name}' threw{(disable ? "; the component is disabled" : "")}: {exception}");
        if (disable) b.DisableAfterFault();
    }
}
