using FarmFactory.Engine;
using Main.SoundSystem;

/// <summary>A "+price" label; the coins are credited when it arrives at the counter.</summary>
public sealed class GuiIncomeMoney : Behaviour, IPoolable
{
    public UiText? valueLabel;
    public MoveByPath? moveByPath;
    [NotCloned] int value;
    [NotCloned] bool isSended;
    [NotCloned] UiRect? rect;
    /// <summary><see cref="Credit"/> as one delegate per label, so a send makes none.</summary>
    [NotCloned] Action? creditAction;

    public int Value => value;

    protected override void OnCreated()
    {
        moveByPath ??= GetComponent<MoveByPath>();
        rect = GetComponent<UiRect>();
        creditAction = Credit;
    }

    // The path mover moves the transform in canvas pixels; the UI lays out by the rect, so follow it there.
    protected override void OnLateTick()
    {
        if (rect == null) return;
        var p = Transform.Position;
        rect.AnchoredPosition = new System.Numerics.Vector2(p.X, p.Y);
    }

    public void SetValue(int v)
    {
        value = v;
        if (valueLabel != null) valueLabel.Text = Main.Meta.Economic.Currencies.CurrencyFormat.Income(v);
    }

    public void SendByPath(Transform pathRoot)
    {
        if (isSended) return;
        if (moveByPath == null) { Credit(); isSended = true; return; }
        moveByPath.SetCustomBufferZone(5f);
        moveByPath.SetMovePathTransform(pathRoot);
        moveByPath.StartMove(creditAction ??= Credit, false);
        isSended = true;
    }

    void Credit()
    {
        var currency = Game.Instance?.currency;
        currency?.Add(value);
        FarmStats.CoinsEarned += value;
        SoundPlayer.PlaySoundFx(FarmSounds.Coin);
        TemplatePool.For(World.Current).Release(Object, 0f);
    }

    void IPoolable.OnTakenFromPool()
    {
        if (rect == null) return;
        var p = Transform.Position;
        rect.AnchoredPosition = new System.Numerics.Vector2(p.X, p.Y);
    }

    void IPoolable.OnReturnedToPool()
    {
        value = 0;
        isSended = false;
    }
}
