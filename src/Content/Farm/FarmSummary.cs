/*
 * Gathers a snapshot of the run into one dictionary. Yard, lock, animal and coin figures are read
 * live from the running game, the rest from the totals in FarmStats. Without a game the live
 * figures fall back to 0 and the keys stay the same.
 */
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>The figures of a farm run, for the desktop's run summary.</summary>
internal static class FarmSummary
{
    public static IReadOnlyDictionary<string, object> Collect()
    {
        var manager = FarmGame.Instance?.GetCustomLevelsManager();
        int yards = manager?.CreatedLevels.Count ?? 0;
        int unlocked = 0, animals = 0;
        if (manager != null)
        {
            foreach (var level in manager.CreatedLevels)
            {
                // Dead levels add nothing here but still count in yards, which is the raw list
                // length.
                if (!level.IsAlive) continue;
                if (level.levelLocker is { isLocked: false }) unlocked++;
                animals += level.animalsCreator?.AllAnimals.Count ?? 0;
            }
        }
        var unlocks = new List<double>();
        // Index 0 is never reported: three yards read indices 1 and 2, zero or one yard reads
        // none. NaN entries are skipped, so list positions need not match yard numbers.
        for (int i = 1; i < Math.Min(FarmStats.MaxYards, Math.Max(yards, 1)); i++)
            if (!float.IsNaN(FarmStats.UnlockSeconds[i])) unlocks.Add(Math.Round(FarmStats.UnlockSeconds[i], 1));
        return new Dictionary<string, object>
        {
            ["yards"] = yards,
            ["currentYard"] = manager != null ? manager.CurrentLevelIndex + 1 : 0,
            ["unlockedYards"] = unlocked,
            ["animals"] = animals,
            ["taps"] = FarmStats.Taps,
            ["blasts"] = FarmStats.Blasts,
            ["thrownOut"] = FarmStats.ThrownOut,
            ["swallowed"] = FarmStats.Swallowed,
            ["itemsCollected"] = FarmStats.ItemsCollected,
            ["coins"] = FarmGame.Instance?.currency?.Count ?? 0,
            ["upgradesBought"] = FarmStats.UpgradesBought,
            ["coinsEarned"] = FarmStats.CoinsEarned,
            ["secondsToUnlock"] = unlocks,
        };
    }
}
