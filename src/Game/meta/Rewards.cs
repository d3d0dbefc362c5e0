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

public sealed class CurrencyReward : IReward
{
    // The first letter is the Cyrillic Es: stored asset data names the field exactly so.
    public Currency? Сurrency;
    public int Count;

    public CurrencyReward() { }

    public CurrencyReward(Currency currency, int count)
    {
        Сurrency = currency;
        Count = count;
    }

    /// <summary>What taking the reward pays now: the count as the currency's reward scale makes it.</summary>
    public int Amount => Сurrency?.RewardAmount(Count) ?? Math.Max(0, Count);

    public void TakeReward() => Сurrency?.PayReward(Count);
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
