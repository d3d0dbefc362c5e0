/*
 * Builds the row of yards once at start, reopens the saved one, and from then on changes yards
 * through SetCurrentLevel, which moves the camera, shows the chosen yard, hides the others, stores
 * the choice and updates the GUI. A yard's place in createdLevels is also its save index, so the
 * order of the templates decides which saved progress each yard gets. Between switches, the tick
 * works the factories of hidden yards and counts playing time, and the late tick has each yard's
 * pen saved if it changed.
 */
using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Builds the row of yards, tracks the current one and moves the camera between them.</summary>
public sealed class CustomLevelsManager : Behaviour
{
    public const int LevelsCount = 6;

    public List<SceneObject> levelsObjects = new();
    public Vector3 betweenLevelsOffset = new(32f, 0f, 0f);

    [NotCloned] readonly List<Level> createdLevels = new();
    [NotCloned] Level? currentLevel;
    [NotCloned] int currentLevelIndex;
    /// <summary>
    /// Whole seconds since an unlocked yard was last switched to; a visit to a locked yard does not
    /// reset it.
    /// </summary>
    [NotCloned] float levelTimeSeconds;
    [NotCloned] Timer? secTimer;
    /// <summary>
    /// False from the start of a camera move until its callback runs; SetCurrentLevel drops
    /// requests in between.
    /// </summary>
    [NotCloned] bool isCanReplaceCamera = true;

    public IReadOnlyList<Level> CreatedLevels => createdLevels;
    public int CurrentLevelIndex => currentLevelIndex;
    public bool IsCanReplaceCamera => isCanReplaceCamera;
    public float LevelTimeSeconds => levelTimeSeconds;

    protected override void OnStart()
    {
        secTimer = new Timer(1f);
        // Templates beyond LevelsCount are ignored; too few stop the start before any yard is
        // built.
        if (levelsObjects.Count < LevelsCount)
        {
            string message = $"CustomLevelsManager needs {LevelsCount} level templates, {levelsObjects.Count} given.";
            Log.Error(message);
            throw new InvalidOperationException(message);
        }
        for (int i = 0; i < LevelsCount; i++) CreateLevel(levelsObjects[i]);
        int saved = FarmSave.LoadCurrentYard();
        // With six yards the valid indices are 0 to 5, so a saved 6 or -1 opens yard 0.
        if (saved < 0 || saved >= createdLevels.Count)
        {
            Log.Warning($"Saved value \"{FarmSave.CurrentYardKey}\" names no yard ({saved}); the first yard opens");
            saved = 0;
        }
        var first = createdLevels[saved];
        // The camera starts over the saved yard rather than gliding there across the row.
        var cameraManager = CameraManager.Instance;
        if (cameraManager != null)
        {
            var cam = cameraManager.Transform.Position;
            cameraManager.Transform.Position = new Vector3(first.Transform.Position.X, cam.Y, cam.Z);
        }
        SetCurrentLevel(first);
    }

    public Level CreateLevel(SceneObject template)
    {
        var obj = World.Current.Instantiate(template);
        var level = obj.GetComponent<Level>()
            ?? throw new ArgumentException($"Level template '{template.Name}' has no Level component", nameof(template));
        // With the default offset the yards stand at X 0, 32, 64 and so on.
        obj.Transform.Position = createdLevels.Count == 0
            ? Vector3.Zero
            : createdLevels[^1].Transform.Position + betweenLevelsOffset;
        // Count is read before the Add below, so the first yard gets index 0 and its save index
        // matches its place in the list.
        level.AssignSaveIndex(createdLevels.Count);
        level.GenerateLevelGrid();
        createdLevels.Add(level);
        return level;
    }

    public void SetCurrentLevel(Level? level)
    {
        // Choosing the current yard again does nothing, so its locker and upgrade panels are not
        // refreshed either.
        if (level == null || !isCanReplaceCamera || level == currentLevel) return;
        currentLevel = level;

        var cameraManager = CameraManager.Instance;
        // Without a tween animator the flag stays true and yards still switch, only the camera
        // stays put.
        if (cameraManager?.tweenAnimator != null)
        {
            isCanReplaceCamera = false;
            var cam = cameraManager.Transform.Position;
            var pos = level.Transform.Position;
            cameraManager.tweenAnimator.SendCameraToPos(new Vector3(pos.X, pos.Y + cam.Y, pos.Z + cam.Z), true,
                () => isCanReplaceCamera = true);
        }

        currentLevelIndex = createdLevels.IndexOf(currentLevel);
        // The index is -1 for a level that CreateLevel did not add, and that is not saved.
        if (currentLevelIndex >= 0) FarmSave.SaveCurrentYard(currentLevelIndex);
        // Hide only takes effect after a short delay, so the yard being left stays visible as the
        // camera moves off.
        for (int i = 0; i < createdLevels.Count; i++)
        {
            if (createdLevels[i] == currentLevel) createdLevels[i].Show();
            else createdLevels[i].Hide();
        }

        var gui = Gui.Instance;
        // A locked yard can be visited and is saved as current like the others; only the GUI and
        // the analytics differ.
        if (currentLevel.levelLocker != null && currentLevel.levelLocker.isLocked)
        {
            gui?.locker?.ShowLocker();
        }
        else
        {
            SendLevelSwitchAnalytics();
            gui?.locker?.HideLocker();
        }

        if (gui?.upgradesPanel != null && currentLevel.upgradesManager != null)
            gui.upgradesPanel.ChangeCurrentUpgradesManager(currentLevel.upgradesManager);
        if (gui?.currentLevelDebugLabel != null) gui.currentLevelDebugLabel.Text = currentLevel.Object.Name;
    }

    void SendLevelSwitchAnalytics()
    {
        if (currentLevel == null) return;
        int number = createdLevels.IndexOf(currentLevel) + 1;
        string name = currentLevel.Object.Name;
        string time = levelTimeSeconds.ToString(CultureInfo.InvariantCulture);
        Analytics.ReportEvent("level_start", "{" + "level_number:" + number + "," + "level_name:" + name + "}");
        Analytics.ReportEvent("level_finish", "{" + "level_number:" + number + "," + "level_name:" + name + ","
            + "result:level_switched," + "time:" + time + "," + "}");
        levelTimeSeconds = 0f;
        Analytics.SendBufferedEvents();
    }

    // After every tick has made its changes to the pens; hidden yards do not tick, so theirs are written from here too.
    protected override void OnLateTick()
    {
        for (int i = 0; i < createdLevels.Count; i++) createdLevels[i].animalsCreator?.SaveAnimalsIfChanged();
    }

    protected override void OnTick()
    {
        // A hidden yard does not tick; its factory still works through its queue, and its goods ride and pay.
        for (int i = 0; i < createdLevels.Count; i++)
        {
            var factory = createdLevels[i].factory;
            // A factory on screen advances in its own tick; without the active check it would
            // advance twice a frame.
            if (factory != null && factory.IsAlive && !factory.Object.ActiveInHierarchy) factory.Advance(Time.DeltaTime);
        }
        if (secTimer == null) return;
        secTimer.Update(Time.DeltaTime);
        // A loop, because one long frame can cover several seconds.
        while (secTimer.IsFinish())
        {
            levelTimeSeconds += 1f;
            secTimer.Repeat();
        }
    }

    public Level? GetCurrentLevel() => currentLevel;
    public Level? GetPrevLevel() => NeighbourOf(currentLevel, -1);
    public Level? GetNextLevel() => NeighbourOf(currentLevel, +1);

    /// <summary>The yard after <paramref name="level"/> in the row, or none at the end.</summary>
    public Level? GetLevelAfter(Level? level) => NeighbourOf(level, +1);

    Level? NeighbourOf(Level? level, int step)
    {
        if (level == null) return null;
        int i = createdLevels.IndexOf(level);
        // Without this check, a level outside the row (-1) stepped by +1 would give index 0, the
        // first yard.
        if (i < 0) return null;
        int j = i + step;
        return j >= 0 && j < createdLevels.Count ? createdLevels[j] : null;
    }
}
