/*
 * Combines one master switch with three feature switches: callers read the public properties,
 * which report a feature as on only when both its own flag and the master are true.
 */
using System.Text.Json.Serialization;
using Configuration;

namespace Main.Meta;

/// <summary>Switches of the meta layer, the configuration asset "Configs/MetaGameConfig". A missing asset leaves all on.</summary>
[DefaultsServe]
public sealed class MetaGameConfig : ObjectConfig<MetaGameConfig>
{
    [JsonInclude]
    public bool EnableMetaGame { get; private set; } = true;

    /// <summary>
    /// Private, yet JsonInclude lets the asset set these raw flags; a flag the asset omits keeps
    /// its initial true. Turning the master off leaves them unchanged.
    /// </summary>
    [JsonInclude] bool _enableQuests = true;
    [JsonInclude] bool _enableStickyFactor = true;
    [JsonInclude] bool _enableSkinsShop = true;

    public bool EnableQuests => EnableMetaGame && _enableQuests;

    /// <summary>The daily reward.</summary>
    public bool EnableStickyFactor => EnableMetaGame && _enableStickyFactor;

    public bool EnableSkinsShop => EnableMetaGame && _enableSkinsShop;

    public static MetaGameConfig Create(bool enableMetaGame = true, bool quests = true, bool stickyFactor = true, bool skinsShop = true)
    {
        var config = Create<MetaGameConfig>();
        config.EnableMetaGame = enableMetaGame;
        config._enableQuests = quests;
        config._enableStickyFactor = stickyFactor;
        config._enableSkinsShop = skinsShop;
        return config;
    }
}
