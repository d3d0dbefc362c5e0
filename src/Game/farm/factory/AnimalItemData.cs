using FarmFactory.Engine;

/// <summary>A kind of goods: its template and its price in coins.</summary>
public sealed class AnimalItemData : DataAsset
{
    public SceneObject? itemObj;
    public int price;

    public SceneObject? ItemObj => itemObj;
    public int Price => price;
}
