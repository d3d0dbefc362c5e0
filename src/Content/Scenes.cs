/*
 * Registers the loader scene with the world's scene manager and builds what it shows: a backdrop,
 * the title, a progress bar and a layer for popups. RegisterLoader only stores a callback, so the
 * UI is made when the scene manager runs it. BuildLoader then hands the finished parts to
 * LoaderScreen and MainLoader on the same canvas object.
 */
using System.Numerics;
using Core.UI;
using FarmFactory.Engine;

namespace FarmFactory.Content;

/// <summary>The scenes of the game, built in code.</summary>
public static class Scenes
{
    public const string Loader = "Loader";
    /// <summary>
    /// FarmModule uses this both to add its scene and as its StartScene, so the two stay in step.
    /// </summary>
    public const string Game = "Game";
    public const string Title = "FarmFactory";

    /// <summary>Registers the app's loader, which leads to <paramref name="gameScene"/> when its configuration names none.</summary>
    public static void RegisterLoader(World world, string gameScene)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.SceneManager.Register(Loader, scene => BuildLoader(scene, gameScene));
    }

    static void BuildLoader(Scene scene, string gameScene)
    {
        var canvas = UiFactory.CreateCanvas("LoaderCanvas", 0);
        var root = canvas.Transform;

        Ui.Stretch(UiFactory.CreatePanel(root, "Sky", Ui.Sky));
        var meadow = UiFactory.CreatePanel(root, "Meadow", Ui.Meadow);
        var meadowRect = meadow.Object.GetOrAddComponent<UiRect>();
        // Anchor Y grows downwards, so the meadow fills the canvas from 62% of its height to the
        // bottom edge.
        meadowRect.AnchorMin = new Vector2(0f, 0.62f);
        meadowRect.AnchorMax = Vector2.One;
        meadowRect.SizeDelta = Vector2.Zero;

        var sun = UiFactory.CreatePanel(root, "Sun", Ui.Wheat);
        sun.Shape = UiShape.Circle;
        Ui.Place(sun, new Vector2(0.8f, 0.12f), Vector2.Zero, new Vector2(220, 220));

        var title = UiFactory.CreateText(root, "Title", Title, 120, Ui.Barn, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.OutlineColor = Ui.Cream;
        Ui.Place(title, new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(1000, 180));

        var barBack = Ui.Rounded(UiFactory.CreatePanel(root, "ProgressBack", Ui.Soil), 32f);
        // CardFit repeats this position as BarAnchor 0.78 and BarHalfHeight 32, half of 64. Move
        // or resize the bar and those must follow, or popup cards may cover it.
        Ui.Place(barBack, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(800, 64));
        var fill = Ui.Rounded(UiFactory.CreatePanel(barBack.Transform, "ProgressFill", Ui.Wheat), 28f);
        Ui.Stretch(fill);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty to match the "0%" text.
        fill.FillAmount = 0f;

        var percent = UiFactory.CreateText(root, "Percent", "0%", 48, Ui.Cream, TextAnchor.MiddleCenter);
        percent.Bold = true;
        percent.OutlineColor = Ui.Soil;
        Ui.Place(percent, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(800, 64));

        var popups = new SceneObject("Popups");
        popups.Transform.SetParent(root, false);
        Ui.Stretch(popups.AddComponent<UiRect>());

        var screen = canvas.Object.AddComponent<LoaderScreen>();
        screen.PopupsParent = popups.Transform;
        var loader = canvas.Object.AddComponent<MainLoader>();
        loader.fillBar = fill;
        loader.percents.Add(percent);
        loader.fallbackSceneName = gameScene;
    }
}
