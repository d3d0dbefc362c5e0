using System.Text.Json;
using System.Text.Json.Serialization;
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Ostra.EventManager;
using Utils.SO.Events.Events;

namespace Main.Meta.Economic.Rewards;

public sealed class ChestReward : IReward
{
    public IReward[] Rewards = [];

    public ChestReward() { }

    public ChestReward(params IReward[] rewards) => Rewards = rewards;

    public void TakeReward()
    {
        foreach (var reward in Rewards)
            reward.TakeReward();
    }
}

/// <summary>Adds <see cref="Count"/> of a currency.</summary>
/// <remarks>
/// Assets name the currency "Сurrency" (a Cyrillic first letter, as stored data has it) or "Currency"; a reward read
/// without one is refused rather than paying nothing.
/// </remarks>
public sealed class CurrencyReward : IReward, IJsonOnDeserialized
{
    /// <summary>The currency paid; the first letter is the Cyrillic Es, as stored data names the field.</summary>
    [JsonAlias("Currency")]
    public Currency? Сurrency;
    /// <summary>How much is paid.</summary>
    public int Count;

    public CurrencyReward() { }

    public CurrencyReward(Currency currency, int count)
    {
        Сurrency = currency;
        Count = count;
    }

    /// <summary>What taking the reward pays now: the count as the currency's reward scale makes it.</summary>
    public int Amount => Сurrency?.RewardAmount(Count) ?? Math.Max(0, Count);

    public void TakeReward()
    {
        if (Сurrency != null)
            Сurrency.PayReward(Count);
        else
            Log.Error($"A CurrencyReward of {Count} has no currency and pays nothing");
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        if (Сurrency is null)
            throw new JsonException("A CurrencyReward has no \"Currency\"");
    }
}

/// <summary>Raises a named argument-less event on the event bus.</summary>
public sealed class CustomEventReward : IReward
{
    [System.Text.Json.Serialization.JsonInclude]
    string _eventName = "";

    public CustomEventReward() { }

    public CustomEventReward(string eventName) => _eventName = eventName;

    public void TakeReward() => EventManager.Invoke(_eventName);
}

/// <summary>Raises an int asset event with its stored value.</summary>
public sealed class IntEventReward : IReward
{
    internal IntEvent? _event;

    public IntEventReward() { }

    public IntEventReward(IntEvent intEvent) => _event = intEvent;

    public void TakeReward() => _event?.Invoke();
}

/// <summary>Raises an argument-less asset event.</summary>
public sealed class VoidEventReward : IReward
{
    internal VoidEvent? _event;

    public VoidEventReward() { }

    public VoidEventReward(VoidEvent voidEvent) => _event = voidEvent;

    public void TakeReward() => _event?.Invoke();
}

/// <summary>Opens a lockable look by its ID (<see cref="Main.Visual.UnlockableVisualData"/>); the title is what the player is shown.</summary>
public sealed class UnlockVisual : IReward
{
    public string ID = "";
    public string Title = "";

    public UnlockVisual() { }

    public UnlockVisual(string id, string title = "")
    {
        ID = id;
        Title = title;
    }

    public void TakeReward() => Main.Visual.UnlockableVisualData.SetLocked(ID, false);
}
