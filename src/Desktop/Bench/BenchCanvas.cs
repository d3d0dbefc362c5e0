using System.Numerics;
using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;
using RlColor = Raylib_cs.Color;

namespace FarmFactory.Desktop.Bench;

/// <summary>A busy HUD for the bench: panels, icons, a bar, labels and buttons over the whole canvas.</summary>
internal sealed class BenchCanvas(World world)
{
    private static readonly RlColor Panel = new(0, 0, 0, 110);
    private static readonly RlColor Gold = new(250, 196, 40, 255);
    private static readonly RlColor Button = new(80, 170, 60, 255);
    private static readonly IconKind[] Icons = [IconKind.Check, IconKind.Cross, IconKind.Heart, IconKind.Gear, IconKind.ArrowLeft, IconKind.ArrowRight];
    private static readonly string[] Labels = ["Barn", "Coop", "Mill", "Silo", "Pond", "Shop"];

    public World World { get; } = world;

    public void DrawFallback(RenderContext ctx)
    {
        var ui = ctx.Ui;
        float w = UiScaler.ReferenceWidth;
        ui.RoundedRect(new UiRect(40, 60, 460, 120), 40, Panel);
        ui.Icon(IconKind.Coin, new UiRect(60, 75, 90, 90), Gold);
        ui.Text("<b>12 500</b>", new UiRect(170, 60, 320, 120), 64, RlColor.White, TextAlign.Left, TextVAlign.Middle);
        ui.RoundedRect(new UiRect(w - 300, 60, 260, 120), 40, Panel);
        ui.Icon(IconKind.Star, new UiRect(w - 285, 75, 90, 90), Gold);
        ui.Text("7", new UiRect(w - 180, 60, 120, 120), 64, RlColor.White, TextAlign.Centre, TextVAlign.Middle, bold: true);

        for (int i = 0; i < Labels.Length; i++)
        {
            var r = new UiRect(60 + (i % 3) * 330, 1380 + (i / 3) * 170, 300, 140);
            ui.RoundedRect(r, 30, Button);
            ui.Text(Labels[i], r, 52, RlColor.White, TextAlign.Centre, TextVAlign.Middle, bold: true);
        }

        var bar = new UiRect(140, 1740, w - 280, 70);
        ui.RoundedRect(bar, 35, Panel);
        ui.RoundedRect(new UiRect(bar.X + 8, bar.Y + 8, (bar.Width - 16) * 0.6f, bar.Height - 16), 27, Gold);
        ui.Text("Level 3", bar, 40, RlColor.White, TextAlign.Centre, TextVAlign.Middle, bold: true);
        var icons = Icons;
        for (int i = 0; i < icons.Length; i++)
        {
            var r = new UiRect(90 + i * 155, 1220, 120, 120);
            ui.RoundedRect(r, 24, Panel);
            ui.Icon(icons[i], new UiRect(r.X + 15, r.Y + 15, 90, 90), i == 2 ? new RlColor(230, 60, 70, 255) : RlColor.White);
        }
        ui.Circle(new Vector2(w / 2, 300), 70, Panel);
        ui.Icon(IconKind.Lock, new UiRect(w / 2 - 45, 255, 90, 90), RlColor.White);
    }
}
