using BenchmarkDotNet.Attributes;
using Ostra.EventManager;

namespace FarmFactory.Bench;

/// <summary>
/// Raising one typed event on the bus with 10 subscribers. Raises per millisecond = 1 / (mean in ms); the
/// operations-per-invoke setting makes the reported time that of a single raise.
/// </summary>
[MemoryDiagnoser]
public class EventBusBench
{
    const string Key = "Bench.Score";
    const int Subscribers = 10;
    const int Raises = 1000;
    int _sum;

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        for (int i = 0; i < Subscribers; i++)
            EventManager.Add<int>(Key, v => _sum += v);
    }

    [GlobalCleanup]
    public void Cleanup() => EventManager.ClearAll();

    [Benchmark(OperationsPerInvoke = Raises)]
    public int RaiseTypedEvent()
    {
        for (int i = 0; i < Raises; i++)
            EventManager.Invoke(Key, i);
        return _sum;
    }
}
