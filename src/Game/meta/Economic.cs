using System.Text.Json.Serialization;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Rewards;

namespace Main.Meta.Economic;

/// <summary>Something that can be paid: callers test <see cref="IsCanBuy"/> first, <see cref="Buy"/> never tests.</summary>
/// <remarks>Assets pick the kind with a "$type" member first in the object, as the save configuration does.</remarks>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(Free), nameof(Free))]
[JsonDerivedType(typeof(CurrencyPrice), nameof(CurrencyPrice))]
[JsonDerivedType(typeof(GameProgressionPrice), nameof(GameProgressionPrice))]
[JsonDerivedType(typeof(MultiplePrice), nameof(MultiplePrice))]
public interface IPrice
{
    bool IsCanBuy();
    void Buy();
}

[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(ChestReward), nameof(ChestReward))]
[JsonDerivedType(typeof(CurrencyReward), nameof(CurrencyReward))]
[JsonDerivedType(typeof(CustomEventReward), nameof(CustomEventReward))]
[JsonDerivedType(typeof(IntEventReward), nameof(IntEventReward))]
[JsonDerivedType(typeof(VoidEventReward), nameof(VoidEventReward))]
[JsonDerivedType(typeof(UnlockSkin), nameof(UnlockSkin))]
[JsonDerivedType(typeof(UnlockVisual), nameof(UnlockVisual))]
public interface IReward
{
    void TakeReward();
}
