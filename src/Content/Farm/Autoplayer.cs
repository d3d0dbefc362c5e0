using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Economic.Prices;
using Main.Meta.Quests;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>
/// Plays the farm like a steady player, for demos, soak runs and balancing: taps grown animals about four times
/// a second through the same ray a finger's tap takes, collects what waits (away coins, the daily reward, done
/// quests), saves for the cheapest thing on sale (the yard's upgrades, the shop's boosts and looks) and buys it,
/// and moves on to the next yard as soon as it opens.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    public float TapInterval = 0.25f;
    public float ShopInterval = 1f;
    [NotCloned] float _tapClock, _shopClock;
    [NotCloned] AnimalBase? _target;
    /// <summary>The daily reward's opener: a waiting reward is collected first, as a player would.</summary>
    public DailyRewardOpener? daily;

    /// <summary>Coins collected so far from each kind of reward.</summary>
    public int DailyCoins, QuestCoins, AwayCoins;

    /// <summary>What it bought in the shop: game seconds since it started, the item ("boost Richer goods 2", "look Starry night") and the price.</summary>
    [NotCloned] public readonly List<(double Seconds, string What, int Cost)> ShopPurchases = new();
    [NotCloned] double _clock;

    protected override void OnTick()
    {
        var game = FarmGame.Instance;
        var manager = game?.GetCustomLevelsManager();
        var level = manager?.GetCurrentLevel();
        var cam = Camera.Main;
        if (manager == null || level == null || cam == null) return;
        _clock += Time.DeltaTime;
        var coins = game!.currency;
        int before = coins?.Count ?? 0;
        // Coins made while away are collected as soon as they are shown.
        if (Main.UI.Popups.GameScreen.Instance?.Top is AwayPopup away)
        {
            away.Collect();
            AwayCoins += (coins?.Count ?? 0) - before;
            return;
        }
        // A waiting daily reward too, as a player would.
        if (daily?.Popup is { IsClosed: false } popup)
        {
            popup.CollectButton();
            DailyCoins += (coins?.Count ?? 0) - before;
            return;
        }

        _shopClock += Time.DeltaTime;
        if (_shopClock >= ShopInterval)
        {
            // Kept, not zeroed, so the shop is visited once a second at any frame rate.
            _shopClock -= ShopInterval;
            var next = manager.GetNextLevel();
            if (next?.levelLocker is { isLocked: false } && manager.IsCanReplaceCamera)
            {
                Press(Gui.Instance?.switchersPanel?.switchRightButton, () => manager.SetCurrentLevel(next));
                return;
            }
            CollectQuests();
            BuyCheapest(level);
        }

        _tapClock += Time.DeltaTime;
        if (_tapClock < TapInterval) return;
        _tapClock -= TapInterval;
        if (level.levelLocker is { isLocked: true } || !manager.IsCanReplaceCamera) return;
        var animal = PickTarget(level);
        if (animal == null) return;
        var screen = cam.WorldToScreenPoint(animal.Transform.Position + new Vector3(0f, 0.5f, 0f));
        if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X >= Screen.Width || screen.Y >= Screen.Height) return;
        GameInput.TapAt(cam, new Vector2(screen.X, screen.Y));
    }

    // Keeps tapping one animal until it pops, as a player would.
    AnimalBase? PickTarget(Level level)
    {
        if (_target != null && Usable(_target, level)) return _target;
        _target = null;
        var all = level.animalsCreator?.AllAnimals;
        if (all == null || all.Count == 0) return null;
        int start = GameRandom.Range(0, all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[(start + i) % all.Count];
            if (Usable(a, level)) return _target = a;
        }
        return null;
    }

    static bool Usable(AnimalBase a, Level level) =>
        a.IsAlive && a.Object.ActiveInHierarchy && a.GetIsInYard() && !a.GetIsBlasted()
        && a.GetLevel() == level && a.GetAnimalUpgrades()?.GetCurrentUpgrade()?.GetNumber() > 0;

    void CollectQuests()
    {
        var list = QuestManager.QuestsData;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (!data.IsCompleted) continue;
            var coins = FarmGame.Instance?.currency;
            int before = coins?.Count ?? 0;
            data.Scriptable?.Reward?.TakeReward();
            QuestManager.RemoveQuest(data);
            QuestCoins += (coins?.Count ?? 0) - before;
            return;
        }
    }

    // The cheapest thing on sale, affordable or not: it saves for that rather than spending on dearer things first.
    void BuyCheapest(Level level)
    {
        var panel = Gui.Instance?.upgradesPanel;
        var coins = FarmGame.Instance?.currency;
        if (panel == null || coins == null || level.upgradesManager == null) return;
        GuiUpgradesPanel.UpgradeButtonHandler? best = null;
        int bestCost = int.MaxValue;
        Consider(panel.growUpgradeButtonHandler, ref best, ref bestCost);
        Consider(panel.tapsUpgradeButtonHandler, ref best, ref bestCost);
        Consider(panel.prodUpgradeButtonHandler, ref best, ref bestCost);
        FarmBoost? boost = null;
        FarmLook? look = null;
        if (FarmShop.Config is { } shop)
        {
            foreach (var b in shop.Boosts)
                if (b.Item is { IsUpgradable: true } item && !item.IsTopReached() && item.GetNextProduct().Price is CurrencyPrice p && p.Amount < bestCost)
                    (boost, bestCost) = (b, p.Amount);
            foreach (var l in shop.Looks)
                if (l.IsLocked && l.Price is CurrencyPrice p && p.Amount < bestCost) (boost, look, bestCost) = (null, l, p.Amount);
        }
        if (bestCost > coins.Count) return;
        if (boost?.Item is { } boostItem)
        {
            if (Main.Meta.Shop.ShopHandler.TryBuy(boostItem)) ShopPurchases.Add((_clock, "boost " + boost.Title + " " + boostItem.CurrentUpgradeIndex, bestCost));
        }
        else if (look != null)
        {
            if (FarmLooks.Instance?.TryBuyOrSelect(look) == true) ShopPurchases.Add((_clock, "look " + look.Title, bestCost));
        }
        else if (best != null) Press(best.button, best.Click);
    }

    static void Consider(GuiUpgradesPanel.UpgradeButtonHandler h, ref GuiUpgradesPanel.UpgradeButtonHandler? best, ref int bestCost)
    {
        var track = h.AnchoredUpgrades;
        if (track == null || track.GetCurrentLevel() >= track.GetMaxLevel()) return;
        int cost = track.upgradeStates[track.GetCurrentLevel() + 1].GetMoneyCost();
        if (cost < bestCost) { best = h; bestCost = cost; }
    }

    static void Press(UiButton? button, Action fallback)
    {
        if (button != null && button.IsActiveAndEnabled && button.Interactable) button.Click();
        else fallback();
    }
}
