using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;
using Raylib_cs;

namespace FarmFactory.Desktop;

/// <summary>Result of a run: how far it got.</summary>
/// <param name="SteadyAllocatedBytes">Managed bytes allocated by the loop after its warm-up frames; should stay 0.</param>
/// <param name="Scene">The game's active scene when the run ended, when a game ran.</param>
public readonly record struct RunOutcome(int Frames, double Seconds, long SteadyAllocatedBytes = 0, string? Scene = null,
    IReadOnlyDictionary<string, object>? GameFields = null);

/// <summary>
/// Owns the native window and the GPU resources shared by renderers, and runs the frame loop:
/// input, update, audio, render, present, end of frame, until closed, the game quits or the run's frame/time budget is spent.
/// Must be created and run on the process's main thread.
/// </summary>
/// <summary>The window could not be opened; the message says why, in one line for the player.</summary>
public sealed class WindowStartException(string message) : Exception(message);

public sealed class WindowHost : IDisposable
{
    public const string Title = "FarmFactory";
    public const int DefaultTargetFps = 60;
    public const string NoDisplayMessage = "Could not open a window (is a display available? try --headless)";
    /// <summary>The window's icon, beside the program (the Linux desktop entry uses the same file).</summary>
    public const string IconFileName = "farmfactory.png";
    /// <summary>
    /// In the data directory: whether the last window drew on a software rasteriser, so the next opens the right
    /// kind of window at once instead of opening one, finding out, and opening another.
    /// </summary>
    public const string GlHintFileName = "display-gl.txt";

    /// <summary>
    /// Frames after the run turns steady (its game scene running) allowed to allocate (caches filling, first-use JIT)
    /// before the loop is expected to be allocation-free.
    /// </summary>
    public const int WarmUpFrames = 10;

    private readonly GameOptions _options;
    private readonly TextWriter _log;
    private Primitives? _primitives;
    private LitShader? _lighting;
    private UiFonts? _fonts;
    private RenderContext? _context;
    private bool _open;
    private int _pacedAt;

    public WindowHost(GameOptions options, TextWriter log)
    {
        _options = options;
        _log = log;
    }

    public int TargetFps { get; init; } = DefaultTargetFps;

    /// <summary>Where opening the window notes its steps (window and GL context, shaders, meshes, fonts).</summary>
    public StartupTimeline? Timeline { get; init; }

    /// <summary>Available after <see cref="Open"/>, for setting up renderers before the loop starts.</summary>
    public RenderContext Context => _context ?? throw new InvalidOperationException("window is not open");

    public void Open()
    {
        if (_open)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        bool? lastSoftware = ReadGlHint(_options.DataDir);
        Multisampled = lastSoftware != true;
        OpenWindow(Multisampled ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Timeline?.Mark("window");
        // A software rasteriser shades every sample: multisampling there costs more than the whole scene.
        SoftwareGl = GlInfo.IsSoftware(GlInfo.Renderer());
        if (SoftwareGl == Multisampled)
        {
            // The display changed since the last run (or this is the first): the other kind of window.
            using (X11KeepAlive.Open())
            {
                Raylib.CloseWindow();
                Multisampled = !SoftwareGl;
                OpenWindow(Multisampled ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
            }
            Timeline?.Mark("window-again");
        }
        if (lastSoftware != SoftwareGl)
            WriteGlHint(_options.DataDir, SoftwareGl);
        _open = true;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(_pacedAt = TargetFps);
        // Let the window close only through the close button, not the Esc key.
        Raylib.SetExitKey(KeyboardKey.Null);

        _lighting = new LitShader(perVertex: SoftwareGl);
        if (!_lighting.IsLit)
            _log.WriteLine("[warning] GLSL 3.30 unavailable; drawing with flat colours");
        Timeline?.Mark("shaders");
        _primitives = new Primitives(_lighting);
        Timeline?.Mark("meshes");
        _fonts = new UiFonts(UiFonts.DefaultDirectory);
        Timeline?.Mark("fonts");
        _context = new RenderContext(_primitives, _lighting, new UiPainter(_fonts), _fonts);
    }

    /// <summary>Whether the GL driver rasterises on the CPU (then the light is worked out per vertex).</summary>
    public bool SoftwareGl { get; private set; }

    /// <summary>Whether the window draws with 4× multisampling (not on software GL).</summary>
    public bool Multisampled { get; private set; } = true;

    private void OpenWindow(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        RaylibLog.BeginHolding();
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        bool ready = Raylib.IsWindowReady();
        var said = RaylibLog.EndHolding(pass: ready);
        if (ready)
        {
            SetIcon();
            return;
        }
        // Say what failed: a display that is there but whose driver could not build a shader is not "no display".
        string? graphics = said.LastOrDefault(m => m.Contains("SHADER", StringComparison.Ordinal) || m.Contains("GL", StringComparison.Ordinal))
            ?? (said.Count > 0 ? said[^1] : null);
        throw new WindowStartException(graphics is null
            ? NoDisplayMessage
            : $"Could not open a window: the graphics library said \"{graphics}\" (try again, or --headless)");
    }

    private static string? GlHintPath(string? dataDir) => dataDir is null ? null : Path.Combine(dataDir, GlHintFileName);

    /// <summary>
    /// What the last window in <paramref name="dataDir"/> found: true for software GL, false for hardware, null when
    /// there is no note. Only a hint: unreadable or unknown text counts as none, and opening the window corrects a
    /// wrong one.
    /// </summary>
    internal static bool? ReadGlHint(string? dataDir)
    {
        try
        {
            return GlHintPath(dataDir) is string path && File.Exists(path)
                ? File.ReadAllText(path).Trim() switch { "software" => true, "hardware" => false, _ => null }
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Notes what this window found; a note that cannot be written only costs the next start a second window.</summary>
    internal static void WriteGlHint(string? dataDir, bool software)
    {
        if (GlHintPath(dataDir) is not string path)
            return;
        try
        {
            File.WriteAllText(path, software ? "software\n" : "hardware\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Could not note the kind of GL in '{path}': {e.Message}");
        }
    }

    // A missing or unreadable icon leaves the system's default one: worth a line, not a failed start.
    private void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, IconFileName);
        if (!File.Exists(path))
        {
            _log.WriteLine($"[warning] Window icon '{path}' is missing; the window keeps the default icon");
            return;
        }
        Image icon = Raylib.LoadImage(path);
        try
        {
            if (!Raylib.IsImageValid(icon))
            {
                _log.WriteLine($"[warning] Window icon '{path}' could not be read; the window keeps the default icon");
                return;
            }
            // The window system takes 32-bit RGBA only.
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(icon);
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }

    public RunOutcome Run(IFrameRenderer renderer, IFrameUpdater? updater = null, IAudioBackend? audio = null) =>
        Run(renderer, updater, audio, _options.Frames, _options.Seconds, _options.ScreenshotPath);

    /// <summary>Runs with its own limits (the bench runs several loops in one window).</summary>
    public RunOutcome Run(IFrameRenderer renderer, IFrameUpdater? updater, IAudioBackend? audio,
        int? frames, float? seconds, string? screenshotPath)
    {
        Open();
        var ctx = Context;
        var clock = new RunClock(frames, seconds);
        bool captured = false;
        long steadyFrom = -1, steadyTo = -1;
        int steadyFrames = 0;

        while (!clock.IsOver && !Raylib.WindowShouldClose() && updater?.QuitRequested != true)
        {
            FrameTime time = clock.Begin(clock.FramesDone == 0 ? 0f : Raylib.GetFrameTime());
            RaylibInput.Pump();
            updater?.Update(time);
            audio?.Update();

            ctx.Time = time;
            ctx.Width = Raylib.GetScreenWidth();
            ctx.Height = Raylib.GetScreenHeight();
            ctx.IsFinalFrame = clock.IsFinalFrame;
            ctx.Ui.BeginFrame(ctx.Width, ctx.Height);

            // Loading frames show only a progress bar: no reason to wait for the frame rate between them.
            int fps = updater?.IsLoading == true ? 0 : TargetFps;
            if (fps != _pacedAt)
                Raylib.SetTargetFPS(_pacedAt = fps);

            Raylib.BeginDrawing();
            renderer.Render(ctx);
            if (ctx.IsFinalFrame && screenshotPath is string path)
            {
                // Writing the file allocates; that one-off is not part of the steady state.
                steadyTo = GC.GetAllocatedBytesForCurrentThread();
                Capture(path);
                captured = true;
            }
            Raylib.EndDrawing();
            updater?.EndFrame(time);
            clock.End();
            if ((updater?.IsSteady ?? true) && ++steadyFrames == WarmUpFrames)
                steadyFrom = GC.GetAllocatedBytesForCurrentThread();
        }
        if (steadyTo < 0)
            steadyTo = GC.GetAllocatedBytesForCurrentThread();
        long steady = steadyFrom < 0 ? 0 : Math.Max(0, steadyTo - steadyFrom);

        if (screenshotPath is not null && !captured)
            _log.WriteLine("[warning] Window closed before the final frame; no screenshot written");
        return new RunOutcome(clock.FramesDone, clock.Time, steady);
    }

    // Read back before the buffers swap: after EndDrawing the back buffer's contents are undefined.
    // raylib's own TakeScreenshot keeps only the file name and writes into the working directory,
    // so the image is exported directly to the absolute path instead.
    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"Could not write screenshot '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _fonts?.Dispose();
        _primitives?.Dispose();
        _lighting?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
