/*
 * Builds the farm's popup layer and the two HUD buttons that lead into it. Build puts a GameScreen
 * and a GamePause on the same new canvas, gives the pause menu that screen, then hangs two round
 * buttons on the HUD root and ties their clicks to the screen's settings and to the pause menu.
 * The caller gets all four back in one Handles object.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The farm's menus: a screen for its popups above the overlay, and the overlay's settings and pause buttons.
/// </summary>
public static class FarmMenus
{
    public const string CanvasName = "PopupCanvas";
    public static readonly Vector2 ButtonSize = new(104f, 104f);

    public sealed class Handles
    {
        public GameScreen Screen = null!;
        public GamePause Pause = null!;
        public UiButton SettingsButton = null!;
        public UiButton PauseButton = null!;
    }

    public static Handles Build(Transform hudRoot)
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, 10);
        var screen = canvas.Object.AddComponent<GameScreen>();
        var pause = canvas.Object.AddComponent<GamePause>();
        pause.screen = screen;
        // The farm has no home to go back to: the menu offers resume and settings.
        pause.ShowHome = false;

        var settings = RoundButton(hudRoot, "SettingsButton", UiIcon.Gear, new Vector2(-28f, 30f));
        settings.OnClick.AddListener(screen.Settings);
        // The offset steps past the settings button: -28 - 104 - 20 = -152, which leaves a 20 unit
        // gap. ShopButtonPlacer counts on the same step in a tall window, so moving these buttons
        // means changing it too.
        var pauseButton = RoundButton(hudRoot, "PauseButton", UiIcon.Pause, new Vector2(-28f - ButtonSize.X - 20f, 30f));
        pauseButton.OnClick.AddListener(pause.Open);
        return new Handles { Screen = screen, Pause = pause, SettingsButton = settings, PauseButton = pauseButton };
    }

    static UiButton RoundButton(Transform parent, string name, UiIcon iconKind, Vector2 position)
    {
        var face = UiFactory.CreateImage(parent, name, Palette.Panel, UiShape.Circle);
        face.Shadow = true;
        face.OutlineColor = Palette.PanelEdge;
        face.OutlineWidth = 5f;
        face.Place(new Vector2(1f, 0f), position, ButtonSize);
        var icon = UiFactory.CreateImage(face.Transform, "Icon", Palette.Ink, UiShape.Icon, iconKind);
        // The icon takes no raycasts, so a press on it reaches the face below, which is the
        // button's target.
        icon.RaycastTarget = false;
        icon.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize * 0.62f);
        var button = face.Object.AddComponent<UiButton>();
        button.TargetGraphic = face;
        return button;
    }
}
