using BenchmarkDotNet.Attributes;
using Configuration;
using FarmFactory.Engine;
using Main.Saving;

namespace FarmFactory.Bench;

/// <summary>
/// One save-system write as a frame makes it: Save, then the end-of-frame flush of the preferences file
/// (atomic write of the whole store). Writes per second = 1 / (mean in s).
/// </summary>
[MemoryDiagnoser]
public class SaveSystemBench
{
    string _dir = "";
    int _value;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ff-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Log.ConsoleEnabled = false;
        Resources.Clear();
        ObjectConfig.ClearCache();
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        Preferences.Store = new FilePreferences(Path.Combine(_dir, DataPaths.PreferencesFileName));
        // A store of a played game's size, so the flush writes a realistic file.
        for (int i = 0; i < 50; i++)
            SaveSystem.Save("Bench.Key" + i, i);
        Preferences.FlushIfDirty();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Preferences.Reset();
        Resources.Clear();
        ObjectConfig.ClearCache();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public void SaveIntAndFlush()
    {
        SaveSystem.Save("Currency.Coins", ++_value);
        Preferences.FlushIfDirty();
    }
}
