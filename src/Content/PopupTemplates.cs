/*
 * Builds the game's popup templates in code and supplies the small behaviours that move and resize
 * them at run time. Register hands Build to the resource system, and Build fills a PopupsConfig
 * from the builders here and from other template classes. Each popup builder here calls Shell for
 * the root, frame, card and ribbon, places its rows on the returned card, and stores the controls
 * in the popup's fields, through which the popup class reaches them. Row positions are centres
 * measured down from the card's top, so a card's height and its rows must change together.
 */
using System.Numerics;
using Core.Extensions.Structs;
using Core.Input;
using Core.Providers.Root.Effects;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;
using Toolkit.Providers.Root;

namespace FarmFactory.Content;

/// <summary>The popup catalogue: templates built in code and registered as "Configs/PopupsConfig".</summary>
public static class PopupTemplates
{
    public const string License = "LicensePopup";
    /// <summary>
    /// Taken from GameScreen rather than retyped, so the shell asks for a popup by the same string
    /// its template is created under.
    /// </summary>
    public const string StartGame = GameScreen.StartGamePopupName;
    public const string Win = GameScreen.WinPopupName;
    public const string Lose = GameScreen.LosePopupName;
    public const string Pause = GameScreen.PausePopupName;
    public const string Settings = GameScreen.SettingsPopupName;
    public const string Tutorial = "TutorialPopup";
    public const string Bonus = "BonusLevelPopup";
    public const string Chest = "ChestPopup";
    public const string DailyReward = DailyRewardTemplate.Name;

    /// <summary>Every template of the catalogue, by name.</summary>
    public static readonly string[] Names = [License, StartGame, Win, Lose, Pause, Settings, Tutorial, Bonus, Chest, DailyReward];

    /// <summary>The farm's words on the game shell's start menu; its win and fall say what any game's do.</summary>
    public static StartPopupWords FarmStart => new()
    {
        Title = "Ready to farm?",
        Hint = "Tap the animals, fill the factory, earn coins.",
    };

    /// <summary>
    /// Rows derive their width from this: texts and switches get 740, which leaves 60 free on each
    /// side, and the ribbon gets 780. Fixed widths such as the 640 of a button do not follow it.
    /// </summary>
    const float CardWidth = 860f;
    /// <summary>How far the title ribbon reaches above its card.</summary>
    const float RibbonOverhang = 44f;

    /// <summary>
    /// Passes the method itself, so no template is built by this call; Build runs when the resource
    /// system calls the factory. Registration therefore has to come before the first load of this
    /// path.
    /// </summary>
    public static void Register() => Resources.RegisterFactory("Configs/PopupsConfig", Build);

    /// <summary>
    /// Creates a fresh config with new templates on each call. A popup that is not added here is
    /// not in the catalogue, even if its builder exists.
    /// </summary>
    static PopupsConfig Build()
    {
        var config = DataAsset.Create<PopupsConfig>();
        config.PopupsBackground = BuildBackground();
        config.popups.Add(BuildLicensePopup());
        config.popups.Add(BuildStartGame(StartGame, FarmStart));
        config.popups.Add(BuildWin(Win, new WinPopupWords()));
        config.popups.Add(BuildLose(Lose, new LosePopupWords()));
        config.popups.Add(BuildPause());
        config.popups.Add(BuildSettings());
        config.popups.Add(BuildTutorial());
        config.popups.Add(BuildBonus());
        config.popups.Add(BuildChest());
        // From here to the daily reward, the templates come from their own classes; apart from
        // that order of adding, nothing ties them to the builders above.
        config.popups.Add(TermsPopupTemplate.Build());
        config.popups.Add(Farm.FarmShopPopup.Build());
        config.popups.Add(SkinsPopupTemplate.Build());
        config.popups.Add(Farm.QuestsPopupTemplate.Build());
        config.popups.Add(Farm.AwayPopup.Build());
        config.popups.Add(DailyRewardTemplate.Build());
        return config;
    }

    /// <summary>
    /// The full-screen layer behind a popup. The button, the canvas group and the fade sit on one
    /// object because DimmedBackground looks up its PopupBackground and CanvasGroup on its own
    /// object.
    /// </summary>
    static PopupBackground BuildBackground()
    {
        var root = SceneObject.CreateTemplate("PopupBackground");
        Ui.Stretch(root.AddComponent<UiRect>());
        var image = root.AddComponent<UiImage>();
        image.Color = Ui.Dim;
        root.AddComponent<CanvasGroup>();
        var background = root.AddComponent<PopupBackground>();
        background.Button = root.AddComponent<UiButton>();
        // At scale 1 a press leaves the size alone; a smaller value would pull the dimmed layer's
        // edges into view while it is held down.
        background.Button.PressedScale = 1f;
        root.AddComponent<DimmedBackground>();
        return background;
    }

    /// <summary>
    /// A popup: a full-screen root holding a frame that shrinks to fit the window, and in it the card that pops in
    /// and out (the popup's root effect).
    /// </summary>
    internal static (T Popup, Transform Card) Shell<T>(string name, float height, string title, Color ribbon, bool aboveLoadingBar = false)
        where T : Popup, new()
    {
        var root = SceneObject.CreateTemplate(name);
        Ui.Stretch(root.AddComponent<UiRect>());
        var popup = root.AddComponent<T>();

        // The frame holds the card and the ribbon's overhang above it, so fitting keeps both on screen.
        var frame = Ui.Child(root.Transform, "Frame");
        // The frame is taller than the card by the overhang: a card of 860 gets a frame of 904. It
        // is centred, so a later change of its height moves top and bottom edges alike.
        Ui.Place(frame.GetComponent<UiRect>()!, Ui.Centre, Vector2.Zero, new Vector2(CardWidth, height + RibbonOverhang));
        // Only one of the two fitting rules is applied to a frame: either the one that stays clear
        // of the loading bar or the plain fit in the parent.
        if (aboveLoadingBar) CardFit.AboveLoadingBar(frame.GetComponent<UiRect>()!);
        else frame.AddComponent<FitInParent>();

        var card = Ui.Rounded(Ui.Panel(frame.Transform, "Card", Ui.Cream), 56f);
        // The card stretches with the frame but is 44 shorter and sits 22 lower, so it fills the
        // frame from 44 below its top down to its bottom edge. Because it is stretched, resizing
        // the frame resizes the card, which CollapseWhenHidden relies on.
        var cardRect = card.Rect.SetStretch();
        cardRect.SizeDelta = new Vector2(0f, -RibbonOverhang);
        cardRect.AnchoredPosition = new Vector2(0f, RibbonOverhang / 2f);
        card.Shadow = true;
        card.OutlineColor = Ui.Soil.WithAlpha(0.35f);
        card.OutlineWidth = 6f;
        // The template's card starts inactive, so it is not seen at full size ahead of the opening
        // effect. Code that looks for active objects must not expect to find it before then.
        card.Object.SetActive(false);

        var band = Ui.Rounded(Ui.Panel(card.Transform, "Ribbon", ribbon), 44f);
        // The centre is 20 below the card's top and half the height is 64, so the ribbon starts 44
        // above the card. That is RibbonOverhang; changing either number here means changing that
        // constant too.
        Ui.Place(band, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(CardWidth - 80f, 128f));
        band.Shadow = true;
        var label = Ui.Text(band.Transform, "Title", title, 66, Ui.Cream);
        label.Bold = true;
        label.OutlineColor = Ui.Soil.WithAlpha(0.6f);
        label.AutoShrink = true;
        Ui.Stretch(label);
        ShowsLevel(label, title);

        // The effects work on the card alone, leaving the fitted frame's own scale untouched.
        // Opening starts at 0.6 with a delta of 0.4, which ends at full size 1; closing starts at
        // 1 with a delta of -0.7, which ends at 0.3. The z delta stays zero so only the flat size
        // changes.
        popup.Root = new TransformRoot
        {
            _root = card.Transform,
            _activationEffect = new DoScaleTransformEffect
            {
                InitialValue = new Vector3(0.6f, 0.6f, 1f),
                _delta = new Vector3(0.4f, 0.4f, 0f),
                _tweenParameters = new ExtendedTweenParameters { Duration = 0.25f, Ease = Ease.OutBack },
            },
            _deactivationEffect = new DoScaleTransformEffect
            {
                InitialValue = Vector3.One,
                _delta = new Vector3(-0.7f, -0.7f, 0f),
                _tweenParameters = new ExtendedTweenParameters { Duration = 0.16f, Ease = Ease.InBack },
            },
        };
        return (popup, card.Transform);
    }

    /// <summary>
    /// The y is the text's centre, so a text of height 120 at 420 covers 360 to 480. Text too long
    /// for that box is shrunk rather than allowed to run into the next row.
    /// </summary>
    static UiText Body(Transform card, string name, string text, float y, float height = 120f, float size = 42f)
    {
        var body = Ui.Text(card, name, text, size, Ui.Soil);
        body.AutoShrink = true;
        Ui.Place(body, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(CardWidth - 120f, height));
        return body;
    }

    /// <summary>
    /// Purely decorative: with RaycastTarget off, the picture does not catch taps.
    /// </summary>
    static UiImage Icon(Transform card, string name, UiIcon icon, Color color, float y, float size = 150f)
    {
        var image = Ui.Panel(card, name, color);
        image.Shape = UiShape.Icon;
        image.Icon = icon;
        image.RaycastTarget = false;
        Ui.Place(image, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(size, size));
        return image;
    }

    /// <summary>
    /// Buttons are 120 tall and y is their centre, so the usual step of 150 between rows leaves a
    /// gap of 30. The button is centred across the card; Side moves it when several share a row.
    /// </summary>
    static UiButton Button(Transform parent, string name, string label, Color color, float y, float width = 640f)
    {
        var button = Ui.Button(parent, name, label, color);
        Ui.Place(button, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(width, 120));
        var image = button.GetComponent<UiImage>()!;
        image.Shadow = true;
        image.OutlineColor = Farm.Parts.Shade(color, 0.7f);
        image.OutlineWidth = 5f;
        return button;
    }

    /// <summary>The card loses a row's height when everything on that row is hidden, so no gap is left.</summary>
    static void Collapsible(Transform card, float height, params SceneObject[] row)
    {
        // Placed on the card's parent, the frame, since that is the rect whose height has to
        // shrink; the stretched card follows.
        var collapse = card.Parent!.Object.AddComponent<CollapseWhenHidden>();
        collapse.row = row;
        collapse.height = height;
    }

    /// <summary>
    /// Changes only x and keeps the row's y that Button set. Returns the object because the callers
    /// store or extend the object, not the button.
    /// </summary>
    static SceneObject Side(UiButton button, float x)
    {
        var rect = button.GetComponent<UiRect>()!;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        return button.Object;
    }

    static LicensePopup BuildLicensePopup()
    {
        // The loader's bar stays in view under the consent card.
        var (popup, card) = Shell<LicensePopup>(License, 860f, "Welcome!", Ui.Meadow, aboveLoadingBar: true);
        // Read once, while the template is built, so the terms configuration must be loadable by
        // then.
        popup.URL = Core.AppSettings.TermsConfig.Instance.Url;
        Body(card, "Text", "Before you start, please read and accept our terms of use. Your progress is saved on this device.", 250, 200, 44);
        // Also pressed by GameApp when a run accepts the terms unattended, so that mode depends on
        // this field being set.
        popup.AcceptButton = Button(card, "AcceptButton", "Accept", Ui.Meadow, 440);
        popup.TermsButton = Button(card, "TermsButton", "Terms of use", Ui.Wheat, 590);
        popup.ExitButton = Button(card, "ExitButton", "Exit", Ui.Barn, 740);
        return popup;
    }

    /// <summary>
    /// A start menu in the caller's words: the level or a star, the hint, Play, then the buttons the words name.
    /// The flow starts the game when it closes (see <see cref="GameScreen.OpenStartGame"/>).
    /// </summary>
    public static StartGamePopup BuildStartGame(string name, StartPopupWords words)
    {
        ArgumentNullException.ThrowIfNull(words);
        string?[] metaLabels = [words.Quests, words.Daily, words.Skins];
        // Must equal the number of buttons Meta will really make, because it centres the row: null
        // meta labels are left out, while a game's own buttons all count and so need a label.
        int metaCount = metaLabels.Count(l => l != null) + words.Buttons.Count;
        // A level line sits higher than the star, and the rows below come up with it.
        float up = words.Level != null ? 100 : 0;
        // Without a level line Play is at 580 and Settings at 730; with one they move up to 480
        // and 630.
        float play = 580 - up, settings = play + 150;
        float last = words.Settings != null ? settings : play;
        float metaY = last + 130;
        // With the default words, last is 730 and metaY 860, so the card is 960 tall. With no meta
        // buttons at all it ends 120 below the last button, at 850.
        var (popup, card) = Shell<StartGamePopup>(name, metaCount > 0 ? metaY + 100 : last + 120, words.Title, Ui.Meadow);
        if (words.Level != null)
        {
            var level = Body(card, "Level", words.Level, 200, 100, 64);
            level.Bold = true;
            ShowsLevel(level, words.Level);
        }
        else Icon(card, "Icon", UiIcon.Star, Ui.Wheat, 280);
        var hint = Body(card, "Hint", words.Hint, 420 - up);
        // Without control hints the component is not attached and the plain hint stays as it is.
        if (words.ControlHints.Count > 0)
        {
            var scheme = hint.Object.AddComponent<ControlSchemeText>();
            scheme.label = hint;
            scheme.entries = words.ControlHints.Select(kv => new ControlSchemeText.Entry { type = kv.Key, text = kv.Value }).ToArray();
        }
        popup.PlayButton = Button(card, "PlayButton", words.Play, Ui.Meadow, play);
        if (words.Settings != null) popup.SettingsButton = Button(card, "SettingsButton", words.Settings, Ui.Wheat, settings);
        // The meta row shows only the features that are on and that the catalogue has popups for.
        int slot = 0;
        // The slot advances only for a label that is not null, so missing buttons leave no hole.
        // Three buttons land at x -260, 0 and 260, two at -130 and 130; the width of 240 leaves 20
        // between them.
        SceneObject? Meta(string buttonName, string? label) =>
            label == null ? null : Side(Button(card, buttonName, label, Ui.Wheat, metaY, 240f), (slot++ - (metaCount - 1) / 2f) * 260f);
        popup.OpenQuestButton = Meta("QuestsButton", words.Quests);
        popup.OpenStickyFactorButton = Meta("DailyButton", words.Daily);
        popup.OpenSkinButton = Meta("SkinsButton", words.Skins);
        foreach (var own in words.Buttons)
        {
            // Relies on own.Label not being null, since Meta returns null for a missing label.
            var opener = Meta(own.Name, own.Label)!.AddComponent<OpenPopupButton>();
            opener.popup = own.Popup;
            popup.GameButtons.Add(opener);
        }
        // Skipped for an empty row: CollapseWhenHidden treats a row without objects as wholly
        // hidden and would cut 150 from a card that was already sized without it. OfType drops the
        // buttons that were not made.
        if (metaCount > 0)
            Collapsible(card, 150f, new[] { popup.OpenQuestButton, popup.OpenStickyFactorButton, popup.OpenSkinButton }
                .Concat(popup.GameButtons.Select(b => b.Object)).OfType<SceneObject>().ToArray());
        return popup;
    }

    /// <summary>A win in the caller's words: a star, the coins earned, the next level and (if named) the same one again.</summary>
    public static WinPopup BuildWin(string name, WinPopupWords words)
    {
        ArgumentNullException.ThrowIfNull(words);
        // A caption over the coins moves everything below it down.
        float down = words.Coins != null ? 40 : 0;
        // Restart takes 150 of the height. With it the last button ends at 810 on a card of 880,
        // without it at 660 on a card of 730, so 70 stays free below either way.
        var (popup, card) = Shell<WinPopup>(name, (words.Restart != null ? 880f : 730f) + down, words.Title, Ui.Meadow);
        Icon(card, "Star", UiIcon.Star, Ui.Wheat, 280, 170f);
        if (words.Coins != null) Body(card, "CoinsCaption", words.Coins, 400, 50, 34).Color = Ui.Soil.WithAlpha(0.75f);
        var coins = Ui.Rounded(Ui.Panel(card, "Reward", Ui.Soil.WithAlpha(0.12f)), 40f);
        // The panel is 96 tall. With a caption its centre is 480 and its top 432, just clear of
        // the caption, which ends at 425; without the extra 40 the two would overlap.
        Ui.Place(coins, new Vector2(0.5f, 0f), new Vector2(0, 440 + down), new Vector2(360, 96));
        var coin = Ui.Panel(coins.Transform, "Coin", Ui.Wheat);
        coin.Shape = UiShape.Icon;
        coin.Icon = UiIcon.Coin;
        Ui.Place(coin, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(76, 76));
        popup._cointsCount = Ui.Text(coins.Transform, "Count", "0", 56, Ui.Soil);
        popup._cointsCount.Bold = true;
        Ui.Place(popup._cointsCount, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(220, 80));
        popup.NextButton = Button(card, "NextButton", words.Next, Ui.Meadow, 600 + down);
        if (words.Restart != null) popup.RestartButton = Button(card, "RestartButton", words.Restart, Ui.Wheat, 750 + down);
        return popup;
    }

    /// <summary>
    /// A shop of ladders (<see cref="Main.Kit.ShopPopup"/>): a column of the kit's shop cells, one per entry, and a
    /// close button under them. Entry 0 of each ladder is the free level a player starts with.
    /// </summary>
    public static Main.Kit.ShopPopup BuildShop(string name, string title, IReadOnlyList<Main.Kit.ShopEntry> entries, string close = "Done")
    {
        ArgumentNullException.ThrowIfNull(entries);
        const float top = 200f, cell = 330f;
        // An empty list still reserves one cell, so the card keeps a sensible height. Each further
        // entry adds a cell and the kit's gap.
        float listHeight = Math.Max(1, entries.Count) * (cell + Main.Kit.ShopPopup.Gap);
        var (popup, card) = Shell<Main.Kit.ShopPopup>(name, top + listHeight + 160f, title, Ui.Wheat);
        var list = Ui.Child(card, "List");
        // Placed by its centre, so half the list height is added to make the list begin 200 below
        // the card's top.
        Ui.Place(list.GetComponent<UiRect>()!, new Vector2(0.5f, 0f), new Vector2(0, top + listHeight / 2f), new Vector2(CardWidth - 120f, listHeight));
        popup.List = list.Transform;
        popup.Entries.AddRange(entries);
        popup.CloseButton = Button(card, "CloseButton", close, Ui.Meadow, top + listHeight + 60f);
        return popup;
    }

    /// <summary>A fall in the caller's words: a heart, the hint and the retry.</summary>
    public static LosePopup BuildLose(string name, LosePopupWords words)
    {
        ArgumentNullException.ThrowIfNull(words);
        var (popup, card) = Shell<LosePopup>(name, 700f, words.Title, Ui.Barn);
        Icon(card, "Heart", UiIcon.Heart, Ui.Barn, 280, 150f);
        Body(card, "Hint", words.Hint, 420, 90);
        popup.RestartButton = Button(card, "RestartButton", words.Retry, Ui.Meadow, 580);
        return popup;
    }

    /// <summary>A text naming the level ("{0}") gets it written in when its popup is made.</summary>
    static void ShowsLevel(UiText label, string text)
    {
        // Text without the placeholder stays as written and gets no extra component. Shell sends
        // the title through here too, so a caller's title may also name the level.
        if (!text.Contains("{0}", StringComparison.Ordinal)) return;
        var level = label.Object.AddComponent<LevelNumberText>();
        level.label = label;
        level.Format = text;
    }

    static PausePopup BuildPause()
    {
        var (popup, card) = Shell<PausePopup>(Pause, 800f, "Paused", Ui.Wheat);
        Icon(card, "Icon", UiIcon.Pause, Ui.Wheat, 185, 80f);
        // The game's controls, when it gives them (GamePause.Hint); empty and hidden otherwise.
        popup.HintText = Body(card, "Hint", "", 260, 46, 30);
        popup.HintText.Object.SetActive(false);
        popup.ResumeButton = Button(card, "ResumeButton", "Resume", Ui.Meadow, 355);
        popup.SettingsButton = Button(card, "SettingsButton", "Settings", Ui.Wheat, 505);
        popup.HomeButton = Button(card, "HomeButton", "Home", Ui.Barn, 655);
        // When Home is hidden the card goes from 800 to 650, still below Settings, which ends at
        // 565.
        Collapsible(card, 150f, popup.HomeButton.Object);
        return popup;
    }

    static SettingsPopup BuildSettings()
    {
        var (popup, card) = Shell<SettingsPopup>(Settings, 860f, "Settings", Ui.Wheat);
        // The switches are 116 tall and 140 apart, leaving 24 between rows.
        popup._soundToggle = Switch(card, "SoundToggle", "Sound", UiIcon.Sound, 225);
        popup._musicToggle = Switch(card, "MusicToggle", "Music", UiIcon.Music, 365);
        popup._vibrationToggle = Switch(card, "VibrationToggle", "Vibration", UiIcon.Vibrate, 505);
        popup._buildVersionText = Body(card, "BuildVersion", "", 610, 50, 30);
        popup._buildVersionText.Color = Ui.Soil.WithAlpha(0.6f);
        popup._bundleVersionText = Body(card, "BundleVersion", "", 655, 50, 30);
        popup.CloseButton = Button(card, "CloseButton", "Done", Ui.Meadow, 745);
        return popup;
    }

    /// <summary>A row with a label and an on/off switch; the whole row is the toggle.</summary>
    static UiToggle Switch(Transform card, string name, string label, UiIcon iconKind, float y)
    {
        var row = Ui.Rounded(Ui.Panel(card, name, Ui.Soil.WithAlpha(0.08f)), 36f);
        Ui.Place(row, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(CardWidth - 120f, 116));
        var toggle = row.Object.AddComponent<UiToggle>();
        var text = Ui.Text(row.Transform, "Label", label, 50, Ui.Soil);
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleLeft;
        Ui.Place(text, new Vector2(0f, 0.5f), new Vector2(330, 0), new Vector2(420, 90));
        var icon = Ui.Panel(row.Transform, "Icon", Ui.Soil);
        icon.Shape = UiShape.Icon;
        icon.Icon = iconKind;
        icon.RaycastTarget = false;
        Ui.Place(icon, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(72, 72));

        var track = Ui.Rounded(Ui.Panel(row.Transform, "Track", Ui.Soil.WithAlpha(0.3f)), 40f);
        Ui.Place(track, new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(168, 80));
        // The track and knob lie on top of the row, so they let taps through to the toggle
        // underneath.
        track.RaycastTarget = false;
        var state = Ui.Text(track.Transform, "State", "", 30, Ui.Cream);
        state.Bold = true;
        Ui.Stretch(state);
        var knob = Ui.Panel(track.Transform, "Knob", Ui.Cream);
        knob.Shape = UiShape.Circle;
        knob.Shadow = true;
        knob.RaycastTarget = false;
        Ui.Place(knob, Ui.Centre, Vector2.Zero, new Vector2(66, 66));

        var look = row.Object.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob.Rect;
        look.state = state;
        return toggle;
    }

    static TutorialPopup BuildTutorial()
    {
        var (popup, card) = Shell<TutorialPopup>(Tutorial, 640f, "How to play", Ui.Meadow);
        var panel = Ui.Child(card, "TapsPrompt");
        Ui.Stretch(panel.GetComponent<UiRect>()!);
        var group = panel.AddComponent<CanvasGroup>();
        Icon(panel.Transform, "Hand", UiIcon.Star, Ui.Wheat, 260, 130f);
        Body(panel.Transform, "Text", "Tap the animals to make them pop!", 400, 100, 46);
        Body(panel.Transform, "Hint", "Tap anywhere to start", 520, 60, 32).Color = Ui.Soil.WithAlpha(0.6f);
        // The list pairs a control type with the group holding its prompt, and taps are the one
        // type given here. A prompt for another type needs its own panel and entry.
        popup._controlPrompts = [new TutorialPopup.ControlPrompt { type = ControlType.Taps, panel = group }];
        return popup;
    }

    static BonusLevelPopup BuildBonus()
    {
        var (popup, card) = Shell<BonusLevelPopup>(Bonus, 800f, "Bonus level!", Ui.Wheat);
        Icon(card, "Gift", UiIcon.Star, Ui.Wheat, 280, 150f);
        Body(card, "Hint", "Play a bonus level full of coins.", 420, 90);
        popup.SpecialButton = Button(card, "PlayBonusButton", "Play bonus", Ui.Meadow, 540);
        popup.NoThanksButton = Button(card, "NoThanksButton", "No thanks", Ui.Barn, 690);
        return popup;
    }

    static ChestPopup BuildChest()
    {
        var (popup, card) = Shell<ChestPopup>(Chest, 860f, "Treasure chest", Ui.Barn);
        Icon(card, "Lock", UiIcon.Lock, Ui.Wheat, 270, 140f);
        popup._keyCountText = Body(card, "Keys", "Keys: 0", 400, 70, 46);
        popup._coinsCountText = Body(card, "Coins", "Coins: 0", 470, 70, 46);
        popup._addKeysCountText = Body(card, "AddKeys", "+1 key", 540, 50, 32);
        var ads = Button(card, "AdsButton", "Get a key", Ui.Wheat, 630);
        // The popup receives the buttons' objects rather than the buttons, and the ads button's
        // click sound is attached here.
        ads.OnClick.AddListener(SoundPlayerHook.PlayClick);
        popup._adsButton = ads.Object;
        popup._nextButton = Button(card, "NextButton", "Continue", Ui.Meadow, 770).Object;
        return popup;
    }
}

/// <summary>The dimmed layer fades in, and fades out with its popup before removing itself.</summary>
public sealed class DimmedBackground : Behaviour
{
    public float FadeSeconds = 0.2f;

    protected override void OnCreated()
    {
        var background = GetComponent<PopupBackground>();
        if (background == null) return;
        var group = background.CanvasGroup;
        if (group != null)
        {
            group.Alpha = 0f;
            // Unscaled, so the fade also runs while game time is stopped. The group is set as the
            // tween's target so that FadeOutAndRemove can find and kill it.
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds).SetUnscaled().SetTarget(group);
        }
        background.Callbacks.OnClose.AddListener(FadeOutAndRemove);
    }

    void FadeOutAndRemove()
    {
        var group = GetComponent<CanvasGroup>();
        if (group == null)
        {
            Destroy(Object);
            return;
        }
        // The game behind is usable again at once; only the look lingers.
        group.BlocksRaycasts = false;
        // A popup closed within the fade-in would otherwise have two tweens writing Alpha in
        // opposite directions. The new fade starts from the Alpha reached so far, so nothing
        // jumps.
        Tweens.Kill(group);
        var self = Object;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds).SetUnscaled().SetTarget(group)
            .OnComplete(() => Destroy(self));
    }
}

/// <summary>Shortens its card by a row's height on the popup's first frame if everything on that row was hidden.</summary>
public sealed class CollapseWhenHidden : Behaviour
{
    public SceneObject[] row = [];
    public float height;

    protected override void OnStart()
    {
        // One object that is still active keeps the full height. Null entries count as hidden, and
        // so does an empty row. The check runs once, so buttons hidden later do not shorten the
        // card.
        foreach (var o in row)
            if (o != null && o.ActiveSelf) return;
        var rect = GetComponent<UiRect>();
        if (rect != null) rect.SizeDelta -= new Vector2(0f, height);
    }
}

/// <summary>An on/off switch's look: the knob slides and the track turns green while the toggle is on.</summary>
public sealed class SwitchLook : Behaviour
{
    public UiToggle? toggle;
    public UiImage? track;
    public UiRect? knob;
    public UiText? state;
    /// <summary>
    /// The distance between the knob's two end positions, 42 either side of the centre. With a knob
    /// of 66 in a track of 168, that leaves 9 at each end.
    /// </summary>
    public float travel = 84f;
    public Color on = Ui.Meadow;
    public Color off = new(0.36f, 0.23f, 0.16f, 0.35f);

    /// <summary>
    /// Runs from 0 for off to 1 for on; a negative value means the switch has not been drawn yet.
    /// </summary>
    [NotCloned] float _position = -1f;

    protected override void OnLateTick()
    {
        if (toggle == null) return;
        // The toggle is read anew each frame, so a change made from code shows just as a tap does.
        // At 7 per second a full slide takes about a seventh of a second, even with game time
        // stopped.
        float target = toggle.IsOn ? 1f : 0f;
        // The first look snaps; later changes slide, at the same speed at any frame rate.
        _position = _position < 0f ? target : VectorMath.MoveTowards(_position, target, Time.UnscaledDeltaTime * 7f);
        if (track != null) track.Color = Color.Lerp(off, on, _position);
        if (knob != null) knob.AnchoredPosition = new Vector2((_position - 0.5f) * travel, 0f);
        if (state != null)
        {
            string text = toggle.IsOn ? "ON" : "OFF";
            // Both words are literals, so comparing references is enough to skip setting the same
            // text each frame; an equal but separate string would only be assigned once more.
            if (!ReferenceEquals(state.Text, text)) state.Text = text;
            var rect = state.Rect;
            // The word sits on the side the knob has left.
            rect.AnchoredPosition = new Vector2(toggle.IsOn ? -28f : 28f, 0f);
        }
    }
}
