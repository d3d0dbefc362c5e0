namespace Main.Meta.Economic;

/// <summary>Something that can be paid: callers test <see cref="IsCanBuy"/> first, <see cref="Buy"/> never tests.</summary>
public interface IPrice
{
    bool IsCanBuy();
    void Buy();
}

public interface IReward
{
    void TakeReward();
}
