using System.Numerics;
using Core.Game;
using FarmFactory.Engine;
using Main.Levels;
using Main.Saving;
using Misc.Enemies;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Quarn.Weapons;

namespace FarmFactory.Content.Arena;

/// <summary>What a level shows first, so its lesson can point at it.</summary>
public enum LessonTarget { None, Heal, Runner, Gem, Caster, Coin, Barrel }

/// <summary>
/// One idea a level brings: a line for its start card and the thing to point at in play, the first time the level is
/// played (remembered under <see cref="SeenPrefix"/> plus the level's name).
/// </summary>
public readonly record struct Lesson(string Line, LessonTarget Target);

public static class ArenaLessons
{
    public const string SeenPrefix = "Arena.Lesson.";

    /// <summary>The lesson of the level named <paramref name="level"/>; null for a level that brings nothing new.</summary>
    public static Lesson? For(string? level) => level switch
    {
        "First Steps" => new("Green hearts heal you; every coin is yours to keep.", LessonTarget.Heal),
        "Corner" => new("Your pebbles fly at the nearest enemy by themselves: keep moving!", LessonTarget.Runner),
        "Islands" => new("Walk over gems: they make spells, the dots show what the next needs.", LessonTarget.Gem),
        "Zigzag" => new("Purple casters throw from afar; blue pads fling you across.", LessonTarget.Caster),
        "Sky Run" => new("The track runs by itself: steer for the coins and stay on it.", LessonTarget.Coin),
        "Ring" => new("Shoot a red barrel to blast whoever stands by it; the tower falls last.", LessonTarget.Barrel),
        _ => null,
    };

    /// <summary>
    /// The start card's words for a level: its goal, its lesson, and on the first level the controls.
    /// </summary>
    public static string StartText(string? level, bool fight, bool first)
    {
        var text = fight ? "Defeat every enemy." : "Walk to the golden pad.";
        if (For(level) is { } lesson) text += "\n" + lesson.Line;
        if (first) text += "\n" + ArenaControls.Keys;
        return text;
    }

    /// <summary>Where the first <paramref name="target"/> of the level being played stands, if it has one.</summary>
    public static Transform? Find(LessonTarget target, Transform level, Transform? track)
    {
        switch (target)
        {
            case LessonTarget.Heal:
                foreach (var p in level.Object.GetComponentsInChildren<PowerUp>())
                    if (p.kind == PowerUpKind.Heal) return p.Transform;
                return null;
            case LessonTarget.Runner:
            case LessonTarget.Caster:
                bool melee = target == LessonTarget.Runner;
                foreach (var e in ArenaBattle.Current?.Enemies ?? [])
                    if (e.IsAlive && !e.IsDeadProgress && (e.GetComponent<CloseCombatEnemy>() != null) == melee && e.GetComponent<AIFollowPlayer>() != null)
                        return e.Transform;
                return null;
            case LessonTarget.Gem:
                foreach (var p in SpellPickup.Active)
                    if (!p.IsTaken && p.Transform.Parent == level) return p.Transform;
                foreach (var c in PickupCrate.Active)
                    if (c.Transform.Parent == level) return c.Transform;
                return null;
            case LessonTarget.Coin:
                var coins = (track ?? level).Object.GetComponentsInChildren<CoinPickup>();
                return coins.Count > 0 ? coins[0].Transform : null;
            case LessonTarget.Barrel:
                var barrels = level.Object.GetComponentsInChildren<ExplosiveBarrel>();
                return barrels.Count > 0 ? barrels[0].Transform : null;
            default:
                return null;
        }
    }
}

/// <summary>
/// Points at a level's new thing the first time the level is played: a bobbing arrow above it until the player
/// comes near, the thing is gone, or a few seconds have passed.
/// </summary>
public sealed class LessonPointer : Behaviour
{
    public float showSeconds = 8f;
    public float nearEnough = 1.2f;
    public Transform? track;

    [NotCloned] readonly EventDisposal _dispose = new();
    [NotCloned] SceneObject? _arrow;
    [NotCloned] Transform? _target;
    [NotCloned] float _left;
    [NotCloned] float _t;

    /// <summary>What the arrow points at now, if it shows.</summary>
    public Transform? Target => _target;

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add(GameStatesEM.StartGame, OnGameStarted));
        _dispose.Add(EventManager.Add(GameStatesEM.EndGame, Hide));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    void OnGameStarted()
    {
        Hide();
        var name = LevelManager.CurrentLevelData?.Name;
        if (ArenaLessons.For(name) is not { Target: not LessonTarget.None } lesson) return;
        string key = ArenaLessons.SeenPrefix + name;
        if (SaveSystem.Load(key, 0) != 0) return;
        SaveSystem.Save(key, 1);
        var level = ArenaLevel.Current?.Transform;
        var target = level != null || track != null ? ArenaLessons.Find(lesson.Target, level ?? track!, track) : null;
        if (target == null) return;
        _target = target;
        _left = showSeconds;
        Arrow().SetActive(true);
    }

    void Hide()
    {
        _target = null;
        if (_arrow != null && _arrow.IsAlive) _arrow.SetActive(false);
    }

    SceneObject Arrow()
    {
        if (_arrow != null && _arrow.IsAlive) return _arrow;
        _arrow = new SceneObject("LessonArrow");
        var cone = ArenaLevels.Child(_arrow.Transform, "Cone", Vector3.Zero);
        cone.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var mesh = cone.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cone;
        mesh.Color = Color.FromHex("#FFE14D");
        mesh.Unlit = true;
        mesh.MeshScale = new Vector3(0.55f, 0.7f, 0.55f);
        var stem = ArenaLevels.Child(_arrow.Transform, "Stem", new Vector3(0f, 0.6f, 0f));
        var stemMesh = stem.AddComponent<MeshRenderer>();
        stemMesh.Shape = PrimitiveShape.Cylinder;
        stemMesh.Color = Color.FromHex("#FFE14D");
        stemMesh.Unlit = true;
        stemMesh.MeshScale = new Vector3(0.22f, 0.6f, 0.22f);
        return _arrow;
    }

    protected override void OnTick()
    {
        if (_target == null) return;
        float dt = Time.DeltaTime;
        _left -= dt;
        _t += dt;
        var player = Main.Player.Player.Instance;
        bool gone = !_target.IsAlive || !_target.Object.ActiveInHierarchy
            || (_target.Object.GetComponent<Enemy>() is { IsDeadProgress: true })
            || (_target.Object.GetComponent<SpellPickup>() is { IsTaken: true });
        bool near = player != null && Vector2.Distance(new Vector2(player.Transform.Position.X, player.Transform.Position.Z),
            new Vector2(_target.Position.X, _target.Position.Z)) < nearEnough;
        if (gone || near || _left <= 0f)
        {
            Hide();
            return;
        }
        float height = _target.Object.GetComponent<Enemy>() != null ? 3.3f : 1.9f;
        _arrow!.Transform.Position = _target.Position + new Vector3(0f, height + 0.25f * MathF.Sin(_t * 5f), 0f);
    }
}
