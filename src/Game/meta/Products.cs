/*
 * Sells a reward for a price in a fixed order: test, payment, reward. ProductBase does this in
 * TryBuy and returns whether it sold, while MonoProduct wraps a Product for a scene, runs the same
 * steps itself and raises ProductEvents for its listeners.
 */
using FarmFactory.Engine;
using Main.Meta.Economic.Prices;

namespace Main.Meta.Economic.Products;

public interface IProduct
{
    IReward? Reward { get; }
    IPrice Price { get; }
    bool CanBuy();
    bool TryBuy();
}

/// <summary>One price and one reward.</summary>
public abstract class ProductBase<T, T1> : IProduct where T : class, IReward where T1 : class, IPrice
{
    [System.Text.Json.Serialization.JsonInclude]
    protected T? _reward;

    [System.Text.Json.Serialization.JsonInclude]
    protected T1 _price;

    protected ProductBase(T1 price, T? reward = null)
    {
        _price = price;
        _reward = reward;
    }

    public T? Reward => _reward;

    public T1 Price => _price;

    IReward? IProduct.Reward => _reward;

    IPrice IProduct.Price => _price;

    public virtual bool CanBuy() => _price.IsCanBuy();

    public virtual bool TryBuy()
    {
        if (!CanBuy())
            return false;
        // Must follow the test, because a price's Buy doesn't check again: with 5 persistent coins
        // and a price of 8, the stored amount would become 0 and the reward would still be given.
        _price.Buy();
        _reward?.TakeReward();
        return true;
    }
}

/// <summary>A product that is free until a designer gives it a price.</summary>
public sealed class Product : ProductBase<IReward, IPrice>
{
    public Product() : base(new Free()) { }

    public Product(IPrice price, IReward? reward) : base(price, reward) { }
}

public sealed class ProductEvents
{
    public event Action? Buy;
    public event Action? CannotBuy;
    public event Action? CanBuy;

    internal void InvokeBuy() => Buy?.Invoke();
    internal void InvokeCannotBuy() => CannotBuy?.Invoke();
    internal void InvokeCanBuy() => CanBuy?.Invoke();
}

/// <summary>A product placed in a scene, with callbacks for buttons and labels.</summary>
public class MonoProduct : Behaviour
{
    public Product Product = new();

    public ProductEvents Events { get; private set; } = new();

    /// <summary>
    /// Not a silent query: every call that gets an answer raises CanBuy or CannotBuy before
    /// returning it.
    /// </summary>
    public bool CanBuy()
    {
        if (Product.CanBuy())
        {
            Events.InvokeCanBuy();
            return true;
        }
        Events.InvokeCannotBuy();
        return false;
    }

    /// <summary>
    /// Asks the price directly rather than through CanBuy, so a refusal returns without raising an
    /// event; a null price costs nothing.
    /// </summary>
    public void Buy()
    {
        IPrice? price = Product.Price;
        if (price != null && !price.IsCanBuy())
            return;
        price?.Buy();
        Product.Reward?.TakeReward();
        Events.InvokeBuy();
    }
}
