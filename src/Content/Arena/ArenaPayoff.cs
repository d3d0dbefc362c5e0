using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Skins;
using Main.UI.Popups;

namespace FarmFactory.Content.Arena;

/// <summary>
/// The win card's payoff: the coins it shows fly from the card to the HUD's counter, which counts them in as they
/// land, and a skin the win unlocked is announced in the star's place with a "Try it" button that puts it on.
/// </summary>
public sealed class ArenaWinPayoff : Behaviour
{
    public WinPopup? popup;
    public UiRect? reward;
    public SceneObject? star;
    public SceneObject? newSkin;
    public UiText? newSkinLabel;
    public UiButton? tryIt;
    public UiText? tryItLabel;

    [NotCloned] int _skin = -1;

    /// <summary>The skin announced on this card, if any.</summary>
    public int AnnouncedSkin => _skin;

    protected override void OnCreated() => tryIt?.OnClick.AddListener(TryIt);

    protected override void OnStart()
    {
        var meta = World.Current.FindObjectOfType<ArenaMeta>();
        _skin = meta?.NewSkin ?? -1;
        bool announce = _skin >= 0 && _skin < SkinsManager.Config.Count;
        newSkin?.SetActive(announce);
        star?.SetActive(!announce);
        if (announce && newSkinLabel != null) newSkinLabel.Text = "New skin: " + SkinsManager.Config.GetSkin(_skin).Name + "!";
        int count = popup?.Reward?.Count ?? 0;
        if (count > 0 && reward != null && World.Current.FindObjectOfType<CoinFlight>() is { } flight)
            flight.Launch(reward.GetCanvasRect().Center, count);
    }

    public void TryIt()
    {
        if (_skin < 0 || SkinsManager.SelectedSkinIndex == _skin) return;
        Main.UI.SoundPlayerHook.PlayClick();
        SkinsManager.SelectedSkinIndex = _skin;
        if (tryItLabel != null) tryItLabel.Text = "Wearing it!";
    }
}

/// <summary>
/// Coins flying along an arc to the HUD's coin pill, a few at a time apart; the counter holds back what is still in
/// the air, so it rises as they land. Runs on real time, like the popups it starts from.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    public UiRect? target;
    public Main.Kit.CoinCounter? counter;
    public float seconds = 0.7f;
    public float gap = 0.07f;
    public const int MaxCoins = 12;

    [NotCloned] readonly UiImage?[] _coins = new UiImage?[MaxCoins];
    [NotCloned] readonly float[] _age = new float[MaxCoins];
    [NotCloned] readonly int[] _value = new int[MaxCoins];
    [NotCloned] Vector2 _from, _to;
    [NotCloned] int _flying;

    /// <summary>Coins still in the air.</summary>
    public int Flying => _flying;

    /// <summary>Sends <paramref name="amount"/> coins from <paramref name="from"/> (canvas pixels) to the counter.</summary>
    public void Launch(Vector2 from, int amount)
    {
        if (target == null || amount <= 0) return;
        LandAll();
        _from = from;
        _to = target.GetCanvasRect().Center;
        int n = Math.Clamp(amount, 1, MaxCoins);
        for (int i = 0; i < n; i++)
        {
            var coin = _coins[i] ??= Make(i);
            _age[i] = -gap * i;
            // The amount split over the coins; the first ones carry the remainder.
            _value[i] = amount / n + (i < amount % n ? 1 : 0);
            coin.Object.SetActive(false);
        }
        _flying = n;
        if (counter != null) counter.heldBack += amount;
    }

    UiImage Make(int i)
    {
        var coin = UiFactory.CreateImage(Transform, "FlyingCoin " + i, Color.FromHex("#FFB703"), UiShape.Icon, UiIcon.Coin);
        coin.RaycastTarget = false;
        coin.Object.SetActive(false);
        return coin;
    }

    protected override void OnTick()
    {
        if (_flying == 0) return;
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < MaxCoins; i++)
        {
            var coin = _coins[i];
            if (coin == null || _value[i] == 0) continue;
            _age[i] += dt;
            if (_age[i] < 0f) continue;
            float t = Math.Clamp(_age[i] / seconds, 0f, 1f);
            if (t >= 1f)
            {
                Arrive(i);
                continue;
            }
            if (!coin.Object.ActiveSelf) coin.Object.SetActive(true);
            float e = t * t * (3f - 2f * t);
            // Up and over: the control point rises above the straight line, a little to the side for each coin.
            var control = (_from + _to) * 0.5f + new Vector2((i % 3 - 1) * 60f, -220f);
            var p = (1f - e) * (1f - e) * _from + 2f * (1f - e) * e * control + e * e * _to;
            float size = 70f - 20f * e;
            coin.Rect.Place(Vector2.Zero, p - new Vector2(size * 0.5f), new Vector2(size));
        }
    }

    void Arrive(int i)
    {
        if (counter != null) counter.heldBack = Math.Max(0, counter.heldBack - _value[i]);
        _value[i] = 0;
        _coins[i]?.Object.SetActive(false);
        _flying--;
        if (target != null) target.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1f);
    }

    // A new flight counts in at once whatever was still in the air.
    void LandAll()
    {
        for (int i = 0; i < MaxCoins; i++)
            if (_value[i] != 0) Arrive(i);
        _flying = 0;
    }

    protected override void OnLateTick()
    {
        // The pill's bump after each landing settles back.
        if (target == null) return;
        var s = target.Transform.LocalScale;
        if (s.X > 1f) target.Transform.LocalScale = Vector3.Max(Vector3.One, s - new Vector3(Time.UnscaledDeltaTime * 1.5f));
    }
}
