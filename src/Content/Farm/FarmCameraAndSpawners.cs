using FarmFactory.Engine;
using Main;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The template's follow component on the farm camera (switched off and on around each glide between yards) and
/// the auto spawners that keep the current yard topped up with young of the kinds it keeps.
/// </summary>
public static class FarmCameraAndSpawners
{
    /// <summary>Seconds between top-ups, and young kept alive per kind: a trickle next to what taps bring.</summary>
    public const float SpawnDelay = 15f;
    public const int YoungPerKind = 2;

    /// <summary>Runs after the farm has built its scene. Safe to call once per run.</summary>
    /// <summary>Adds the camera follow and the spawners to the farm scene built before.</summary>
    public static void BuildScene(Scene scene)
    {
        var world = World.Current;
        var camera = world.FindObjectOfType<CameraManager>();
        if (camera != null && camera.followTarget == null)
        {
            var follow = camera.Object.AddComponent<FollowTarget>();
            follow.MoveType = MoveType.ZX;
            camera.followTarget = follow;
        }

        var prefabs = world.FindObjectOfType<PrefabsCreator>();
        if (prefabs == null) return;
        var manager = new SceneObject("AutoSpawners").AddComponent<AutoSpawnersManager>();
        manager.autoSpawners.Clear();
        Add(manager, "Young chickens", prefabs.chicken?.Object);
        Add(manager, "Young sheep", prefabs.sheep?.Object);
        Add(manager, "Young cows", prefabs.cow?.Object);
    }

    static void Add(AutoSpawnersManager manager, string header, SceneObject? template)
    {
        if (template == null) return;
        manager.autoSpawners.Add(new AutoSpawnersManager.AutoSpawner
        {
            Header = header,
            prefab = template,
            maxSpawnCount = YoungPerKind,
            currentSpawnCount = 0,
            spawnDelay = SpawnDelay,
            onlyIntoYardsWithKind = true,
        });
    }
}
