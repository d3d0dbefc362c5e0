using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.Saving;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The farm's reward curve. Measures what production pays a minute and turns it into a step of round figures;
/// daily rewards and quests pay their stated coins times the step, and looks and boosts ask their stated price
/// times it, so a reward stays worth opening and a look stays worth saving for at every stage. The step climbs as
/// soon as the pace reaches the next one and falls back only when the pace drops well below its own, so prices
/// do not flicker as the factories' bursts come and go; it is saved for the next start.
/// </summary>
public sealed class FarmEconomy : Behaviour
{
    public const string StepKey = FarmSave.Prefix + "rewardStep";
    /// <summary>Production a minute that the stated rewards and prices are written for (the first yard's pace).</summary>
    public const double BaseRatePerMinute = 400;
    /// <summary>The measured window: long enough to ride out the factory's bursts as yards change.</summary>
    public const float WindowSeconds = 120f;
    const float BucketSeconds = 5f;
    const int Buckets = (int)(WindowSeconds / BucketSeconds);

    /// <summary>The steps a reward's multiplier climbs by: round figures a player can follow.</summary>
    public static ReadOnlySpan<float> Steps => [1f, 1.5f, 2f, 3f, 4f, 5f, 6f, 8f, 10f, 12f, 15f, 20f, 25f, 30f, 40f, 50f, 60f, 80f, 100f];

    [NotCloned] readonly float[] _buckets = new float[Buckets];
    [NotCloned] float _elapsed, _bucketClock;
    [NotCloned] int _bucket;
    [NotCloned] Currency? _coins;
    [NotCloned] float _step = 1f;

    /// <summary>Coins production (not rewards) paid this run.</summary>
    public double ProductionCoins { get; private set; }

    /// <summary>Coins rewards paid this run, daily, quests and away together.</summary>
    public double RewardCoins { get; private set; }

    /// <summary>Below this share of the current step's pace the step falls back.</summary>
    public const double FallBackShare = 0.8;

    /// <summary>The current multiplier of rewards and prices, 1 at the start.</summary>
    public float Step => _step;

    /// <summary>Production coins a minute over the last <see cref="WindowSeconds"/> of play (over what has been played when less).</summary>
    public double ProductionPerMinute
    {
        get
        {
            float span = MathF.Min(_elapsed, (Buckets - 1) * BucketSeconds + _bucketClock);
            if (span < BucketSeconds) return 0;
            double sum = 0;
            for (int i = 0; i < _buckets.Length; i++) sum += _buckets[i];
            return sum / span * 60.0;
        }
    }

    /// <summary>The step a production of <paramref name="perMinute"/> earns: the largest step at or under its ratio to the base pace.</summary>
    public static float StepFor(double perMinute)
    {
        double ratio = perMinute / BaseRatePerMinute;
        float step = Steps[0];
        foreach (float s in Steps)
            if (s <= ratio) step = s;
        return step;
    }

    /// <summary>A stated amount at <paramref name="step"/>, rounded to a figure that reads well (to 5, 50 or 500).</summary>
    public static int Scaled(int count, float step)
    {
        if (count <= 0 || step <= 1f) return Math.Max(0, count);
        double v = count * (double)step;
        double unit = v < 1_000 ? 5 : v < 10_000 ? 50 : 500;
        return (int)Math.Min(int.MaxValue, Math.Round(v / unit) * unit);
    }

    protected override void OnStart()
    {
        float saved = SaveSystem.Load(StepKey, 1f);
        // A hand-edited or damaged figure falls back to the start of the curve.
        _step = float.IsFinite(saved) && saved >= 1f && saved <= Steps[^1] ? saved : 1f;
    }

    protected override void OnEnabled() => Hook();

    protected override void OnDisabled()
    {
        if (_coins == null) return;
        _coins.CountChanged -= OnCoins;
        _coins.RewardPaid -= OnReward;
        _coins.RewardScale = null;
        _coins.PriceScale = null;
        _coins = null;
    }

    void Hook()
    {
        if (_coins != null) return;
        var coins = FarmGame.Instance?.currency;
        if (coins == null) return;
        _coins = coins;
        coins.CountChanged += OnCoins;
        coins.RewardPaid += OnReward;
        coins.RewardScale = ScaleCount;
        coins.PriceScale = ScaleCount;
    }

    int ScaleCount(int count) => Scaled(count, _step);

    // A reward comes in as a count change first and is named a reward right after: both land in the same bucket.
    void OnCoins(int delta)
    {
        if (delta <= 0) return;
        _buckets[_bucket] += delta;
        ProductionCoins += delta;
    }

    void OnReward(int amount)
    {
        _buckets[_bucket] -= amount;
        ProductionCoins -= amount;
        RewardCoins += amount;
    }

    protected override void OnTick()
    {
        Hook();
        float dt = Time.DeltaTime;
        _elapsed += dt;
        _bucketClock += dt;
        while (_bucketClock >= BucketSeconds)
        {
            _bucketClock -= BucketSeconds;
            _bucket = (_bucket + 1) % Buckets;
            _buckets[_bucket] = 0f;
            // Judged once a full window has been seen, so a start's first burst does not count as a pace.
            if (_elapsed >= WindowSeconds) Follow(ProductionPerMinute);
        }
    }

    void Follow(double perMinute)
    {
        float step = Next(_step, perMinute);
        if (step == _step) return;
        _step = step;
        SaveSystem.Save(StepKey, step);
    }

    /// <summary>
    /// The step after <paramref name="current"/> at a pace of <paramref name="perMinute"/>: up at once; down only below
    /// <see cref="FallBackShare"/> of the current step's pace, and then to the highest step that pace would hold.
    /// </summary>
    public static float Next(float current, double perMinute)
    {
        float step = StepFor(perMinute);
        if (step > current) return step;
        if (step < current && perMinute < current * BaseRatePerMinute * FallBackShare) return MathF.Max(step, StepFor(perMinute / FallBackShare));
        return current;
    }
}
