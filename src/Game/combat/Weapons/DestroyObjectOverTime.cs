using FarmFactory.Engine;

namespace Quarn;

/// <summary>Removes its object a set time after it appears: back to its pool if it came from one, else destroyed.</summary>
public class DestroyObjectOverTime : Behaviour, IPoolable
{
    public float _time = 1f;
    [NotCloned] bool _scheduled;

    protected override void OnStart() => Schedule();

    void Schedule()
    {
        if (_scheduled) return;
        _scheduled = true;
        TemplatePool.For(World.Current).Release(Object, _time);
    }

    void IPoolable.OnTakenFromPool() => Schedule();

    void IPoolable.OnReturnedToPool() => _scheduled = false;
}
