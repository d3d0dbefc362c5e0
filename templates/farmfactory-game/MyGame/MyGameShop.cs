using System.Globalization;
using FarmFactory.Engine;
using Main.Kit;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;
using Main.Meta.Shop.Items;
using Main.Meta.Upgrades;
using Main.Player;

namespace MyGame;

/// <summary>The shop's one ladder: walking speed, bought level by level with coins.</summary>
public static class MyGameShop
{
    /// <summary>Entry 0 is the speed a player starts with, free; each later entry is bought in turn.</summary>
    static readonly (int Price, float Speed)[] Levels = [(0, 5f), (3, 5.75f), (8, 6.5f), (15, 7.25f)];

    /// <summary>The ladder; its position is saved under "shop.Speed.Upgrades" in this game's save.</summary>
    public static ShopItem Speed => Resources.Load<ShopItem>("MyGame/Speed") ?? Create();

    public static ShopEntry Entry => new()
    {
        Item = Speed,
        Title = "Speed",
        Describe = item => ValueOf(item).ToString("0.##", CultureInfo.InvariantCulture) + " m/s",
    };

    /// <summary>The walking speed the held level gives.</summary>
    public static float ValueOf(ShopItem item) => (item.CurrentUpgrade as ValueUpgrade)?.Value ?? Levels[0].Speed;

    static ShopItem Create()
    {
        var item = ShopItem.Create("Speed");
        item.IsUpgradable = true;
        item.Upgrades = Array.ConvertAll(Levels, l => new UpgradableProduct(new CurrencyPrice(MyGameScene.Coins, l.Price), new ValueUpgrade(l.Speed)));
        Resources.Register("MyGame/Speed", item);
        return item;
    }
}

/// <summary>Keeps the player's walking speed at what the shop's ladder holds.</summary>
public sealed class SpeedFromShop : Behaviour
{
    public PlayerMotor? motor;

    protected override void OnTick()
    {
        if (motor != null) motor.speed = MyGameShop.ValueOf(MyGameShop.Speed);
    }
}
