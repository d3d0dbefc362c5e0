/*
 * Holds an animal at one growth stage at a time, chosen by stage number from a list. Stage 0 is
 * timed: ticks run a timer whose length comes from the yard's grow upgrade and the farm boost, and
 * its end moves the animal one stage up. Ordinary changes end in SetUpgrade, which swaps the
 * animator, shows that stage's visual alone and reports the change to the animals creator.
 * ResetForReuse does the same switch by itself, without the report.
 */
using FarmFactory.Engine;

/// <summary>An animal's growth stages: young, then adult stages, each with its look, animator and goods.</summary>
public sealed class AnimalUpgrades : Behaviour
{
    [Serializable]
    public sealed class AnimalUpgrade
    {
        public string header = "Upgrade";
        public int upgradeNumber = 1;
        public Transform? upgradeVisualTrans;
        public Animator? animator;
        public AnimalItemData? itemData;

        public AnimalUpgrade() { }
        public AnimalUpgrade(string header, int upgradeNumber)
        {
            this.header = header;
            this.upgradeNumber = upgradeNumber;
        }

        public void ShowVisual() => upgradeVisualTrans?.Object.SetActive(true);
        public void HideVisual() => upgradeVisualTrans?.Object.SetActive(false);
        public int GetNumber() => upgradeNumber;
        public Animator? GetAnimator() => animator;
        public AnimalItemData? GetAnimalItemData() => itemData;
    }

    public List<AnimalUpgrade> animalUpgrades = new()
    {
        new("Child", 0), new("Level1", 1), new("Level2", 2), new("Level3", 3),
    };
    public AnimalBase? animalBase;
    [NotCloned] AnimalAnimations? animationsManager;
    public int currentUpgradeNumber = 1;
    [NotCloned] Timer? growTimer;
    [NotCloned] AnimalUpgrade? currentUpgrade;
    [NotCloned] bool started;
    /// <summary>
    /// Stage number noted at creation, before any growth can change it; ResetForReuse looks it up
    /// again.
    /// </summary>
    [NotCloned] int initialUpgradeNumber = -1;

    protected override void OnCreated()
    {
        initialUpgradeNumber = currentUpgradeNumber;
        animalBase ??= GetComponent<AnimalBase>();
        if (animalBase == null) Log.Error($"AnimalUpgrades on {Object.Name} needs an AnimalBase on the same object");
    }

    protected override void OnStart()
    {
        growTimer = new Timer(GrowTime());
        animationsManager = animalBase?.GetAnimalAnimations();
        started = true;
        // A young animal set up before its start pass keeps its stage.
        SetUpgradeByNumber(currentUpgrade?.upgradeNumber ?? currentUpgradeNumber);
    }

    float GrowTime()
    {
        var state = animalBase?.GetLevel()?.upgradesManager?.GrowUpgrades.GetCurrentUpgradeState();
        // With no yard or no grow level reached, the base time is 0, and the boost, being a
        // factor, leaves it at 0.
        return FarmBoosts.GrowTime(state?.GetValue() ?? 0f);
    }

    protected override void OnTick()
    {
        if (currentUpgrade == null || currentUpgrade.upgradeNumber != 0) return;
        growTimer ??= new Timer(GrowTime());
        growTimer.Update(Time.DeltaTime);
        if (growTimer.IsFinish()) Upgrade(1);
    }

    public void Upgrade(int _levelsCount)
    {
        if (animalUpgrades.Count == 0) return;
        // Taken from the last entry, so the list has to be in rising order of stage number.
        int last = animalUpgrades[^1].upgradeNumber;
        if (currentUpgradeNumber == last)
        {
            Log.Info("Trying to upgrade maximal level");
            return;
        }
        animalBase?.GetPunchScaler()?.Scale();
        // Held within 0 and the last stage: from stage 2, adding 5 gives 3 with the default list.
        // A number with no entry is only logged and the stage stays.
        SetUpgradeByNumber(System.Math.Clamp(currentUpgradeNumber + _levelsCount, 0, last));
    }

    public void SetUpgradeByNumber(int _number)
    {
        foreach (var u in animalUpgrades)
        {
            if (u.upgradeNumber != _number) continue;
            SetUpgrade(u);
            return;
        }
        Log.Info("Set Upgrade by number search error!");
    }

    public void SetUpgrade(AnimalUpgrade? upgrade)
    {
        if (upgrade == null) return;
        // The first stage an animal gets, or the same stage set again, does not count as a change.
        if (currentUpgrade != null && currentUpgrade != upgrade) animalBase?.GetAnimalsCreator()?.MarkAnimalsChanged();
        currentUpgrade = upgrade;
        currentUpgradeNumber = upgrade.upgradeNumber;
        if (!started) animationsManager ??= animalBase?.GetAnimalAnimations();
        animationsManager?.SetAnimator(upgrade.animator);
        // Hide all before showing one, so a visual shared by two stages ends up visible.
        foreach (var u in animalUpgrades) u.HideVisual();
        upgrade.ShowVisual();
        // Grow upgrades may have been bought since the timer was made, so the time is worked out
        // anew on entering stage 0.
        if (upgrade.upgradeNumber == 0 && growTimer != null) growTimer.ChangeInitTime(GrowTime());
    }

    /// <summary>Back to the stage the animal was made with, without counting as a change of the pen it left.</summary>
    public void ResetForReuse()
    {
        growTimer?.ChangeInitTime(GrowTime());
        foreach (var u in animalUpgrades)
        {
            if (u.upgradeNumber != initialUpgradeNumber) continue;
            // Written directly because SetUpgrade would mark the animals as changed.
            currentUpgrade = u;
            currentUpgradeNumber = u.upgradeNumber;
            animationsManager?.SetAnimator(u.animator);
            foreach (var other in animalUpgrades) other.HideVisual();
            u.ShowVisual();
            return;
        }
    }

    public AnimalUpgrade? GetCurrentUpgrade() => currentUpgrade;
}
