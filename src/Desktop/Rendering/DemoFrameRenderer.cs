/*
 * Draws a fixed animated farm scene with a sample interface on top, using the frame's shared
 * primitives and painter. Render loads the gradient texture on first use, clears the background,
 * draws the 3D part between BeginMode3D and EndMode3D, and then calls DrawUi. All motion derives
 * from the frame time, so no animation state is kept. Dispose releases the texture, which this
 * class owns; the resources in the context are not its own.
 */
using System.Numerics;
using Raylib_cs;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// A stand-in scene that exercises the whole pipeline (lit meshes, instancing, UI shapes, icons,
/// fills and text) until the game's own scene renderer is plugged in.
/// </summary>
public sealed class DemoFrameRenderer : IFrameRenderer, IDisposable
{
    public static readonly Color Sky = new(135, 206, 235, 255);

    private static readonly Color Grass = new(96, 168, 72, 255);
    private static readonly Color Barn = new(196, 64, 52, 255);
    private static readonly Color Wool = new(240, 240, 232, 255);
    private static readonly Color Hay = new(230, 196, 92, 255);
    private static readonly Color Gold = new(250, 196, 40, 255);
    private static readonly Color Panel = new(0, 0, 0, 110);

    /// <summary>
    /// Filled anew each frame and kept as a field to avoid allocating; its length sets the number
    /// of posts.
    /// </summary>
    private readonly Matrix4x4[] _posts = new Matrix4x4[24];
    private Texture2D _gradient;
    private bool _loaded;

    /// <summary>
    /// Runs from the first Render instead of a constructor because uploading a texture needs an
    /// open window.
    /// </summary>
    private void Load()
    {
        Image img = Raylib.GenImageGradientLinear(64, 64, 90, new Color(120, 220, 90, 255), new Color(40, 150, 60, 255));
        _gradient = Raylib.LoadTextureFromImage(img);
        // The upload copied the pixels to the GPU, so the CPU image can go at once.
        Raylib.UnloadImage(img);
        _loaded = true;
    }

    public void Render(RenderContext ctx)
    {
        if (!_loaded)
            Load();
        float t = (float)ctx.Time.Time;

        // The host does not clear the frame, so without this the previous contents would show
        // through.
        Raylib.ClearBackground(Sky);

        var camera = new Camera3D(new Vector3(0f, 8f, 12.5f), new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        var prims = ctx.Primitives;
        prims.Draw(PrimitiveShape.Plane, Primitives.World(Vector3.Zero, new Vector3(14f, 1f, 14f)), Grass);
        prims.Draw(PrimitiveShape.Box,
            Primitives.World(new Vector3(-1.4f, 0.75f, 0f), new Vector3(1.5f), Quaternion.CreateFromYawPitchRoll(0.5f + t * 0.5f, 0f, 0f)), Barn);
        prims.Draw(PrimitiveShape.Sphere, Primitives.World(new Vector3(1.4f, 0.8f, 0.3f), new Vector3(1.6f)), Wool);
        prims.Draw(PrimitiveShape.Cylinder, Primitives.World(new Vector3(0.2f, 0.4f, 2.2f), new Vector3(0.9f, 0.8f, 0.9f)), Hay);
        prims.Draw(PrimitiveShape.Cone, Primitives.World(new Vector3(-1.4f, 2.0f, 0f), new Vector3(1.6f, 1f, 1.6f)), Barn);
        prims.Draw(PrimitiveShape.Capsule, Primitives.World(new Vector3(2.2f, 0.6f, 2.4f), new Vector3(1.2f)), Gold);

        // A fence of posts in one instanced draw.
        for (int i = 0; i < _posts.Length; i++)
        {
            // Spreads the posts evenly around a full turn: 24 posts stand 15 degrees apart on a
            // circle of radius 5.
            float a = MathF.Tau * i / _posts.Length;
            _posts[i] = Primitives.World(new Vector3(MathF.Cos(a) * 5f, 0.35f, MathF.Sin(a) * 5f), new Vector3(0.2f, 0.7f, 0.2f));
        }
        prims.DrawInstanced(PrimitiveShape.Cylinder, _posts, new Color(150, 105, 60, 255));
        // 3D mode must end before the interface is drawn, or its pixel coordinates would go
        // through the camera.
        Raylib.EndMode3D();

        DrawUi(ctx, t);
    }

    private void DrawUi(RenderContext ctx, float t)
    {
        var ui = ctx.Ui;
        // Positions are in the painter's reference units, not window pixels, so right-hand items
        // are placed from this width.
        float w = UiScaler.ReferenceWidth;

        ui.RoundedRect(new UiRect(40, 60, 460, 120), 40, Panel);
        ui.Icon(IconKind.Coin, new UiRect(60, 75, 90, 90), Gold);
        ui.Text("<b>1 250</b>", new UiRect(170, 60, 320, 120), 64, Color.White, TextAlign.Left, TextVAlign.Middle);

        // Ends at w - 40, mirroring the 40 unit margin of the left panel.
        ui.RoundedRect(new UiRect(w - 300, 60, 260, 120), 40, Panel);
        ui.Icon(IconKind.Star, new UiRect(w - 285, 75, 90, 90), Gold);
        ui.Text("12", new UiRect(w - 180, 60, 120, 120), 64, Color.White, TextAlign.Centre, TextVAlign.Middle, bold: true);

        ui.Text("<b>FarmFactory</b>\n<size=44><color=#2E5E1E>Ферма · Farm · <color=#B03020>demo</color></color></size>",
            new UiRect(0, 230, w, 220), 96, Color.White, TextAlign.Centre, TextVAlign.Top);

        var bar = new UiRect(140, 1560, w - 280, 70);
        ui.RoundedRect(bar, 35, Panel);
        // Swings between 0.05 and 0.65, so the bar is never empty or full.
        float progress = 0.35f + 0.3f * MathF.Sin(t);
        ui.Image(_gradient, new UiRect(bar.X + 8, bar.Y + 8, bar.Width - 16, bar.Height - 16), Color.White, FillMethod.Horizontal, progress);
        ui.Text("Level 3", bar, 40, Color.White, TextAlign.Centre, TextVAlign.Middle, bold: true);

        ui.Icon(IconKind.ArrowLeft, new UiRect(80, 1700, 120, 120), Color.White);
        ui.Icon(IconKind.ArrowRight, new UiRect(w - 200, 1700, 120, 120), Color.White);
        // Disc, dial and lock share the centre (w / 2, 1760): the dial spans 1690 to 1830 and the
        // lock 1715 to 1805. They are drawn back to front.
        ui.Circle(new Vector2(w / 2, 1760), 80, Panel);
        ui.Image(_gradient, new UiRect(w / 2 - 70, 1690, 140, 140), Gold, FillMethod.Radial360, 0.7f);
        ui.Icon(IconKind.Lock, new UiRect(w / 2 - 45, 1715, 90, 90), Color.White);
    }

    public void Dispose()
    {
        // The flag makes a second Dispose harmless, and a Render after it would load the texture
        // again.
        if (_loaded)
            Raylib.UnloadTexture(_gradient);
        _loaded = false;
    }
}
