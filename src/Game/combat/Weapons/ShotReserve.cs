using FarmFactory.Engine;

namespace Quarn.Weapons;

/// <summary>
/// Keeps the world's template pool large enough for the weapons in use. Free copies exist only because that many
/// were out at once, so a pool that destroys what it cannot keep would clone them again at the next volley: a crowd
/// of casters firing together would make and destroy copies all fight long. Each weapon claims the copies its shots
/// and hit effects can have out at once; the pool keeps the largest claim on a template (never below its own setting).
/// </summary>
public sealed class ShotReserve
{
    readonly TemplatePool _pool;
    int _baseCapacity;
    int _lastSet = -1;
    readonly Dictionary<SceneObject, int> _claims = new(ReferenceEqualityComparer.Instance);

    ShotReserve(World world) => _pool = TemplatePool.For(world);

    public static ShotReserve For(World world) => world.GetService(static w => new ShotReserve(w));

    public void Claim(SceneObject template, int copies)
    {
        if (copies <= 0) return;
        _claims[template] = _claims.GetValueOrDefault(template) + copies;
        Apply();
    }

    public void Release(SceneObject template, int copies)
    {
        if (copies <= 0 || !_claims.TryGetValue(template, out int n)) return;
        if (n <= copies) _claims.Remove(template);
        else _claims[template] = n - copies;
        Apply();
    }

    void Apply()
    {
        // A capacity someone else set since (the scene's own choice) becomes the floor the claims raise.
        if (_pool.Capacity != _lastSet) _baseCapacity = _pool.Capacity;
        int most = 0;
        foreach (var n in _claims.Values) most = Math.Max(most, n);
        _pool.Capacity = _lastSet = Math.Max(_baseCapacity, most);
    }

    /// <summary>Copies one weapon can have out at once: one per shot delay of their life, and the one being made.</summary>
    public static int CopiesFor(float lifetime, float shotDelay)
    {
        if (!(lifetime > 0f) || float.IsInfinity(lifetime)) return 1;
        return (int)MathF.Ceiling(lifetime / MathF.Max(shotDelay, 0.02f)) + 1;
    }
}
