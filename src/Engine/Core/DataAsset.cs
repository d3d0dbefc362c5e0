namespace FarmFactory.Engine;

/// <summary>
/// Designer data that lives outside scenes (configs, item data, currencies, events).
/// Instantiating a scene object never copies the assets it points at.
/// </summary>
public abstract class DataAsset : EngineObject
{
    public static T Create<T>(string? name = null) where T : DataAsset, new()
    {
        var asset = new T();
        asset.Name = name ?? typeof(T).Name;
        asset.OnCreated();
        return asset;
    }

    /// <summary>Runs once when the asset is made through <see cref="Create{T}"/> or loaded by the resources.</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void OnDestroyed() { }
}
