using FarmFactory.Engine;

/// <summary>Progress points of one yard; a full yard unlocks the one after it.</summary>
public sealed class LevelProgress : Behaviour
{
    public Level? level;
    public LevelLocker? levelLocker;
    public int maxPoints = 1000;
    public int curPoints;
    bool isFull;
    [NotCloned] bool shownAsCurrent;
    [NotCloned] int shownPoints;
    [NotCloned] int shownMax;

    public int MaxPoints { get => maxPoints; set => maxPoints = value; }
    public int CurPoints { get => curPoints; set => curPoints = value; }

    internal void RestoreSaved(int yardIndex)
    {
        curPoints = System.Math.Clamp(FarmSave.LoadPoints(yardIndex, curPoints), 0, maxPoints);
        if (curPoints >= maxPoints) isFull = true;
    }

    public void AddPoints(int points)
    {
        int sum = curPoints + points;
        curPoints = System.Math.Min(sum, maxPoints);
        int yardIndex = level != null ? level.SaveIndex : -1;
        if (yardIndex >= 0) FarmSave.SavePoints(yardIndex, curPoints);
        if (sum < maxPoints) return;
        isFull = true;

        // The yard after this progress's own yard: an animal may be swallowed while another yard is on screen.
        var manager = Game.Instance?.GetCustomLevelsManager();
        var next = manager?.GetLevelAfter(level);
        if (next?.levelLocker != null)
        {
            if (next.levelLocker.isLocked) FarmStats.RecordUnlock(next.SaveIndex, Time.Now);
            next.levelLocker.Unlock();
            next.animalsCreator?.ReservePool();
            if (next.SaveIndex >= 0) FarmSave.SaveUnlocked(next.SaveIndex);
        }
    }

    public float GetProgressCoef() => (float)curPoints / maxPoints;
    public bool GetIsFull() => isFull;

    protected override void OnTick()
    {
        var gui = Gui.Instance;
        bool current = gui != null && gui.levelProgressFillProgressbar != null && level != null
            && Game.Instance?.GetCurrentLevel() == level;
        // Push only what changed, or everything when this yard comes on screen (its label texts are made then).
        if (current && (!shownAsCurrent || shownPoints != curPoints || shownMax != maxPoints))
        {
            if (!shownAsCurrent || shownMax != maxPoints) Misc.VariableViews.ImageFillView.PrepareTextValues(maxPoints);
            gui!.levelProgressFillProgressbar!.SetValue(GetProgressCoef());
            gui.levelProgressFillProgressbar.SetTextValue(curPoints, maxPoints);
            shownPoints = curPoints;
            shownMax = maxPoints;
        }
        shownAsCurrent = current;
    }
}
