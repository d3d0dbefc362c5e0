using Configuration;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Economic.Currencies;
using Main.UI.Popups;

namespace FarmFactory.Content.Farm;

/// <summary>The farm's meta layer in its scene: looks, boosts and the tracker's reports.</summary>
public static class FarmShop
{
    /// <summary>The shop's asset in this world's farm scene; null while the meta layer is off or before the build.</summary>
    public static FarmShopConfig? Config
    {
        get => World.Current.TryGetService<InScene>()?.Config;
        private set => World.Current.GetService(static _ => new InScene()).Config = value;
    }

    sealed class InScene
    {
        public FarmShopConfig? Config;
        public GameScreen? Screen;
    }

    public static void Add(FarmBuilder.FarmScene farm, Currency coins, Camera camera, DirectionalLight sun, GameScreen screen)
    {
        var host = farm.Game.Object;
        host.AddComponent<FarmTracker>();
        host.AddComponent<TrackerAutoSave>();
        var currencies = host.AddComponent<CurrencyTracker>();
        currencies.Currencies = [new CurrencyTracker.Data { Currency = coins }];

        // The meta layer's master switch turns the shop off; what was bought stays in the save.
        Config = Main.Meta.MetaGameConfig.Instance.EnableMetaGame ? Load() : null;
        FarmBoosts.Use(Config);
        if (Config == null) return;
        var looks = host.AddComponent<FarmLooks>();
        looks.sky = camera;
        looks.sun = sun;
        looks.Load(Config.Looks);

        Screen = screen;
        ShopButton(farm.Gui.Transform);
    }

    /// <summary>The screen the shop opens on, once built.</summary>
    public static GameScreen? Screen
    {
        get => World.Current.TryGetService<InScene>()?.Screen;
        private set => World.Current.GetService(static _ => new InScene()).Screen = value;
    }

    /// <summary>The shop's button on the HUD, across from the coin counter.</summary>
    static void ShopButton(Transform hud)
    {
        var pill = FarmShopPopup.Image(hud, "ShopButton", Palette.Orange, radius: 50f);
        pill.RaycastTarget = true;
        pill.Shadow = true;
        pill.OutlineColor = Palette.PanelEdge;
        pill.OutlineWidth = 5f;
        pill.Object.AddComponent<ShopButtonPlacer>().canvas = hud.Object.GetComponent<Canvas>();
        var icon = FarmShopPopup.Image(pill.Transform, "Icon", Palette.Panel, UiShape.Icon);
        icon.Icon = UiIcon.Star;
        icon.Place(new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(18f, 0f), new System.Numerics.Vector2(72f, 72f));
        var label = FarmShopPopup.Label(pill.Transform, "Label", "Shop", 56f, Palette.Panel, TextAnchor.MiddleCenter);
        label.OutlineColor = Palette.PanelEdge;
        label.Place(new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(96f, 0f), new System.Numerics.Vector2(140f, 90f));
        var button = pill.Object.AddComponent<UiButton>();
        button.TargetGraphic = pill;
        button.OnClick.AddListener(Open);
    }

    public static void Open()
    {
        Main.UI.SoundPlayerHook.PlayClick();
        if (Screen is { IsAlive: true } screen && screen.Top == null)
            screen.OpenPopup<FarmShopPopup>(FarmShopPopup.TemplateName);
    }

    // The farm plays without its shop rather than not at all.
    static FarmShopConfig? Load()
    {
        try
        {
            return FarmShopConfig.Instance;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            Log.Error(e.Message + "; the farm runs without its shop");
            return null;
        }
    }
}

/// <summary>
/// Keeps the shop button clear of the HUD: beside the pause and settings buttons in a tall window, in the free
/// bottom-left corner of a wide one, where the upgrade cards take the right-hand column.
/// </summary>
public sealed class ShopButtonPlacer : Behaviour
{
    public static readonly System.Numerics.Vector2 Size = new(250f, 104f);

    public Canvas? canvas;
    [NotCloned] System.Numerics.Vector2 _placedFor = new(-1f, -1f);

    protected override void OnStart() => Place();

    protected override void OnLateTick() => Place();

    void Place()
    {
        if (canvas == null) return;
        var size = canvas.Size;
        if (size == _placedFor) return;
        _placedFor = size;
        bool wide = size.X > size.Y * 1.05f;
        var rect = Object.GetOrAddComponent<UiRect>();
        if (wide) rect.Place(new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(28f, -30f), Size);
        else rect.Place(new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(-28f - 2f * (FarmMenus.ButtonSize.X + 20f), 30f), Size);
    }
}
