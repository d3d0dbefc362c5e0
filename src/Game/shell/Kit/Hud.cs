using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Main.Levels;
using Main.Meta.Economic.Currencies;
using Main.UI;
using Main.UI.Popups;

namespace Main.Kit;

/// <summary>The labels of a HUD's top row, as <see cref="Hud.TopRow"/> built them.</summary>
public sealed class HudTopRow
{
    /// <summary>The pill in the middle holding the level label.</summary>
    public required UiImage LevelPill { get; init; }
    /// <summary>"Level 3", kept up by a <see cref="LevelLabel"/>.</summary>
    public required UiText Level { get; init; }
    /// <summary>The pill at the right: the coin icon and the count.</summary>
    public required UiImage CoinPill { get; init; }
    /// <summary>The count, kept up by a <see cref="CoinCounter"/>.</summary>
    public required UiText Coins { get; init; }
}

/// <summary>
/// HUD pieces for a level game on a 1080 × 1920 canvas (y down): translucent pills, a top row with the level and
/// the coins, and popups kept clear of it.
/// </summary>
public static class Hud
{
    /// <summary>How far down the top row reaches; popups that <see cref="KeepBelowTopRow"/> start under it.</summary>
    public const float TopRowHeight = 150f;

    static readonly Color Paper = Color.FromHex("#FFF8EC");
    static readonly Color Gold = Color.FromHex("#FFB703");
    static readonly Color Glass = new(0f, 0f, 0f, 0.35f);

    /// <summary>A rounded translucent pill, centred at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static UiImage Pill(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pill = UiFactory.CreateImage(parent, name, Glass, UiShape.RoundedRectangle);
        pill.CornerRadius = 40f;
        var rect = pill.Rect;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return pill;
    }

    /// <summary>
    /// The level ("Level 3", kept up by a <see cref="LevelLabel"/>) in the middle and the coins (a
    /// <see cref="CoinCounter"/> over <paramref name="coins"/>) at the right.
    /// </summary>
    public static HudTopRow TopRow(Transform root, Currency? coins, string levelFormat = "Level {0}")
    {
        var levelPill = Pill(root, "LevelPill", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(360f, 96f));
        var level = Bold(UiFactory.CreateText(levelPill.Transform, "Level", string.Format(CultureInfo.InvariantCulture, levelFormat, 1), 52, Paper));
        var levelLabel = levelPill.Object.AddComponent<LevelLabel>();
        levelLabel.label = level;
        levelLabel.format = levelFormat;

        var coinPill = Pill(root, "CoinPill", new Vector2(1f, 0f), new Vector2(-170f, 90f), new Vector2(260f, 96f));
        var icon = UiFactory.CreateImage(coinPill.Transform, "Icon", Gold, UiShape.Icon, UiIcon.Coin);
        Centre(icon, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(64f, 64f));
        var count = Bold(UiFactory.CreateText(coinPill.Transform, "Count", "0", 48, Paper));
        Centre(count, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(170f, 80f));
        var counter = coinPill.Object.AddComponent<CoinCounter>();
        counter.label = count;
        counter.currency = coins;
        return new HudTopRow { LevelPill = levelPill, Level = level, CoinPill = coinPill, Coins = count };
    }

    /// <summary>Keeps a popup template's card (its "Frame") under the top row, which a short landscape window would put behind it.</summary>
    public static T KeepBelowTopRow<T>(T popup) where T : Popup
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.Transform.Find("Frame")?.Object.GetComponent<FitInParent>() is { } fit) fit.Top = TopRowHeight;
        return popup;
    }

    /// <summary>A full-screen "Popups" layer under <paramref name="canvas"/> with the game screen that opens popups in it.</summary>
    public static T Screen<T>(Canvas canvas) where T : GameScreen, new()
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var popups = UiFactory.CreateContainer(canvas.Transform, "Popups");
        var screen = canvas.Object.AddComponent<T>();
        screen.PopupsParent = popups.Transform;
        return screen;
    }

    /// <summary>
    /// The same with the kit's own <see cref="GameScreen"/> opening the game's start, win and lose templates (names in
    /// the popup catalogue), so a game needs no screen class of its own.
    /// </summary>
    public static GameScreen Screen(Canvas canvas, string startTemplate, string winTemplate, string loseTemplate)
    {
        var screen = Screen<GameScreen>(canvas);
        screen.StartGameTemplate = startTemplate;
        screen.WinTemplate = winTemplate;
        screen.LoseTemplate = loseTemplate;
        return screen;
    }

    static UiText Bold(UiText text)
    {
        text.Bold = true;
        text.RaycastTarget = false;
        return text;
    }

    static void Centre(Component c, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = c.Object.GetOrAddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}

/// <summary>Shows a currency's count, writing the text only when it changes.</summary>
public sealed class CoinCounter : Behaviour
{
    public UiText? label;
    public Currency? currency;
    /// <summary>Coins still on their way to the counter (a reward flying in): counted in as they land.</summary>
    public int heldBack;

    [NotCloned] int _shown = -1;

    protected override void OnLateTick()
    {
        int c = Math.Max(0, (currency?.Count ?? 0) - heldBack);
        if (label == null || c == _shown) return;
        _shown = c;
        label.Text = c.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows the level being played as players count it ("{0}" in <see cref="format"/>), writing only on a change.</summary>
public sealed class LevelLabel : Behaviour
{
    public UiText? label;
    public string format = "Level {0}";

    [NotCloned] int _shown = -1;

    protected override void OnLateTick()
    {
        int n = LevelManager.CurrentLevelIndex;
        if (label == null || n == _shown) return;
        _shown = n;
        label.Text = string.Format(CultureInfo.InvariantCulture, format, LevelManager.DisplayNumber(n));
    }
}

/// <summary>Adds templates to the popup catalogue ("Configs/PopupsConfig") once per run.</summary>
public static class PopupCatalogue
{
    /// <summary>True when the catalogue holds a template of that name.</summary>
    public static bool Has(string name)
    {
        foreach (var p in PopupsConfig.Instance.popups)
            if (p != null && p.Object.Name == name) return true;
        return false;
    }

    /// <summary>Adds the templates <paramref name="build"/> makes unless the first one's name is already there.</summary>
    public static void AddOnce(string name, Func<IEnumerable<Popup>> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (Has(name)) return;
        PopupsConfig.Instance.popups.AddRange(build());
    }
}
