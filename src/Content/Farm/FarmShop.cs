using Configuration;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Economic.Currencies;

namespace FarmFactory.Content.Farm;

/// <summary>The farm's meta layer in its scene: looks, boosts and the tracker's reports.</summary>
public static class FarmShop
{
    public static FarmShopConfig? Config { get; private set; }

    public static void Add(FarmBuilder.FarmScene farm, Currency coins, Camera camera, DirectionalLight sun)
    {
        var host = farm.Game.Object;
        host.AddComponent<FarmTracker>();
        var currencies = host.AddComponent<CurrencyTracker>();
        currencies.Currencies = [new CurrencyTracker.Data { Currency = coins }];

        Config = Load();
        FarmBoosts.Use(Config);
        if (Config == null) return;
        var looks = host.AddComponent<FarmLooks>();
        looks.sky = camera;
        looks.sun = sun;
        looks.Load(Config.Looks);
    }

    // The farm plays without its shop rather than not at all.
    static FarmShopConfig? Load()
    {
        try
        {
            return FarmShopConfig.Instance;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            Log.Error(e.Message + "; the farm runs without its shop");
            return null;
        }
    }
}
