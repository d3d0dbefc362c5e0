using System.Globalization;
using Core.Game;
using FarmFactory.Engine;
using Main.Saving;
using Main.UI.Popups;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace FarmFactory.Content.Arena;

/// <summary>
/// Every <see cref="Every"/> levels won earn a treasure chest: its coins are paid at the win (so quitting loses
/// nothing), and the chest popup shows them over the next game's start card.
/// </summary>
public sealed class ArenaChest : Behaviour
{
    public const string WinsKey = "Arena.Chest.Wins";
    public const string OpenedKey = "Arena.Chest.Opened";
    public const int Every = 3;
    public const int BaseCoins = 60;
    public const int CoinsPerChest = 20;

    [NotCloned] readonly EventDisposal _dispose = new();
    [NotCloned] int _pendingCoins;

    /// <summary>Coins of the chest waiting to be shown, or 0.</summary>
    public int Pending => _pendingCoins;

    /// <summary>The coins of the <paramref name="opened"/>-th chest (0-based): a little more each time, capped.</summary>
    public static int CoinsFor(int opened) => BaseCoins + CoinsPerChest * Math.Clamp(opened, 0, 10);

    protected override void OnCreated() => _dispose.Add(EventManager.Add(GameStatesEM.OnWin, OnWin));

    protected override void OnDestroyed() => _dispose.Dispose();

    void OnWin()
    {
        int wins = Math.Max(0, SaveSystem.Load(WinsKey, 0)) + 1;
        if (wins < Every)
        {
            SaveSystem.Save(WinsKey, wins);
            return;
        }
        int opened = Math.Max(0, SaveSystem.Load(OpenedKey, 0));
        int coins = CoinsFor(opened);
        SaveSystem.Save(WinsKey, 0);
        SaveSystem.Save(OpenedKey, opened + 1);
        ArenaContent.Coins?.Add(coins);
        _pendingCoins += coins;
        Log.Info($"arena: chest {opened + 1} earned, {coins} coins");
    }

    protected override void OnTick()
    {
        // Shown once the win card has given way to the next start card, above it.
        if (_pendingCoins <= 0 || GameScreen.Instance is not { } screen || screen.Top is not StartGamePopup) return;
        int coins = _pendingCoins;
        _pendingCoins = 0;
        int opened = SaveSystem.Load(OpenedKey, 0);
        screen.OpenPopup<ChestPopup>(PopupTemplates.Chest, p => Fill(p, coins, opened));
    }

    static void Fill(ChestPopup popup, int coins, int opened)
    {
        var c = CultureInfo.InvariantCulture;
        if (popup._keyCountText != null) popup._keyCountText.Text = "Chest " + opened.ToString(c);
        if (popup._coinsCountText != null) popup._coinsCountText.Text = "Coins: +" + coins.ToString(c);
        if (popup._addKeysCountText != null) popup._addKeysCountText.Text = "A chest every " + Every.ToString(c) + " levels won";
    }
}
