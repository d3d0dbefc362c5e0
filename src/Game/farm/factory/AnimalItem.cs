using FarmFactory.Engine;

/// <summary>Goods riding the conveyor; at its end they turn into an income label.</summary>
public sealed class AnimalItem : Behaviour
{
    public int price = 1;
    [NotCloned] MoveByPath? moveByPath;
    public bool isCanMove = true;

    protected override void OnCreated()
    {
        moveByPath = GetComponent<MoveByPath>();
        collectAction = CollectItem;
    }

    public void SetupByItemData(AnimalItemData data) => price = data.price;

    public void LaunchByPath(Transform pathRoot, Action? completion)
    {
        if (moveByPath == null) { completion?.Invoke(); return; }
        moveByPath.SetMovePathTransform(pathRoot);
        moveByPath.StartMove(completion, false);
    }

    [NotCloned] Action? collectAction;

    /// <summary><see cref="CollectItem"/> as one delegate per item, so a launch makes none.</summary>
    public Action CollectAction => collectAction ??= CollectItem;

    public void CollectItem()
    {
        FarmStats.ItemsCollected++;
        Gui.Instance?.incomeSpawner?.CreateIncomeMoney(FarmBoosts.CoinsFor(price));
        TemplatePool.For(World.Current).Release(Object, 0.1f);
    }
}
