/*
 * Shows and sells the grow, taps and production upgrades of one yard at a time. Switching yards
 * hands each button handler that yard's upgrade track, and the handler redraws its segment bar and
 * price. A press goes to the handler, which upgrades the track it holds at that moment and then
 * redraws.
 */
using System.Globalization;
using FarmFactory.Engine;

/// <summary>The three upgrade buttons of the yard on screen.</summary>
public sealed class GuiUpgradesPanel : Behaviour
{
    public UpgradeButtonHandler growUpgradeButtonHandler = new();
    public UpgradeButtonHandler tapsUpgradeButtonHandler = new();
    public UpgradeButtonHandler prodUpgradeButtonHandler = new();
    [NotCloned] bool listening;

    protected override void OnStart() => Listen();

    void Listen()
    {
        // A second registration would make one press run Click twice. The listeners belong to the
        // handlers, not to a yard's tracks, so changing yards needs no new ones.
        if (listening) return;
        listening = true;
        growUpgradeButtonHandler.button?.OnClick.AddListener(growUpgradeButtonHandler.Click);
        tapsUpgradeButtonHandler.button?.OnClick.AddListener(tapsUpgradeButtonHandler.Click);
        prodUpgradeButtonHandler.button?.OnClick.AddListener(prodUpgradeButtonHandler.Click);
    }

    public void ChangeCurrentUpgradesManager(UpgradesManager manager)
    {
        growUpgradeButtonHandler.SetAnchoredUpgrades(manager.GrowUpgrades);
        tapsUpgradeButtonHandler.SetAnchoredUpgrades(manager.TapsUpgrades);
        prodUpgradeButtonHandler.SetAnchoredUpgrades(manager.ProdUpgrades);
    }

    /// <summary>One track's button, price label and segment bar.</summary>
    [Serializable]
    public sealed class UpgradeButtonHandler
    {
        /// <summary>
        /// Null until a yard's track is handed over; until then a press buys nothing and a redraw
        /// only logs.
        /// </summary>
        [NonSerialized] UpgradesManager.Upgrades? anchoredUpgrades;
        public UiText? moneyCostLabel;
        public ObjectsProgressbar? objectsProgressbar;
        public UiButton? button;

        public UpgradesManager.Upgrades? AnchoredUpgrades => anchoredUpgrades;

        public void SetAnchoredUpgrades(UpgradesManager.Upgrades upgrades)
        {
            anchoredUpgrades = upgrades;
            UpdateVisual();
        }

        public void UpdateVisual()
        {
            if (anchoredUpgrades == null)
            {
                Log.Info("anchored upgrades = null");
                return;
            }
            // No level reached yet reads as the first level.
            var shown = anchoredUpgrades.GetCurrentUpgradeState() ?? anchoredUpgrades.GetFirstUpgradeState();
            objectsProgressbar?.UpdateValue(shown?.GetNumber() ?? 0, false);

            if (moneyCostLabel == null) return;
            int level = anchoredUpgrades.GetCurrentLevel();
            // Must come before the price lookup, which reads the entry after the current level.
            if (level == anchoredUpgrades.GetMaxLevel())
            {
                moneyCostLabel.Text = "MAX";
                return;
            }
            // The label prices the next step: with nothing reached that is the first state, and
            // with level 1 held it is upgradeStates[2].
            var next = anchoredUpgrades.GetCurrentUpgradeState() == null
                ? anchoredUpgrades.GetFirstUpgradeState()
                : anchoredUpgrades.upgradeStates[level + 1];
            moneyCostLabel.Text = next is null ? "" : Main.Meta.Economic.Currencies.CurrencyFormat.Compact(next.GetMoneyCost());
        }

        public void Click()
        {
            // The cards of a locked yard stay on show behind its locker, but sell nothing.
            if (anchoredUpgrades?.IsLocked == true) return;
            anchoredUpgrades?.Upgrade();
            // Redrawn whether or not the upgrade went through, since the label and bar are read
            // back from the track.
            UpdateVisual();
        }
    }
}
