/*
 * Base for tests that need saved data to survive a simulated restart. It gives each test its own
 * folder with a preferences file, and Restart flushes that file, drops registered resources and
 * cached state, then reopens it. Derived classes add their configuration in Register, which runs
 * at construction and again in each restart.
 */
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Skins;
using Main.Saving;
using Main.Visual;
using Ostra.EventManager;

namespace FarmFactory.Game.Tests.Meta;

/// <summary>A store on disk that a test can "restart": flushed, reopened, and every meta cache forgotten.</summary>
public abstract class MetaFixture : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-meta-" + Guid.NewGuid().ToString("N"));

    protected MetaFixture()
    {
        Directory.CreateDirectory(_dir);
        TestState.Reset();
        World.CreateNew();
        Preferences.Store = new FilePreferences(StorePath);
        // A virtual call from a constructor: field initializers of derived classes have run by
        // now, but their constructor bodies have not.
        Register();
    }

    string StorePath => Path.Combine(_dir, "prefs.json");

    /// <summary>Configuration assets of the test, registered again after every restart.</summary>
    protected virtual void Register()
    {
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        Resources.Register("Configs/AnalyticsConfig", AnalyticsConfig.Create());
    }

    protected void Restart()
    {
        // Must come before the store is replaced, or unwritten changes would be lost with the old
        // one.
        Preferences.FlushIfDirty();
        Resources.Clear();
        ObjectConfig.ClearCache();
        Preferences.Store = new FilePreferences(StorePath);
        // Cleared before Register, so objects registered next do not meet state from the previous
        // run.
        ResetStatics();
        Register();
    }

    static void ResetStatics()
    {
        VariableTracker.Reset();
        SkinsManager.Reset();
        VisualManager.Reset();
    }

    public virtual void Dispose()
    {
        TestState.Reset();
        // A folder that is still in use must not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
