using System.Collections;
using System.Numerics;
using FarmFactory.Engine;

/// <summary>One yard of the row: its grid, animals, factory, upgrades, progress and locker.</summary>
public sealed class Level : Behaviour
{
    public GridOfNodes? gridOfNodes;
    public PathFinder? pathFinder;
    public AnimalsCreator? animalsCreator;
    public LevelProgress? levelProgress;
    public LevelLocker? levelLocker;
    public UpgradesManager? upgradesManager;
    public LevelFactory? factory;

    readonly float hideLevelDelay = 0.4f;

    /// <summary>Position in the row; names this yard's saved state. -1 outside a row.</summary>
    [NotCloned] int saveIndex = -1;
    [NotCloned] Routine? pendingHide;

    public int SaveIndex => saveIndex;

    protected override void OnCreated()
    {
        animalsCreator?.SetLevel(this);
        if (upgradesManager != null) upgradesManager.level = this;
        if (levelProgress != null && levelProgress.level == null) levelProgress.level = this;
    }

    /// <summary>Gives the yard its row index and restores what the player earned in it.</summary>
    public void AssignSaveIndex(int index)
    {
        saveIndex = index;
        if (levelLocker != null && FarmSave.LoadUnlocked(index)) levelLocker.Unlock();
        levelProgress?.RestoreSaved(index);
    }

    public void GenerateLevelGrid() => StartRoutine(GenerateGridRoutine());

    IEnumerator GenerateGridRoutine()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        gridOfNodes?.CreateGrid();
        animalsCreator?.PlaceRestoredAnimals();
    }

    public Vector3 GetGridRandomSpawnZoneNodePos() => GetRandomWalkableSpawnZoneNode()?.GetWorldPosition() ?? Vector3.Zero;

    /// <summary>
    /// A spawn-zone node picked uniformly among the walkable ones, or none. A zone that reaches under a fence or a
    /// prop holds blocked nodes too; sending an animal to one walks it into the obstacle or out over the fence.
    /// </summary>
    public Node? GetRandomWalkableSpawnZoneNode()
    {
        var nodes = gridOfNodes?.GetSpawnZoneNodes();
        if (nodes == null || nodes.Count == 0) return null;
        int free = 0;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].isWall) free++;
        if (free == 0) return null;
        int pick = GameRandom.Range(0, free);
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].isWall && pick-- == 0) return nodes[i];
        return null;
    }

    /// <summary>Fills <paramref name="result"/> with the path's points and returns it; nothing is allocated once the lists have grown.</summary>
    public List<Vector3> GetPathToPoint(Vector3 start, Vector3 finish, List<Vector3> result)
    {
        result.Clear();
        if (pathFinder == null) return result;
        pathNodes.Clear();
        if (!pathFinder.FindPath(start, finish, pathNodes)) { pathNodes.Clear(); return result; }
        foreach (var n in pathNodes) result.Add(n.GetWorldPosition());
        pathNodes.Clear();
        return result;
    }

    [NotCloned] readonly List<Node> pathNodes = new(64);

    public List<Vector3> GetPathToPoint(Vector3 start, Vector3 finish)
    {
        var result = new List<Vector3>();
        if (pathFinder == null) return result;
        var nodes = pathFinder.FindPath(start, finish);
        if (nodes == null) return result;
        foreach (var n in nodes) result.Add(n.GetWorldPosition());
        return result;
    }

    public void Show()
    {
        // A hide still pending from a quick switch away would otherwise blank the yard we came back to.
        if (pendingHide != null) { StopRoutine(pendingHide); pendingHide = null; }
        if (animalsCreator != null)
        {
            if (levelLocker != null && levelLocker.isLocked) animalsCreator.HideAnimals();
            else animalsCreator.ShowAnimals();
        }
        Object.SetActive(true);
    }

    public void Hide()
    {
        if (!Object.ActiveSelf || pendingHide != null) return;
        pendingHide = StartRoutine(HideRoutine());
    }

    IEnumerator HideRoutine()
    {
        yield return Wait.Seconds(hideLevelDelay);
        pendingHide = null;
        Object.SetActive(false);
    }

    public GridOfNodes? GetGridOfNodes() => gridOfNodes;
    public PathFinder? GetPathFinder() => pathFinder;
    public LevelFactory? GetFactory() => factory;
    public AnimalsCreator? GetAnimalsCreator() => animalsCreator;
    public LevelProgress? GetLevelProgress() => levelProgress;
    public LevelLocker? GetLevelLocker() => levelLocker;
    public UpgradesManager? GetUpgradesManager() => upgradesManager;
}
