using System.Numerics;
using FarmFactory.Engine;
using Main.Saving;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>
/// A new player's first minute: a hand points at a grown animal of the yard on screen, bobbing as if tapping, with
/// "Tap the chickens!" over it, until the first blast. Done once per save.
/// </summary>
public sealed class FarmOnboarding : Behaviour
{
    public const string DoneKey = FarmSave.Prefix + "tutorialDone";
    public const float FadeSeconds = 0.35f;

    /// <summary>Where the hand and the hint go; a canvas of their own when not given.</summary>
    [NotCloned] public Transform? host;

    [NotCloned] RectTransformHand? _hand;
    [NotCloned] UiText? _hint;
    [NotCloned] CanvasGroup? _group;
    [NotCloned] AnimalBase? _target;
    [NotCloned] int _blastsAtStart = -1;
    [NotCloned] float _age, _fade = -1f;
    [NotCloned] bool _done;
    [NotCloned] int _hintFor = -1;

    public bool Showing => !_done || _fade >= 0f;
    public bool Done => _done;
    public string Hint => _hint?.Text ?? "";
    public AnimalBase? Target => _target;
    /// <summary>Canvas position of the hand's fingertip.</summary>
    public Vector2 HandTip => _hand?.Tip ?? default;

    /// <summary>Raised once, at the first blast.</summary>
    public event Action? Finished;

    public static string HintFor(YardDesign yard) => "Tap the " + yard.AdultNames() + "!";

    protected override void OnStart()
    {
        _done = SaveSystem.Load(DoneKey, false);
        if (_done) return;
        if (host == null)
        {
            var canvas = UiFactory.CreateCanvas("Onboarding", 2);
            host = canvas.Transform;
        }
        var root = UiFactory.CreateContainer(host, "TapHint");
        _group = root.Object.AddComponent<CanvasGroup>();
        _hand = RectTransformHand.Build(root.Transform);
        _hint = UiFactory.CreateText(root.Transform, "Hint", "", 64f, Palette.Panel);
        _hint.Bold = true;
        _hint.OutlineColor = Palette.PanelEdge;
        _hint.AutoShrink = true;
        _hint.RaycastTarget = false;
        _hint.Place(Vector2.Zero, Vector2.Zero, new Vector2(760f, 96f));
        _hint.Rect.Pivot = new Vector2(0.5f, 0.5f);
        SetVisible(false);
    }

    void SetVisible(bool on)
    {
        if (_hand != null) _hand.Root.Object.SetActive(on);
        if (_hint != null) _hint.Enabled = on;
    }

    protected override void OnLateTick()
    {
        if (_done && _fade < 0f) return;
        float dt = Time.DeltaTime;
        if (_fade >= 0f)
        {
            _fade += dt;
            if (_group != null) _group.Alpha = MathF.Max(0f, 1f - _fade / FadeSeconds);
            if (_fade >= FadeSeconds)
            {
                _fade = -1f;
                SetVisible(false);
            }
            return;
        }
        var manager = FarmGame.Instance?.GetCustomLevelsManager();
        var level = manager?.GetCurrentLevel();
        var cam = Camera.Main;
        if (manager == null || level == null || cam == null || host == null) return;
        if (_blastsAtStart < 0) _blastsAtStart = FarmStats.Blasts;
        if (FarmStats.Blasts > _blastsAtStart)
        {
            Finish();
            return;
        }
        if (level.levelLocker is { isLocked: true } || !manager.IsCanReplaceCamera || Main.UI.Popups.GameScreen.Instance?.Top != null)
        {
            SetVisible(false);
            return;
        }
        if (_target == null || !Tappable(_target, level)) _target = Pick(level);
        if (_target == null)
        {
            SetVisible(false);
            return;
        }
        int yard = manager.CurrentLevelIndex;
        if (yard != _hintFor && _hint != null)
        {
            _hintFor = yard;
            _hint.Text = yard >= 0 && yard < YardCatalog.All.Count ? HintFor(YardCatalog.All[yard]) : "Tap the animals!";
        }
        var canvas = host.Object.GetComponentInParent<Canvas>();
        var sp = cam.WorldToScreenPoint(_target.Transform.Position + new Vector3(0f, 0.9f, 0f));
        if (canvas == null || sp.Z <= 0f) return;
        SetVisible(true);
        _age += dt;
        var point = canvas.ScreenToCanvasPoint(new Vector2(sp.X, sp.Y));
        // A tap every 0.8 s: the hand lifts, then presses down onto the animal.
        float phase = _age / 0.8f % 1f;
        float lift = phase < 0.7f ? 60f * MathF.Sin(phase / 0.7f * MathF.PI * 0.5f) : 60f * (1f - (phase - 0.7f) / 0.3f);
        _hand!.Place(point - new Vector2(0f, lift), phase >= 0.85f);
        _hint!.Rect.AnchoredPosition = new Vector2(canvas.Size.X * 0.5f, MathF.Max(380f, point.Y - 330f));
        if (_group != null) _group.Alpha = MathF.Min(1f, _age / FadeSeconds);
    }

    void Finish()
    {
        _done = true;
        SaveSystem.Save(DoneKey, true);
        _fade = 0f;
        Finished?.Invoke();
    }

    static bool Tappable(AnimalBase a, Level level) =>
        a.IsAlive && a.Object.ActiveInHierarchy && a.GetIsInYard() && !a.GetIsBlasted() && a.GetLevel() == level
        && a.GetAnimalUpgrades()?.GetCurrentUpgrade()?.GetNumber() > 0;

    /// <summary>The grown animal nearest the pen's middle: the easiest to reach, and it is not about to leave.</summary>
    static AnimalBase? Pick(Level level)
    {
        var all = level.animalsCreator?.AllAnimals;
        if (all == null) return null;
        var centre = level.Transform.Position + YardLayout.PenCenter;
        AnimalBase? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (!Tappable(a, level)) continue;
            float d = Vector3.DistanceSquared(a.Transform.Position, centre);
            if (d < bestD) { bestD = d; best = a; }
        }
        return best;
    }
}

/// <summary>A cartoon hand pointing down, out of rounded shapes, whose fingertip is placed on a canvas point.</summary>
public sealed class RectTransformHand
{
    public UiRect Root = null!;
    UiImage _finger = null!;

    public Vector2 Tip { get; private set; }

    static readonly Color Skin = Color.FromHex("#FFD9B8");

    public static RectTransformHand Build(Transform parent)
    {
        var hand = new RectTransformHand();
        var root = UiFactory.CreateContainer(parent, "Hand");
        root.Place(Vector2.Zero, Vector2.Zero, new Vector2(150f, 230f));
        root.Pivot = new Vector2(0.5f, 1f);
        hand.Root = root;
        UiImage Part(string name, Vector2 position, Vector2 size, UiShape shape = UiShape.RoundedRectangle)
        {
            var image = UiFactory.CreateImage(root.Transform, name, Skin, shape);
            image.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
            image.OutlineColor = Palette.PanelEdge;
            image.OutlineWidth = 5f;
            image.RaycastTarget = false;
            image.Place(Vector2.Zero, position, size);
            return image;
        }
        // Drawn from the wrist down to the fingertip, which sits at the root's bottom centre.
        var cuff = Part("Cuff", new Vector2(30f, 0f), new Vector2(96f, 44f));
        cuff.Color = Palette.Blue;
        Part("Palm", new Vector2(20f, 34f), new Vector2(116f, 100f));
        Part("Knuckle1", new Vector2(88f, 96f), new Vector2(40f, 46f));
        Part("Knuckle2", new Vector2(58f, 104f), new Vector2(40f, 46f));
        Part("Thumb", new Vector2(0f, 60f), new Vector2(40f, 70f));
        hand._finger = Part("Finger", new Vector2(34f, 100f), new Vector2(42f, 128f));
        return hand;
    }

    /// <summary>Puts the fingertip on <paramref name="tip"/>; a pressing hand squashes a little.</summary>
    public void Place(Vector2 tip, bool pressing)
    {
        Tip = tip;
        // The finger's tip is 55 px left of the root's centre line and at its bottom.
        Root.AnchoredPosition = tip + new Vector2(20f, 0f);
        float s = pressing ? 0.92f : 1f;
        Root.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
