using FarmFactory.Engine;

/// <summary>Root singleton that survives scene loads. A second handler (a reloaded scene) removes its own object.</summary>
public class MainHandler : Behaviour
{
    public static MainHandler? Instance { get; private set; }

    protected override void OnCreated()
    {
        if (Instance == this) return;
        if (Instance == null || !Instance.IsAlive)
        {
            Instance = this;
            World.Current.KeepAcrossSceneLoads(Object);
            return;
        }
        Destroy(Object);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>For hosts that start a new world in the same process.</summary>
    public static void ResetInstance() => Instance = null;
}

/// <summary>Marks settings classes; no members.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class SetSettings : Attribute { }
