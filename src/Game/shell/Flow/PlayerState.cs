using System.Globalization;
using FarmFactory.Engine;
using Main.Levels;
using Main.Levels.Data;
using Main.Saving;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace Main.Player
{
    /// <summary>The player character's root component.</summary>
    public class Player : Behaviour
    {
        public static Player? Instance { get; private set; }

        /// <summary>The player's health, once the damage kit gives it one.</summary>
        public Behaviour? Damageable { get; set; }

        protected override void OnEnabled() => Instance = this;

        protected override void OnDestroyed()
        {
            if (Instance == this) Instance = null;
        }

        public static void ResetStatics() => Instance = null;
    }

    /// <summary>Games played and won, kept as invariant-culture text in the save.</summary>
    public static class PlayerStats
    {
        public static double PlaysCount
        {
            get => Read("PlaysCount");
            set => SaveSystem.Save("PlaysCount", value.ToString(CultureInfo.InvariantCulture));
        }

        public static double WinsCount
        {
            get => Read("WinsCount");
            set => SaveSystem.Save("WinsCount", value.ToString(CultureInfo.InvariantCulture));
        }

        // A value that is not a count reads as none played rather than stopping the game.
        static double Read(string key) => SaveSystem.LoadCounter(key, 0d);
    }
}

namespace Main.Player.Configuration
{
    [Serializable]
    public sealed class PlayerParameters
    {
        public bool godMode;
    }
}

/// <summary>Small persistent values shared by the template's screens.</summary>
public static class GlobalParameters
{
    public static int SkinID
    {
        get => SaveSystem.Load("SkinIDG", 0);
        set => SaveSystem.Save("SkinIDG", value);
    }

    public static double DoubleLevelNumber
    {
        get => SaveSystem.LoadCounter("LEVELNUM", 1d);
        set => SaveSystem.Save("LEVELNUM", value.ToString(CultureInfo.InvariantCulture));
    }

    public static int AttemptCount
    {
        get => SaveSystem.Load(AttemptKey, 0);
        set => SaveSystem.Save(AttemptKey, value);
    }

    static string AttemptKey => string.Format(CultureInfo.InvariantCulture, "ATTEMPT_COUNT_{0}", LevelManager.CurrentLevelIndex);
}

/// <summary>Hands the player to the level generators and lets the camera watch it fall when a game fails.</summary>
public sealed class PlayerLogic : Behaviour
{
    public static PlayerLogic? Instance { get; private set; }

    [NotCloned] readonly EventDisposal disp = new();

    protected override void OnCreated()
    {
        Instance = this;
        disp.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, _ => EventManager.Invoke(MainEnumEvent.GeneratePlayer)));
        disp.Add(EventManager.Add(MainEnumEvent.GeneratePlayer, () => EventManager.Invoke(GenerateEnumEM.SetPlayer, Main.Player.Player.Instance)));
        disp.Add(EventManager.Add(GameStatesEM.OnFail, OnFail));
    }

    static void OnFail()
    {
        var player = Main.Player.Player.Instance;
        if (player != null && player.IsAlive) CameraManager.Instance?.SetTarget(player.Transform);
    }

    protected override void OnDestroyed()
    {
        disp.Dispose();
        if (Instance == this) Instance = null;
    }

    public static void ResetStatics() => Instance = null;
}
