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
    /// <summary>How far from the factory's entrance a thrown-out animal may land.</summary>
    public float throwLandingRadius = 2.6f;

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

    /// <summary>
    /// Where thrown-out animals land: the free nodes outside the spawn zones within <see cref="throwLandingRadius"/>
    /// of the factory's entrance that have a path to it (or the nearest such nodes when none is that close). Any
    /// node outside the pen put them behind the building, beside the windmill or on the far side of the yard, and
    /// the arc there crossed the roof. Empty until the grid exists; built once.
    /// </summary>
    public List<Node> GetThrowLandingNodes()
    {
        if (landingNodesReady) return landingNodes;
        var grid = gridOfNodes;
        if (grid?.nodeArray == null) return landingNodes;
        landingNodesReady = true;
        var outside = grid.GetNoZoneNodes();
        var entrance = factory?.GetEntranceTrigger();
        if (entrance == null)
        {
            landingNodes.AddRange(outside);
            return landingNodes;
        }
        var goal = entrance.Transform.Position;
        var entranceNode = grid.GetNodeFromWorldPosition(goal, true);
        var path = new List<Node>();
        var reachable = new List<Node>();
        foreach (var node in outside)
            if (node == entranceNode || (pathFinder != null && pathFinder.FindPath(node.GetWorldPosition(), goal, path))) reachable.Add(node);
        // A mouth no path reaches still takes them: they walk straight in from the nodes nearest to it.
        var candidates = reachable.Count > 0 ? reachable : outside;
        float nearest = float.MaxValue;
        foreach (var node in candidates) nearest = MathF.Min(nearest, FlatDistance(node.GetWorldPosition(), goal));
        float reach = MathF.Max(throwLandingRadius, nearest + grid.nodeDiameter);
        foreach (var node in candidates)
            if (FlatDistance(node.GetWorldPosition(), goal) <= reach) landingNodes.Add(node);
        return landingNodes;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [NotCloned] readonly List<Node> landingNodes = new();
    [NotCloned] bool landingNodesReady;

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
        SendLeaversIn();
        Object.SetActive(false);
    }

    /// <summary>
    /// Hands the factory every animal that has left the pen (flying, walking to the mouth or being sucked in): a
    /// hidden yard stands still, and they would wait in line until the player came back, or for ever once the
    /// suction's wait was ended by the hide. The factory keeps working off screen, so they become goods now.
    /// </summary>
    void SendLeaversIn()
    {
        var all = animalsCreator?.AllAnimals;
        if (all == null || factory == null) return;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var animal = all[i];
            if (animal.IsAlive && !animal.GetIsInYard()) LevelFactoryEntranceTrigger.SwallowAtOnce(animal);
        }
    }

    public GridOfNodes? GetGridOfNodes() => gridOfNodes;
    public PathFinder? GetPathFinder() => pathFinder;
    public LevelFactory? GetFactory() => factory;
    public AnimalsCreator? GetAnimalsCreator() => animalsCreator;
    public LevelProgress? GetLevelProgress() => levelProgress;
    public LevelLocker? GetLevelLocker() => levelLocker;
    public UpgradesManager? GetUpgradesManager() => upgradesManager;
}
