/*
 * Passes each preference call on to one in-memory store and leaves only Flush virtual, so a
 * subclass can record or fail a write without writing the rest again. The dirty flag is read from
 * Inner, so an override that wants the write to count must flush Inner itself.
 */
namespace FarmFactory.Engine.Tests.Platform;

/// <summary>A memory store for tests that want to watch or break its writes: override <see cref="Flush"/>.</summary>
abstract class ForwardingPreferences : IPreferences
{
    protected readonly MemoryPreferences Inner = new();

    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => Inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Inner.SetInt(key, value);
    public void SetFloat(string key, float value) => Inner.SetFloat(key, value);
    public void SetString(string key, string value) => Inner.SetString(key, value);
    public bool HasKey(string key) => Inner.HasKey(key);
    public void DeleteKey(string key) => Inner.DeleteKey(key);
    public void DeleteAll() => Inner.DeleteAll();
    public bool IsDirty => Inner.IsDirty;
    public virtual void Flush() => Inner.Flush();
}
