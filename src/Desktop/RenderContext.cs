using FarmFactory.Desktop.Rendering;

namespace FarmFactory.Desktop;

/// <summary>Draws one frame. The host has already cleared nothing and begun drawing; the renderer owns the frame's content.</summary>
public interface IFrameRenderer
{
    void Render(RenderContext ctx);
}

/// <summary>
/// What a renderer gets each frame: timing, window size and the shared GPU resources. One instance
/// lives for the whole run and is updated in place, so handing it out costs nothing per frame.
/// </summary>
public sealed class RenderContext
{
    internal RenderContext(Primitives primitives, LitShader lighting, UiPainter ui, UiFonts fonts)
    {
        Primitives = primitives;
        Lighting = lighting;
        Ui = ui;
        Fonts = fonts;
    }

    public FrameTime Time { get; internal set; }
    /// <summary>Window size in pixels (changes when the user resizes).</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>True on the frame the run will end after (and that --screenshot captures).</summary>
    public bool IsFinalFrame { get; internal set; }

    public Primitives Primitives { get; }
    public LitShader Lighting { get; }
    /// <summary>Already set up for this frame's window size.</summary>
    public UiPainter Ui { get; }
    public UiFonts Fonts { get; }

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
