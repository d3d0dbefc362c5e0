using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.SoundSystem;
using Utils.Callbacks;

namespace Core.Damagables;

/// <summary>Extra data that travels with a hit.</summary>
public interface IDamageParameter { }

/// <summary>The push a hit carries: a direction and its strength.</summary>
public sealed class RepulsionParameter : IDamageParameter
{
    public RepulsionParameter(Vector3 direction, float power)
    {
        Direction = direction;
        Power = power;
    }

    public Vector3 Direction { get; private set; }
    public float Power { get; private set; }

    // Weapons reuse one parameter per shooter so a steady fight allocates nothing; a receiver reads it during the hit.
    internal RepulsionParameter Set(Vector3 direction, float power)
    {
        Direction = direction;
        Power = power;
        return this;
    }
}

/// <summary>Reacts to each hit its damageable takes, before the HP changes.</summary>
public abstract class DamagablesEffect : Behaviour
{
    public abstract void TakeDamage(int count, Damageable.Team team, IDamageParameter[]? damageParameters);

    protected static RepulsionParameter? FirstRepulsion(IDamageParameter[]? parameters)
    {
        if (parameters == null) return null;
        foreach (var p in parameters)
            if (p is RepulsionParameter r) return r;
        return null;
    }
}

/// <summary>
/// Hit points and a team. Enabled damageables are listed by team in a class-wide registry that weapons pick their
/// targets from; hits pass through the object's damage effects, then change the HP with events, callbacks and sounds.
/// </summary>
public class Damageable : Behaviour
{
    public enum Team
    {
        Player = 0,
        Enemy = 1,
        Neitral = 2,
    }

    /// <summary>Designer-wired callbacks.</summary>
    public sealed class Events
    {
        public CallbackList OnDead = new();
        public CallbackList OnTakeDamage = new();
        public CallbackList OnHeal = new();
    }

    public const string EnemyKillsAnalyticsKey = "Enemy Kills";
    public const string EnemyHitSound = "EnemyHit";
    public const string EnemyDieSound = "EnemyDie";

    public Team _team;
    public bool _isImmortal;
    public int _maxHp = 1;
    public Events _events = new();

    public static event Action<Damageable>? OnCreate;
    public static event Action<Damageable>? OnDestroy;
    public static event Action<Damageable>? OnTakeDamageGlobal;

    [NotCloned] bool _isAlive;
    [NotCloned] int _hp;
    [NotCloned] DamagablesEffect[] _damagablesEffects = [];
    [NotCloned] bool _registered;
    [NotCloned] Vector3 _ragdollDir;

    // The registry belongs to the world the damageables live in: a new run starts with none.
    sealed class Registry
    {
        public readonly Dictionary<Team, List<Damageable>> ByTeam = new();
    }

    static Dictionary<Team, List<Damageable>>? _allDamagableByTeam => World.Current.TryGetService<Registry>()?.ByTeam;

    public event Action<int>? OnHPChange;
    public event Action<int>? MaxHPChanged;
    public event Action<int>? TakeDamage;
    public event Action<int>? OnHeal;
    public event Action? OnDeath;
    public event Action<Damageable>? OnDeathDamagable;

    /// <summary>Raised on each enemy killed, after the analytics counter has it.</summary>
    public static event Action? EnemyKilled;

    public Events DesignerEvents => _events;

    public virtual int MAXHp
    {
        get => _maxHp;
        set
        {
            int old = _maxHp;
            _maxHp = value;
            MaxHPChanged?.Invoke(value - old);
        }
    }

    public virtual int HP
    {
        get => _hp;
        set
        {
            if (value == _hp) return;
            int next = value > _maxHp ? _maxHp : _isImmortal ? _maxHp : value;
            if (next < 0) next = 0;
            int old = _hp;
            if (next < old)
            {
                TakeDamage?.Invoke(old - next);
                _events.OnTakeDamage.Invoke();
            }
            _hp = next;
            OnHPChange?.Invoke(next);
            // Once per change, a loss included.
            OnTakeDamageGlobal?.Invoke(this);
        }
    }

    public virtual Vector3 RagdollDir { get => _ragdollDir; set => _ragdollDir = value; }

    public virtual Team CurrentTeam
    {
        get => _team;
        set
        {
            if (value == _team) return;
            // Only a listed damageable moves between lists; a disabled one is listed under its team when enabled.
            if (_registered)
            {
                var map = Map();
                if (map.TryGetValue(_team, out var old)) old.Remove(this);
                ListOf(map, value).Add(this);
            }
            _team = value;
        }
    }

    public virtual bool IsImmortal { get => _isImmortal; set => _isImmortal = value; }

    /// <summary>Has HP left (not the engine's "is it gone?": that is <see cref="EngineObject.Alive"/>).</summary>
    public new virtual bool IsAlive => _isAlive;

    protected override void OnCreated()
    {
        _damagablesEffects = GetComponents<DamagablesEffect>().ToArray();
        ResetHP();
        OnAwake();
    }

    protected override void OnEnabled()
    {
        if (!_registered)
        {
            ListOf(Map(), _team).Add(this);
            _registered = true;
        }
        OnCreate?.Invoke(this);
        VariableTracker.BindKey(EnemyKillsAnalyticsKey);
    }

    protected override void OnDisabled()
    {
        if (_registered && _allDamagableByTeam != null && _allDamagableByTeam.TryGetValue(_team, out var list)) list.Remove(this);
        _registered = false;
        OnDestroy?.Invoke(this);
    }

    protected virtual void OnAwake() { }

    public virtual void DealDamage(int value, Team team, IDamageParameter[]? damageParameters)
    {
        if (IsImmortal) return;
        if (team != Team.Neitral && team == _team) return;
        if (CurrentTeam == Team.Enemy) SoundPlayer.PlaySoundFx(EnemyHitSound);
        foreach (var effect in _damagablesEffects)
            if (effect.IsAlive) effect.TakeDamage(value, team, damageParameters);

        HP -= value;
        if (HP != 0 || !_isAlive) return;

        if (CurrentTeam == Team.Enemy)
        {
            SoundPlayer.PlaySoundFx(EnemyDieSound);
            VariableTracker.AddValue(EnemyKillsAnalyticsKey, 1);
            EnemyKilled?.Invoke();
        }
        OnDeath?.Invoke();
        _events.OnDead.Invoke();
        OnDeathDamagable?.Invoke(this);
        _isAlive = false;
    }

    public virtual void Heal(int value, Team team)
    {
        // The dead stay dead: a heal would bring the HP up without bringing the damageable back.
        if (team != _team || !_isAlive) return;
        OnHeal?.Invoke(value);
        _events.OnHeal.Invoke();
        HP += value;
    }

    public virtual void ResetHP()
    {
        _isAlive = true;
        _hp = _maxHp;
    }

    public void ForceKill()
    {
        bool was = IsImmortal;
        IsImmortal = false;
        TryKill();
        IsImmortal = was;
    }

    public bool TryKill()
    {
        DealDamage(HP, Team.Neitral, null);
        return !IsImmortal;
    }

    public void SetImmortal(bool value) => IsImmortal = value;

    /// <summary>The damageables <paramref name="team"/> fights; the registry's own list (not a copy) except for <see cref="Team.Neitral"/>.</summary>
    public static List<Damageable>? GetAllEnemysOfTeam(Team team)
    {
        switch (team)
        {
            case Team.Player: return GetAll(Team.Enemy);
            case Team.Enemy: return GetAll(Team.Player);
            case Team.Neitral:
                {
                    var players = GetAll(Team.Player);
                    var enemies = GetAll(Team.Enemy);
                    var all = new List<Damageable>((players?.Count ?? 0) + (enemies?.Count ?? 0));
                    if (players != null) all.AddRange(players);
                    if (enemies != null) all.AddRange(enemies);
                    return all;
                }
            default: throw new ArgumentOutOfRangeException(nameof(team), team, null);
        }
    }

    public static List<Damageable>? GetAll(Team team)
        => _allDamagableByTeam != null && _allDamagableByTeam.TryGetValue(team, out var list) ? list : null;

    /// <summary>Forgets the registry and every class-wide subscriber (a new run in the same process).</summary>
    public static void ResetStatics()
    {
        _allDamagableByTeam?.Clear();
        OnCreate = null;
        OnDestroy = null;
        OnTakeDamageGlobal = null;
        EnemyKilled = null;
    }

    static Dictionary<Team, List<Damageable>> Map() => World.Current.GetService(static _ => new Registry()).ByTeam;

    static List<Damageable> ListOf(Dictionary<Team, List<Damageable>> map, Team team)
    {
        if (!map.TryGetValue(team, out var list))
        {
            list = new List<Damageable>();
            map[team] = list;
        }
        return list;
    }
}
