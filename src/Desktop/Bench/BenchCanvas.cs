/*
 * Lays out one fixed HUD that mixes rounded panels, icons, labels, buttons and partly filled
 * shapes, to give the UI renderer a steady load. Build creates the canvas, hangs each group under
 * its root transform and returns the whole tree. Panels pass through Rounded, which edits the
 * image it gets and hands the same one back, so the calls can be nested. Texts and fill amounts
 * are constants, so two builds give the same picture.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Desktop.Bench;

/// <summary>A busy HUD for the bench built from engine UI: panels, icons, fills, labels and buttons.</summary>
internal static class BenchCanvas
{
    private static readonly Color Panel = new(0f, 0f, 0f, 0.43f);
    private static readonly Color Gold = new(0.98f, 0.77f, 0.16f);
    private static readonly Color Grass = new(0.31f, 0.67f, 0.24f);
    private static readonly string[] Labels = ["Barn", "Coop", "Mill", "Silo", "Pond", "Shop"];
    private static readonly UiIcon[] Icons = [UiIcon.Check, UiIcon.Cross, UiIcon.Heart, UiIcon.Gear, UiIcon.ArrowLeft, UiIcon.ArrowRight];

    public static Canvas Build()
    {
        var canvas = UiFactory.CreateCanvas("Hud", 10);
        var root = canvas.Transform;
        // Anchors have y = 0 at the top and y = 1 at the bottom, so a negative y offset lifts an
        // element off the bottom edge.
        Vector2 topLeft = Vector2.Zero, topRight = new(1f, 0f), bottom = new(0.5f, 1f);

        var coins = Rounded(UiFactory.CreatePanel(root, "Coins", Panel, topLeft, new Vector2(40, 60), new Vector2(460, 120)), 40);
        UiFactory.CreateImage(coins.Transform, "Coin", Gold, UiShape.Icon, UiIcon.Coin).Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(90, 90));
        var amount = UiFactory.CreateText(coins.Transform, "Amount", "<b>12 500</b>", 64, Color.White, TextAnchor.MiddleLeft);
        amount.Place(new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(320, 120));

        var stars = Rounded(UiFactory.CreatePanel(root, "Stars", Panel, topRight, new Vector2(-40, 60), new Vector2(260, 120)), 40);
        UiFactory.CreateImage(stars.Transform, "Star", Gold, UiShape.Icon, UiIcon.Star).Place(new Vector2(0f, 0.5f), new Vector2(15, 0), new Vector2(90, 90));
        var count = UiFactory.CreateText(stars.Transform, "Count", "7", 64, Color.White);
        count.Bold = true;
        count.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(120, 120));

        // A step of 160 puts the six tiles at x = -400 to 400, centred on the anchor, with gaps of
        // 40 between the 120 wide panels.
        for (int i = 0; i < Icons.Length; i++)
        {
            var tile = Rounded(UiFactory.CreatePanel(root, "Tile", Panel, bottom, new Vector2(-400 + i * 160, -580), new Vector2(120, 120)), 24);
            // Index 2 is the heart in Icons, so reordering that array moves the red tint to
            // another icon.
            var icon = UiFactory.CreateImage(tile.Transform, "Icon", i == 2 ? new Color(0.9f, 0.24f, 0.27f) : Color.White, UiShape.Icon, Icons[i]);
            icon.Rect.SizeDelta = new Vector2(90, 90);
        }

        for (int i = 0; i < Labels.Length; i++)
        {
            var button = UiFactory.CreateButton(root, Labels[i], Labels[i], Grass, fontSize: 52);
            // Three columns, filled row by row: "Mill" (i = 2) lands at (330, -370) and "Silo" (i
            // = 3) starts the next row at (-330, -200).
            button.Place(bottom, new Vector2(-330 + (i % 3) * 330, -370 + (i / 3) * 170), new Vector2(300, 140));
            ((UiImage)button.TargetGraphic!).Shadow = true;
        }

        var bar = Rounded(UiFactory.CreatePanel(root, "Bar", Panel, bottom, new Vector2(0, -110), new Vector2(800, 70)), 35);
        var fill = UiFactory.CreateImage(bar.Transform, "Fill", Gold, UiShape.RoundedRectangle);
        fill.Stretch(8f);
        // The bar's radius of 35 less the 8 given to Stretch, which keeps the two outlines
        // parallel in the corners.
        fill.CornerRadius = 27;
        fill.Type = UiImageType.Filled;
        fill.FillAmount = 0.6f;
        var level = UiFactory.CreateText(bar.Transform, "Level", "Level 3", 40, Color.White);
        level.Bold = true;
        level.OutlineColor = new Color(0f, 0f, 0f, 0.6f);

        var dial = UiFactory.CreateImage(root, "Dial", Panel, UiShape.Circle).Place(new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(140, 140));
        var sweep = UiFactory.CreateImage(dial.Transform, "Sweep", Gold, UiShape.Circle);
        sweep.Stretch(10f);
        sweep.Type = UiImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillAmount = 0.7f;
        UiFactory.CreateImage(dial.Transform, "Lock", Color.White, UiShape.Icon, UiIcon.Lock).Rect.SizeDelta = new Vector2(80, 80);
        return canvas;
    }

    private static UiImage Rounded(UiImage image, float radius)
    {
        image.Shape = UiShape.RoundedRectangle;
        image.CornerRadius = radius;
        return image;
    }
}
