/*
 * Turns changes in the farm's state into short on-screen effects. OnStart builds a hidden overlay
 * once and listens to the upgrade cards; from then on each late tick compares the open yards, the
 * current yard and the clicked tracks with what the last frame saw, and starts the matching
 * effect. An effect runs on an age in seconds, where -1 means idle and 0 starts it, and the same
 * tick moves it on. The hud has to be set before OnStart, or the cards and the arrow stay without
 * effects.
 */
using System.Numerics;
using FarmFactory.Engine;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The farm answering the player: a banner with confetti when a yard opens, the arrow to it pulsing until the
/// player goes there, the yard's name on arrival, the progress bar saying what it counts, and an upgrade card
/// that shakes with its price flashing red when the coins do not reach.
/// </summary>
public sealed class FarmCheer : Behaviour
{
    public const float BannerSeconds = 2.8f;
    public const float ArrivalSeconds = 1.6f;
    public const float RefuseSeconds = 0.45f;
    const int Confetti = 28;

    [NotCloned] public FarmHud? hud;

    [NotCloned] Canvas? _canvas;
    [NotCloned] UiImage? _banner;
    [NotCloned] UiText? _bannerText;
    [NotCloned] UiText? _arrival;
    [NotCloned] readonly UiImage?[] _confetti = new UiImage?[Confetti];
    [NotCloned] float _bannerAge = -1f, _arrivalAge = -1f;
    /// <summary>
    /// -1 means nothing seen yet: the first pass only records the state, so yards already open at
    /// the start are not announced.
    /// </summary>
    [NotCloned] int _unlocked = -1, _lastYard = -1;
    /// <summary>Row index of a yard opened but not visited yet; its arrow pulses. -1 when none.</summary>
    [NotCloned] int _pulseFor = -1;
    [NotCloned] float _pulse;
    /// <summary>
    /// The very string last put in the progress label, compared by reference to notice that the
    /// gameplay has written a new one.
    /// </summary>
    [NotCloned] string? _written;
    [NotCloned] string[] _prefixes = Array.Empty<string>();
    [NotCloned] Refusal[] _refusals = Array.Empty<Refusal>();
    [NotCloned] Transform? _glyph;

    /// <summary>
    /// The click and shake state of one upgrade card. Rest and PillRest hold its position and price
    /// colour from just before the shake, and are valid only while Age is 0 or more.
    /// </summary>
    sealed class Refusal
    {
        public UpgradeCard Card = null!;
        public bool Clicked;
        /// <summary>The track's level at the end of the last frame: a click that leaves it there bought nothing.</summary>
        public int Seen = int.MinValue;
        public float Age = -1f;
        public Vector2 Rest;
        public Color PillRest;
    }

    public bool BannerShowing => _bannerAge >= 0f;
    public string BannerText => _bannerText?.Text ?? "";
    public bool ArrivalShowing => _arrivalAge >= 0f;
    public string ArrivalText => _arrival?.Text ?? "";
    public int PulsingFor => _pulseFor;
    /// <summary>
    /// False for an index past the last card, and for any card before OnStart has filled the array;
    /// the index must not be negative.
    /// </summary>
    public bool Refusing(int card) => card < _refusals.Length && _refusals[card].Age >= 0f;

    /// <summary>What the progress bar of a yard counts, from the last word of its title ("Sunny Coop": "Coop progress ").</summary>
    public static string ProgressPrefix(string title)
    {
        // "Sunny Coop" has its last space at 5, so the word starts at 6. A title without a space
        // is used whole.
        int space = title.LastIndexOf(' ');
        return (space >= 0 ? title[(space + 1)..] : title) + " progress ";
    }

    protected override void OnStart()
    {
        _prefixes = new string[YardCatalog.All.Count];
        for (int i = 0; i < _prefixes.Length; i++) _prefixes[i] = ProgressPrefix(YardCatalog.All[i].Title);
        BuildOverlay();
        if (hud == null) return;
        _glyph = hud.RightArrow.Transform.Find("Glyph");
        var cards = new List<Refusal>();
        foreach (var card in hud.Cards)
        {
            // A new object per card, caught by that card's listener, so a click marks its own card
            // only.
            var r = new Refusal { Card = card };
            card.Button.OnClick.AddListener(() => OnCardClicked(r));
            cards.Add(r);
        }
        _refusals = cards.ToArray();
    }

    void BuildOverlay()
    {
        _canvas = UiFactory.CreateCanvas("Cheer", 3);
        var root = _canvas.Transform;
        // The pieces are made once and switched on and off, so a banner creates no objects.
        for (int i = 0; i < Confetti; i++)
        {
            var piece = UiFactory.CreateImage(root, "Confetti" + i, ConfettiColor(i), i % 3 == 0 ? UiShape.Circle : UiShape.Rectangle);
            piece.RaycastTarget = false;
            piece.Place(Vector2.Zero, Vector2.Zero, new Vector2(22f, 30f));
            // Pivot in the middle, so the flip in Animate narrows a piece about its centre.
            piece.Rect.Pivot = new Vector2(0.5f, 0.5f);
            piece.Enabled = false;
            _confetti[i] = piece;
        }
        _banner = UiFactory.CreateImage(root, "Banner", Palette.Orange, UiShape.RoundedRectangle);
        _banner.CornerRadius = 44f;
        _banner.OutlineColor = Palette.PanelEdge;
        _banner.OutlineWidth = 6f;
        _banner.Shadow = true;
        _banner.RaycastTarget = false;
        _banner.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(900f, 150f));
        _banner.Rect.Pivot = new Vector2(0.5f, 0.5f);
        _bannerText = UiFactory.CreateText(_banner.Transform, "Text", "", 64f, Palette.Panel);
        _bannerText.Bold = true;
        _bannerText.AutoShrink = true;
        _bannerText.OutlineColor = Palette.PanelEdge;
        _bannerText.Stretch(16f);
        _banner.Object.SetActive(false);

        _arrival = UiFactory.CreateText(root, "Arrival", "", 96f, Palette.Panel);
        _arrival.Bold = true;
        _arrival.AutoShrink = true;
        _arrival.OutlineColor = Palette.PanelEdge;
        _arrival.RaycastTarget = false;
        _arrival.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(960f, 140f));
        _arrival.Rect.Pivot = new Vector2(0.5f, 0.5f);
        _arrival.Enabled = false;
    }

    static Color ConfettiColor(int i) => (i % 5) switch
    {
        0 => Palette.Coin,
        1 => Palette.Comb,
        2 => Palette.Blue,
        3 => Palette.Green,
        _ => Palette.Purple,
    };

    /// <summary>
    /// Only notes the click. Refuse judges it in the late tick, so it does not matter whether the
    /// purchase listener ran before or after this one.
    /// </summary>
    static void OnCardClicked(Refusal r) => r.Clicked = true;

    protected override void OnLateTick()
    {
        var manager = FarmGame.Instance?.GetCustomLevelsManager();
        if (manager == null || manager.CreatedLevels.Count == 0) return;
        float dt = Time.DeltaTime;
        // Yards are watched before Animate, so an effect started here takes its first step in the
        // same frame.
        WatchYards(manager);
        LabelProgress(manager);
        Animate(dt);
        for (int i = 0; i < _refusals.Length; i++) Refuse(_refusals[i], dt);
    }

    void WatchYards(CustomLevelsManager manager)
    {
        var levels = manager.CreatedLevels;
        // One past the highest open yard, not a count: with yards 0 and 2 open it is 3. If two
        // yards open in one frame, only the further one is announced.
        int unlocked = 0;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].levelLocker is { isLocked: false }) unlocked = i + 1;
        if (_unlocked >= 0 && unlocked > _unlocked && unlocked - 1 < levels.Count)
        {
            int opened = unlocked - 1;
            ShowBanner("New yard: " + TitleOf(levels, opened) + "!");
            // A player already at the new yard or beyond it needs no arrow.
            if (manager.CurrentLevelIndex < opened) _pulseFor = opened;
        }
        _unlocked = unlocked;

        int yard = manager.CurrentLevelIndex;
        if (yard != _lastYard)
        {
            if (_lastYard >= 0) ShowArrival(TitleOf(levels, yard));
            _lastYard = yard;
        }
        // Arriving at the opened yard, or passing it, ends the pulse.
        if (_pulseFor >= 0 && yard >= _pulseFor) _pulseFor = -1;
    }

    static string TitleOf(IReadOnlyList<Level> levels, int i) =>
        i < YardCatalog.All.Count ? YardCatalog.All[i].Title : levels[i].Object.Name;

    void LabelProgress(CustomLevelsManager manager)
    {
        var label = hud?.Progress.textLabel;
        int yard = manager.CurrentLevelIndex;
        if (label == null || yard < 0 || yard >= _prefixes.Length) return;
        // The gameplay writes "12 / 200" when the count changes; name what is counted in front of it.
        if (ReferenceEquals(label.Text, _written)) return;
        string text = label.Text;
        // The check keeps the prefix from being added twice; "12 / 200" in Sunny Coop becomes
        // "Coop progress 12 / 200".
        if (!text.StartsWith(_prefixes[yard], StringComparison.Ordinal)) text = _prefixes[yard] + text;
        label.Text = _written = text;
    }

    /// <summary>
    /// Where the unlock banner goes: between the two yard arrows and above them, so it never hides the arrow it
    /// sends the player to.
    /// </summary>
    public static UiRectangle BannerRect(Vector2 canvas)
    {
        var l = HudLayout.For(canvas);
        float left = l.LeftArrow.X + l.LeftArrow.Width + 16f, right = l.RightArrow.X - 16f;
        // At most 900 wide and centred between the arrows: a free span from 200 to 1700 gives x =
        // (1900 - 900) / 2 = 500.
        float width = MathF.Min(900f, right - left), height = 150f;
        // Above the arrows where there is room; it stays between them either way, under the goal chip.
        var chip = NextGoalChip.RectFor(canvas);
        // Y grows downwards, so the larger value is the lower place. With the arrows at 900 the
        // banner starts at 726; with the arrows at 400 that would be 226, and a chip ending at 300
        // pushes it down to 316.
        float top = MathF.Max(chip.Y + chip.Height + 16f, l.LeftArrow.Y - 24f - height);
        return new UiRectangle((left + right - width) / 2f, top, width, height);
    }

    public void ShowBanner(string text)
    {
        if (_banner == null || _bannerText == null) return;
        _bannerText.Text = text;
        var r = BannerRect(_canvas?.Size ?? new Vector2(1080f, 1920f));
        _banner.Place(Vector2.Zero, r.Center, new Vector2(r.Width, r.Height));
        _banner.Rect.Pivot = new Vector2(0.5f, 0.5f);
        _banner.Object.SetActive(true);
        // Starts the age over, so a call during a running banner replaces its text and plays it
        // from the beginning.
        _bannerAge = 0f;
        for (int i = 0; i < Confetti; i++) if (_confetti[i] is { } c) c.Enabled = true;
    }

    void ShowArrival(string title)
    {
        if (_arrival == null) return;
        _arrival.Text = title;
        _arrival.Enabled = true;
        _arrivalAge = 0f;
    }

    void Animate(float dt)
    {
        var size = _canvas?.Size ?? new Vector2(1080f, 1920f);
        if (_bannerAge >= 0f && _banner != null)
        {
            _bannerAge += dt;
            // Full size lasts from 0.3 s to 2.5 s; at 2.65 s the scale is (2.8 - 2.65) / 0.3 =
            // 0.5.
            float t = _bannerAge;
            // Pops in with an overshoot, holds, then shrinks away.
            float s = t < 0.3f ? Easing.Evaluate(Ease.OutBack, t / 0.3f) : t > BannerSeconds - 0.3f ? MathF.Max(0f, (BannerSeconds - t) / 0.3f) : 1f;
            _banner.Transform.LocalScale = new Vector3(s, s, 1f);
            for (int i = 0; i < Confetti; i++)
            {
                var c = _confetti[i];
                if (c == null) continue;
                // Each piece has its own launch from the banner, fixed by its index: no random numbers drawn.
                float side = (i % 2 == 0 ? -1f : 1f) * (0.3f + 0.7f * ((i * 37 % 11) / 10f));
                // The remainder runs from 0 to 6, so the launch speed lies between 700 and 1100
                // units a second; piece 1 gets 700 + 400 * 4 / 6, about 967.
                float up = 700f + 400f * ((i * 53 % 7) / 6f);
                float x = size.X * 0.5f + side * 420f * t;
                // Launch speed lifts the piece and the squared term pulls it down: at 700 it peaks
                // 175 units up after 0.5 s and is back at launch height after 1 s.
                float y = size.Y * 0.5f - 260f - up * t + 700f * t * t;
                c.Rect.AnchoredPosition = new Vector2(x, y);
                // The width swings between 1 and -1, which looks like paper turning over; the
                // index shifts speed and phase so the pieces do not turn together.
                float flip = MathF.Cos(t * (8f + i % 5) + i);
                c.Transform.LocalScale = new Vector3(flip, 1f, 1f);
                c.Color = ConfettiColor(i).WithAlpha(MathF.Max(0f, 1f - t / BannerSeconds));
            }
            if (_bannerAge >= BannerSeconds)
            {
                _bannerAge = -1f;
                _banner.Object.SetActive(false);
                for (int i = 0; i < Confetti; i++) if (_confetti[i] is { } c) c.Enabled = false;
            }
        }

        if (_arrivalAge >= 0f && _arrival != null)
        {
            _arrivalAge += dt;
            // A fraction of the whole time: the title fades in over the first 0.24 s, fades out
            // from 1.12 s, and reaches full size at 0.4 s.
            float t = _arrivalAge / ArrivalSeconds;
            float alpha = t < 0.15f ? t / 0.15f : t > 0.7f ? MathF.Max(0f, (1f - t) / 0.3f) : 1f;
            _arrival.Color = Palette.Panel.WithAlpha(alpha);
            _arrival.OutlineColor = Palette.PanelEdge.WithAlpha(alpha);
            float s = 0.9f + 0.1f * MathF.Min(1f, t * 4f);
            _arrival.Transform.LocalScale = new Vector3(s, s, 1f);
            if (_arrivalAge >= ArrivalSeconds)
            {
                _arrivalAge = -1f;
                _arrival.Enabled = false;
            }
        }

        var glyph = _glyph;
        if (glyph == null) return;
        if (_pulseFor >= 0)
        {
            _pulse += dt;
            // The absolute sine keeps the scale between 1 and 1.22 and gives a beat about every
            // 0.79 s.
            float p = 1f + 0.22f * MathF.Abs(MathF.Sin(_pulse * 4f));
            glyph.LocalScale = new Vector3(p, p, 1f);
        }
        else if (_pulse > 0f)
        {
            // Runs once after a pulse ends: zeroing the clock also marks the glyph as back at its
            // normal size.
            _pulse = 0f;
            glyph.LocalScale = Vector3.One;
        }
    }

    void Refuse(Refusal r, float dt)
    {
        var track = r.Card.Handler.AnchoredUpgrades;
        // Without a track the level is int.MinValue, and a click on that card is never taken as a
        // refusal.
        int level = track?.GetCurrentLevel() ?? int.MinValue;
        if (r.Clicked)
        {
            r.Clicked = false;
            // Bought, at the top already, or locked: not a refusal for want of coins.
            bool refused = track != null && !track.IsLocked && level == r.Seen && level < track.GetMaxLevel();
            if (refused)
            {
                // The rest values are taken only when no shake is running. A second click
                // mid-shake would otherwise save a shifted position and a tinted price, and the
                // card would settle there.
                if (r.Age < 0f)
                {
                    r.Rest = r.Card.Face.Rect.AnchoredPosition;
                    r.PillRest = r.Card.PricePill.Color;
                }
                r.Age = 0f;
                Main.SoundSystem.SoundPlayer.PlaySoundFx(FarmLoopSounds.Refusal);
            }
        }
        // Updated only after the click is judged: going from 2 to 3 shows as a purchase because
        // Seen still holds 2 at that point.
        r.Seen = level;
        if (r.Age < 0f) return;
        r.Age += dt;
        var face = r.Card.Face.Rect;
        var pill = r.Card.PricePill;
        if (r.Age >= RefuseSeconds)
        {
            r.Age = -1f;
            // Put back exactly, since the last shaken frame can leave the card off its place.
            face.AnchoredPosition = r.Rest;
            pill.Color = r.PillRest;
            return;
        }
        // Falls from 1 to 0 over the shake, so the sideways swing of up to 18 units is down to 9
        // at half time and the red fades with it.
        float k = 1f - r.Age / RefuseSeconds;
        face.AnchoredPosition = r.Rest + new Vector2(18f * k * MathF.Sin(r.Age * 60f), 0f);
        pill.Color = Color.Lerp(r.PillRest, Palette.Comb, k * (0.5f + 0.5f * MathF.Cos(r.Age * 30f)));
    }
}
