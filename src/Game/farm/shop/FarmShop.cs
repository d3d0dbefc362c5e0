using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Prices;
using Main.Meta.Shop.Items;
using Main.Meta.Upgrades;
using Main.Visual;

/// <summary>A look of the whole farm: sky, fog, light, ground and fence colours. Bought once, then chosen freely.</summary>
public sealed class FarmLook : UnlockableVisualData
{
    public string Title = "";
    public IPrice Price = new Free();
    public string Sky = "#8FD3F4";
    public string Fog = "#8FD3F4";
    public float FogStart = 30f;
    public float FogEnd = 70f;
    public string Sun = "#FFF3D6";
    public float SunIntensity = 1.05f;
    public string Ambient = "#8C9AB8";
    public string Ground = "#7CC85A";
    public string GroundDark = "#5FAE45";
    public string PenDirt = "#D9B77C";
    public string Path = "#E6CE98";
    public string Fence = "#FFFFFF";
    public string FenceShade = "#DAD2C4";
    public string Leaf = "#3FA34D";
    public string LeafLight = "#6CC551";

    public static Color Parse(string hex, Color fallback)
    {
        if (string.IsNullOrWhiteSpace(hex)) return fallback;
        try { return Color.FromHex(hex); }
        catch (FormatException) { return fallback; }
        catch (ArgumentException) { return fallback; }
    }
}

/// <summary>What a farm boost changes on every yard.</summary>
public enum FarmBoostKind
{
    /// <summary>Coins added to the price of every good.</summary>
    CoinsPerGood = 0,
    /// <summary>Factor on the time young animals take to grow up.</summary>
    YoungGrowth = 1,
}

/// <summary>A boost ladder of the farm shop: its levels' values apply to every yard.</summary>
public sealed class FarmBoost
{
    public FarmBoostKind Kind;
    public string Title = "";
    /// <summary>How a level's value reads on a card, with {0} for the value ("+{0} coins per good").</summary>
    public string ValueFormat = "{0}";
    public ShopItem? Item;

    /// <summary>The value of the level held now; the neutral value without a ladder.</summary>
    public float Value
    {
        get
        {
            float neutral = Kind == FarmBoostKind.YoungGrowth ? 1f : 0f;
            if (Item is not { IsUpgradable: true, Upgrades.Length: > 0 } item) return neutral;
            return item.CurrentUpgrade is ValueUpgrade v ? v.Value : neutral;
        }
    }

    public float NextValue => Item is { IsUpgradable: true, Upgrades.Length: > 0 } item && item.GetNextProduct().Reward is ValueUpgrade v ? v.Value : Value;
}

/// <summary>The farm shop's looks and boosts, the configuration asset "Configs/FarmShopConfig".</summary>
public sealed class FarmShopConfig : ObjectConfig<FarmShopConfig>
{
    [JsonInclude] public List<FarmLook> Looks { get; private set; } = new();
    [JsonInclude] public List<FarmBoost> Boosts { get; private set; } = new();

    protected override void OnCreated()
    {
        Looks ??= new List<FarmLook>();
        Boosts ??= new List<FarmBoost>();
        Looks.RemoveAll(l => l is null || string.IsNullOrEmpty(l.ID));
        Boosts.RemoveAll(b => b?.Item is null);
        foreach (var look in Looks)
        {
            look.Price ??= new Free();
            if (string.IsNullOrEmpty(look.Name)) look.Name = look.ID;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var look in Looks)
        {
            if (!seen.Add(look.ID)) throw new InvalidDataException($"Configuration asset {AssetDescription} lists the look \"{look.ID}\" twice");
        }
        foreach (var boost in Boosts)
        {
            if (boost.Item!.IsUpgradable && boost.Item.Upgrades.Length == 0)
                throw new InvalidDataException($"Configuration asset {AssetDescription}: boost \"{boost.Item.Name}\" is a ladder without entries");
        }
    }

    public FarmBoost? Boost(FarmBoostKind kind) => Boosts.Find(b => b.Kind == kind);
}

/// <summary>The boosts in force: every yard's goods and young read them.</summary>
public static class FarmBoosts
{
    static FarmShopConfig? s_config;

    public static void Use(FarmShopConfig? config) => s_config = config;

    public static void Reset() => s_config = null;

    /// <summary>The price of a good with the coins boost.</summary>
    public static int CoinsFor(int price)
    {
        var boost = s_config?.Boost(FarmBoostKind.CoinsPerGood);
        if (boost == null) return price;
        return Main.Meta.Economic.Currencies.CurrencyMath.Add(price, (long)MathF.Round(boost.Value));
    }

    /// <summary>How long young animals take to grow with the growth boost (never negative).</summary>
    public static float GrowTime(float seconds)
    {
        var boost = s_config?.Boost(FarmBoostKind.YoungGrowth);
        return boost == null ? seconds : seconds * Math.Max(0f, boost.Value);
    }
}
