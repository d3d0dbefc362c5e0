/*
 * Gives farm code one place to reach the overlay panels through Gui.Instance, which is set at
 * creation. Panels may be missing from a scene, so callers such as CustomLevelsManager check each
 * one for null before using it.
 */
using FarmFactory.Engine;
using Misc.VariableViews;

/// <summary>Scene look-up for the farm overlay panels.</summary>
public sealed class Gui : Behaviour
{
    public static Gui? Instance { get; private set; }

    public GuiSwitchersPanel? switchersPanel;
    public GuiUpgradesPanel? upgradesPanel;
    public GuiLocker? locker;
    public ImageFillView? levelProgressFillProgressbar;
    public GuiIncomeSpawner? incomeSpawner;
    public UiText? currentLevelDebugLabel;

    public GuiUpgradesPanel? UpgradesPanel { get => upgradesPanel; set => upgradesPanel = value; }
    public UiText? CurrentLevelDebugLabel { get => currentLevelDebugLabel; set => currentLevelDebugLabel = value; }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // Leaves the reference alone if a newer Gui has taken it over.
        if (Instance == this) Instance = null;
    }

    public GuiLocker? GetLocker() => locker;
    public ImageFillView? GetLevelProgressFillProgressbar() => levelProgressFillProgressbar;
    public GuiIncomeSpawner? GetIncomeSpawner() => incomeSpawner;
}
