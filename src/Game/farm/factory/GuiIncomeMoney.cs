using FarmFactory.Engine;

/// <summary>A "+price" label; the coins are credited when it arrives at the counter.</summary>
public sealed class GuiIncomeMoney : Behaviour
{
    public UiText? valueLabel;
    public MoveByPath? moveByPath;
    [NotCloned] int value;
    [NotCloned] bool isSended;

    public int Value => value;

    protected override void OnCreated() => moveByPath ??= GetComponent<MoveByPath>();

    public void SetValue(int v)
    {
        value = v;
        if (valueLabel != null) valueLabel.Text = "+" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SendByPath(Transform pathRoot)
    {
        if (isSended) return;
        if (moveByPath == null) { Credit(); isSended = true; return; }
        moveByPath.SetCustomBufferZone(5f);
        moveByPath.SetMovePathTransform(pathRoot);
        moveByPath.StartMove(Credit, false);
        isSended = true;
    }

    void Credit()
    {
        var currency = Game.Instance?.currency;
        if (currency != null) currency.Count += value;
        Destroy(Object);
    }
}
