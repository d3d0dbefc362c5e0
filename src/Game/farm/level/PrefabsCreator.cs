/*
 * Copies template objects into the current world, either as they are or under a parent and then
 * moved to a given position. The most recently created instance is reachable through a static
 * property until it is destroyed.
 */
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Scene instantiator holding the animal and blast templates.</summary>
public sealed class PrefabsCreator : Behaviour
{
    public static PrefabsCreator? Instance { get; private set; }

    public Chicken? chicken;
    public Cow? cow;
    public Sheep? sheep;
    public SceneObject? explosiveFX;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // A newer instance may have taken over the reference by now, so only the one still
        // registered clears it.
        if (Instance == this) Instance = null;
    }

    public SceneObject CreatePrefab(SceneObject template) => World.Current.Instantiate(template);

    public SceneObject CreatePrefabInPos(SceneObject template, Vector3 position, Transform? parent)
    {
        var obj = World.Current.Instantiate(template, parent);
        // Set once the copy already hangs under its parent.
        obj.Transform.Position = position;
        return obj;
    }

    public T CreatePrefab<T>(T template) where T : Component => World.Current.Instantiate(template);

    public T CreatePrefabInPos<T>(T template, Vector3 position, Transform? parent) where T : Component
    {
        var c = World.Current.Instantiate(template, parent);
        c.Transform.Position = position;
        return c;
    }
}
