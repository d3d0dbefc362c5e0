using System.Numerics;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;
using Main.UI.StickyFactor;

namespace FarmFactory.Content.Farm;

/// <summary>The farm's daily reward: a calendar button on the overlay; the popup opens by itself in its turn (see <see cref="FarmMoments"/>).</summary>
public static class FarmDaily
{
    public static readonly Vector2 ButtonSize = new(104f, 104f);
    /// <summary>Top right, left of the settings and pause buttons (and of the shop's in a tall window).</summary>
    public static readonly Vector2 WidePosition = new(-28f - 2f * (104f + 20f), 30f);
    public static readonly Vector2 TallPosition = new(WidePosition.X - ShopButtonPlacer.Size.X - 20f, 30f);

    public static DailyRewardOpener Build(Transform hudRoot, BaseScreen screen)
    {
        var face = UiFactory.CreateImage(hudRoot, "DailyRewardButton", Palette.Panel, UiShape.Circle);
        face.Shadow = true;
        face.OutlineColor = Palette.PanelEdge;
        face.OutlineWidth = 5f;
        face.Place(new Vector2(1f, 0f), TallPosition, ButtonSize);
        face.Object.AddComponent<DailyButtonPlacer>().canvas = hudRoot.Object.GetComponent<Canvas>();

        // A little calendar page: red binding on top, two rings, the day number.
        var page = UiFactory.CreateImage(face.Transform, "Page", Ui.Cream, UiShape.RoundedRectangle);
        page.CornerRadius = 8f;
        page.OutlineColor = Palette.Ink;
        page.OutlineWidth = 3f;
        page.RaycastTarget = false;
        Ui.Place(page, Ui.Centre, new Vector2(0, 4), new Vector2(60, 56));
        var binding = UiFactory.CreateImage(page.Transform, "Binding", Ui.Barn, UiShape.RoundedRectangle);
        binding.CornerRadius = 6f;
        binding.RaycastTarget = false;
        Ui.Place(binding, new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(60, 16));
        for (int i = 0; i < 2; i++)
        {
            var ring = UiFactory.CreateImage(page.Transform, "Ring" + i, Palette.Ink, UiShape.RoundedRectangle);
            ring.CornerRadius = 3f;
            ring.RaycastTarget = false;
            Ui.Place(ring, new Vector2(0.5f, 0f), new Vector2(i == 0 ? -15 : 15, -2), new Vector2(7, 16));
        }
        var number = Ui.Text(page.Transform, "Day", "7", 32, Palette.Ink);
        number.Bold = true;
        Ui.Place(number, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(56, 38));

        // A red dot while a reward waits.
        var badge = UiFactory.CreateImage(face.Transform, "Badge", Ui.Barn, UiShape.Circle);
        badge.OutlineColor = Ui.Cream;
        badge.OutlineWidth = 4f;
        badge.RaycastTarget = false;
        Ui.Place(badge, new Vector2(1f, 0f), new Vector2(-12, 12), new Vector2(36, 36));
        var mark = Ui.Text(badge.Transform, "Mark", "!", 28, Ui.Cream);
        mark.Bold = true;
        Ui.Stretch(mark);

        var button = face.Object.AddComponent<UiButton>();
        button.TargetGraphic = face;
        var opener = face.Object.AddComponent<DailyRewardOpener>();
        opener.screen = screen;
        opener.badge = badge.Object;
        button.OnClick.AddListener(opener.OpenFromButton);
        return opener;
    }
}

/// <summary>
/// Opens the daily-reward popup: when the farm's moments say so (<see cref="FarmMoments"/>), and from the calendar
/// button at any time. Looks again now and then, so the badge lights when the next day's reward comes in play.
/// </summary>
public sealed class DailyRewardOpener : Behaviour
{
    /// <summary>Real seconds between two looks at the daily timer while the farm runs.</summary>
    public const float RecheckSeconds = 60f;

    public BaseScreen? screen;
    public SceneObject? badge;
    [NotCloned] StickyFactorPopup? _popup;
    [NotCloned] bool _opening;
    [NotCloned] float _recheck;

    public StickyFactorPopup? Popup => _popup is { IsAlive: true } p ? p : null;

    public bool IsOpen => _opening || Popup != null;

    protected override void OnStart()
    {
        StickyFactorPopup.CanShow();
        _recheck = RecheckSeconds;
        ShowBadge();
    }

    protected override void OnTick()
    {
        _recheck -= Time.UnscaledDeltaTime;
        if (_recheck <= 0f)
        {
            _recheck = RecheckSeconds;
            StickyFactorPopup.CanShow();
        }
        ShowBadge();
    }

    void ShowBadge()
    {
        bool waiting = StickyFactorPopup.CanEarn;
        if (badge != null && badge.ActiveSelf != waiting) badge.SetActive(waiting);
    }

    public void OpenFromButton()
    {
        SoundPlayerHook.PlayClick();
        Open();
    }

    /// <summary>Opens the popup unless it is open already.</summary>
    public void Open()
    {
        if (screen == null || IsOpen) return;
        _opening = true;
        screen.OpenPopup<StickyFactorPopup>(DailyRewardTemplate.Name, p =>
        {
            _opening = false;
            _popup = p;
        }, () => _popup = null);
    }
}


/// <summary>Keeps the calendar in the top row clear of the shop button, which moves to the bottom-left in a wide window.</summary>
public sealed class DailyButtonPlacer : Behaviour
{
    public Canvas? canvas;
    [NotCloned] Vector2 _placedFor = new(-1f, -1f);

    protected override void OnStart() => Place();

    protected override void OnLateTick() => Place();

    void Place()
    {
        if (canvas == null) return;
        var size = canvas.Size;
        if (size == _placedFor) return;
        _placedFor = size;
        bool wide = size.X > size.Y * 1.05f;
        Object.GetOrAddComponent<UiRect>().Place(new Vector2(1f, 0f), wide ? FarmDaily.WidePosition : FarmDaily.TallPosition, FarmDaily.ButtonSize);
    }
}
