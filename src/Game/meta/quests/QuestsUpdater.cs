using FarmFactory.Engine;

namespace Main.Meta.Quests;

/// <summary>
/// Ticks the quests every <see cref="QuestsConfig.UpdateQuestsTime"/> seconds of game time, from its own object that
/// survives scene loads. Each tick passes exactly the game time since the last one, at any frame rate.
/// </summary>
public sealed class QuestsUpdater : Behaviour
{
    public const string ObjectName = "Quests Updater";

    [NotCloned] float _sinceTick;

    /// <summary>The start-up hook: makes the updater when quests are on, once per world.</summary>
    public static QuestsUpdater? CreateUpdater()
    {
        if (!MetaGameConfig.Instance.EnableQuests) return null;
        if (World.Current.FindObjectOfType<QuestsUpdater>() is { IsAlive: true } existing) return existing;
        var o = new SceneObject(ObjectName);
        World.Current.KeepAcrossSceneLoads(o);
        return o.AddComponent<QuestsUpdater>();
    }

    // Counting restarts when enabled: a disabled stretch is not in-game time of the quests.
    protected override void OnEnabled() => _sinceTick = 0f;

    protected override void OnTick()
    {
        _sinceTick += Time.DeltaTime;
        float interval = QuestsConfig.Instance.UpdateQuestsTime;
        if (_sinceTick < interval) return;
        float dt = _sinceTick;
        _sinceTick = 0f;
        QuestManager.Tick(dt);
    }
}
