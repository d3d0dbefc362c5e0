using System.Text.Json.Serialization;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;

namespace Main.Meta.Upgrades;

/// <summary>One level of an upgrade ladder; buying it takes nothing by itself, the holders read its values.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(ValueUpgrade), nameof(ValueUpgrade))]
public abstract class Upgrade : IReward
{
    public virtual void TakeReward() { }
}

/// <summary>A level that carries one number (a multiplier, a duration).</summary>
public sealed class ValueUpgrade : Upgrade
{
    public float Value = 1f;

    public ValueUpgrade() { }

    public ValueUpgrade(float value) => Value = value;
}

/// <summary>A ladder entry: its level and what it costs.</summary>
public sealed class UpgradableProduct : ProductBase<Upgrade, IPrice>
{
    public UpgradableProduct() : base(new Free()) { }

    public UpgradableProduct(IPrice price, Upgrade upgrade) : base(price, upgrade) { }
}

public interface IUpgradeHolder
{
    Upgrade[] Upgrades { get; }
    bool IsLoopedUpgrades { get; set; }
    int CurrentUpgradeIndex { get; set; }
    Upgrade? CurrentUpgrade { get; }
    event Action<Upgrade>? Upgraded;
    UpgradeContainer<T> GetContainer<T>() where T : Upgrade;
}

/// <summary>Where a ladder's level goes when it is written: looped ladders wrap, others stop at the ends.</summary>
public static class UpgradeIndex
{
    /// <summary>
    /// Looped: <c>Repeat(v, count - 1)</c>, so buying the last entry returns to 0; a ladder of one entry stays on it.
    /// Not looped: clamped to 0 .. count - 1.
    /// </summary>
    public static int Next(int value, int count, bool looped)
    {
        if (count <= 0) throw new InvalidOperationException("An upgrade ladder has no entries");
        if (looped && count > 1) return Repeat(value, count - 1);
        return Math.Clamp(value, 0, count - 1);
    }

    public static int Repeat(int value, int length) => ((value % length) + length) % length;
}

/// <summary>A ladder of levels on a scene object; its level lives in memory only.</summary>
public class MonoUpgrades : Behaviour, IUpgradeHolder
{
    int _currentUpgradeIndex;

    public Upgrade[] Upgrades { get; set; } = [];

    public bool IsLoopedUpgrades { get; set; }

    public event Action<Upgrade>? Upgraded;

    public int CurrentUpgradeIndex
    {
        get => _currentUpgradeIndex;
        set
        {
            _currentUpgradeIndex = UpgradeIndex.Next(value, Upgrades.Length, IsLoopedUpgrades);
            Upgraded?.Invoke(Upgrades[_currentUpgradeIndex]);
        }
    }

    public Upgrade? CurrentUpgrade => _currentUpgradeIndex < Upgrades.Length ? Upgrades[_currentUpgradeIndex] : null;

    public UpgradeContainer<T> GetContainer<T>() where T : Upgrade => new(this);
}

/// <summary>A ladder of levels of one kind in plain code.</summary>
public class Upgrades<T> : IUpgradeHolder where T : Upgrade
{
    int _currentUpgradeIndex;

    public Upgrades(T[] upgrades, int currentUpgrade, bool isLoopedUpgrades)
    {
        Array = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _currentUpgradeIndex = currentUpgrade;
        IsLoopedUpgrades = isLoopedUpgrades;
    }

    public T[] Array { get; }

    public bool IsLoopedUpgrades { get; set; }

    public event Action<T>? Upgraded;

    event Action<Upgrade>? IUpgradeHolder.Upgraded
    {
        add => _untyped += value;
        remove => _untyped -= value;
    }

    Action<Upgrade>? _untyped;

    Upgrade[] IUpgradeHolder.Upgrades => Array;

    public int CurrentUpgradeIndex
    {
        get => _currentUpgradeIndex;
        set
        {
            _currentUpgradeIndex = UpgradeIndex.Next(value, Array.Length, IsLoopedUpgrades);
            var upgrade = Array[_currentUpgradeIndex];
            Upgraded?.Invoke(upgrade);
            _untyped?.Invoke(upgrade);
        }
    }

    public T? CurrentUpgrade => _currentUpgradeIndex >= 0 && _currentUpgradeIndex < Array.Length ? Array[_currentUpgradeIndex] : null;

    Upgrade? IUpgradeHolder.CurrentUpgrade => CurrentUpgrade;

    public UpgradeContainer<T1> GetContainer<T1>() where T1 : Upgrade => throw new NotImplementedException();
}

/// <summary>
/// A typed view of another holder. The holder's event reaches it through a weak link, so a container that nobody
/// keeps is collected and its link dropped at the holder's next raise; <see cref="Dispose"/> drops it at once.
/// </summary>
public sealed class UpgradeContainer<T> : IUpgradeHolder, IDisposable where T : Upgrade
{
    sealed class Link
    {
        readonly WeakReference<UpgradeContainer<T>> _target;
        readonly IUpgradeHolder _holder;

        public Link(UpgradeContainer<T> target, IUpgradeHolder holder)
        {
            _target = new WeakReference<UpgradeContainer<T>>(target);
            _holder = holder;
            holder.Upgraded += Forward;
        }

        public void Forward(Upgrade upgrade)
        {
            if (_target.TryGetTarget(out var container)) container.OnHolderUpgraded(upgrade);
            else Drop();
        }

        public void Drop() => _holder.Upgraded -= Forward;
    }

    readonly IUpgradeHolder _holder;
    Link? _link;

    public UpgradeContainer(IUpgradeHolder holder)
    {
        _holder = holder ?? throw new ArgumentNullException(nameof(holder));
        var all = holder.Upgrades;
        Upgrades = new T[all.Length];
        for (int i = 0; i < all.Length; i++)
            Upgrades[i] = all[i] as T ?? throw new ArgumentException($"Upgrade {i} of the holder is a {all[i]?.GetType().Name ?? "null"}, not a {typeof(T).Name}", nameof(holder));
        IsLoopedUpgrades = holder.IsLoopedUpgrades;
        _link = new Link(this, holder);
    }

    public T[] Upgrades { get; }

    public bool IsLoopedUpgrades { get; set; }

    public event Action<T>? Upgraded;

    public int CurrentUpgradeIndex
    {
        get => _holder.CurrentUpgradeIndex;
        set => _holder.CurrentUpgradeIndex = value;
    }

    public T? CurrentUpgrade => _holder.CurrentUpgrade as T;

    Upgrade[] IUpgradeHolder.Upgrades => _holder.Upgrades;

    Upgrade? IUpgradeHolder.CurrentUpgrade => _holder.CurrentUpgrade;

    event Action<Upgrade>? IUpgradeHolder.Upgraded
    {
        add => _holder.Upgraded += value;
        remove => _holder.Upgraded -= value;
    }

    UpgradeContainer<T1> IUpgradeHolder.GetContainer<T1>() => _holder.GetContainer<T1>();

    void OnHolderUpgraded(Upgrade upgrade)
    {
        if (upgrade is T typed) Upgraded?.Invoke(typed);
    }

    public void Dispose()
    {
        _link?.Drop();
        _link = null;
    }
}
