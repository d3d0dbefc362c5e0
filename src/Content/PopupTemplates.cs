using System.Numerics;
using FarmFactory.Engine;
using Main.UI.Popups;

namespace FarmFactory.Content;

/// <summary>The popup catalogue: templates built in code and registered as "Configs/PopupsConfig".</summary>
public static class PopupTemplates
{
    public static void Register() => Resources.RegisterFactory("Configs/PopupsConfig", Build);

    static PopupsConfig Build()
    {
        var config = DataAsset.Create<PopupsConfig>();
        config.PopupsBackground = BuildBackground();
        config.popups.Add(BuildLicensePopup());
        config.popups.Add(TermsPopupTemplate.Build());
        config.popups.Add(DailyRewardTemplate.Build());
        return config;
    }

    static PopupBackground BuildBackground()
    {
        var root = SceneObject.CreateTemplate("PopupBackground");
        Ui.Stretch(root.AddComponent<UiRect>());
        var image = root.AddComponent<UiImage>();
        image.Color = Ui.Dim;
        root.AddComponent<CanvasGroup>();
        var background = root.AddComponent<PopupBackground>();
        background.Button = root.AddComponent<UiButton>();
        root.AddComponent<DimmedBackground>();
        return background;
    }

    static LicensePopup BuildLicensePopup()
    {
        var root = SceneObject.CreateTemplate("LicensePopup");
        Ui.Stretch(root.AddComponent<UiRect>());
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<LicensePopup>();
        popup.Root = root.AddComponent<FadeRoot>();
        popup.URL = Core.AppSettings.TermsConfig.Instance.Url;

        var card = Ui.Rounded(Ui.Panel(root.Transform, "Card", Ui.Cream), 48f);
        Ui.Place(card, Ui.Centre, Vector2.Zero, new Vector2(880, 1000));
        CardFit.AboveLoadingBar(card.Rect);

        var title = Ui.Text(card.Transform, "Title", "Welcome to the farm!", 64, Ui.Soil);
        title.Bold = true;
        Ui.Place(title, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(800, 100));

        var body = Ui.Text(card.Transform, "Text",
            "Before you start, please read and accept our terms of use. Your progress is saved on this device.",
            38, Ui.Soil);
        Ui.Place(body, new Vector2(0.5f, 0f), new Vector2(0, 340), new Vector2(760, 260));

        popup.AcceptButton = Button(card.Transform, "AcceptButton", "Accept", Ui.Meadow, 580);
        popup.TermsButton = Button(card.Transform, "TermsButton", "Terms of use", Ui.Wheat, 730);
        popup.ExitButton = Button(card.Transform, "ExitButton", "Exit", Ui.Barn, 880);
        return popup;
    }

    static UiButton Button(Transform parent, string name, string label, Color color, float y)
    {
        var button = Ui.Button(parent, name, label, color);
        Ui.Place(button, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(640, 120));
        return button;
    }
}

/// <summary>The dimmed layer leaves with its popup: it removes its own object when its background closes.</summary>
public sealed class DimmedBackground : Behaviour
{
    protected override void OnCreated()
    {
        var background = GetComponent<PopupBackground>();
        background?.Callbacks.OnClose.AddListener(() => Destroy(Object));
    }
}
