using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FarmFactory.Engine;
using Raylib_cs;

namespace FarmFactory.Desktop;

/// <summary>
/// The graphics library's own messages, taken from its console output (standard output, where they would corrupt
/// '--summary -') into the game's log on standard error. While a window opens they are held back: a window that
/// opens passes them on as warnings, one that fails quotes the last of them in its single error line.
/// </summary>
internal static unsafe class RaylibLog
{
    static bool s_installed;
    static List<string>? s_held;

    public static void Install()
    {
        if (s_installed) return;
        Raylib.SetTraceLogCallback(&OnMessage);
        s_installed = true;
    }

    /// <summary>Holds messages from now until <see cref="EndHolding"/>.</summary>
    public static void BeginHolding() => s_held = new List<string>();

    /// <summary>The messages held since <see cref="BeginHolding"/>; with <paramref name="pass"/> they go to the log too.</summary>
    public static IReadOnlyList<string> EndHolding(bool pass)
    {
        var held = s_held ?? [];
        s_held = null;
        if (pass)
            foreach (string message in held) Log.Warning("graphics: " + message);
        return held;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            string message = LogText.OneLine(Logging.GetLogMessage((nint)text, (nint)args).TrimEnd());
            if (level < (int)TraceLogLevel.Warning) Log.Debug("graphics: " + message);
            else if (s_held is { } held) held.Add(message);
            else Log.Warning("graphics: " + message);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[warning] graphics: a message could not be read ({e.GetType().Name})");
        }
    }
}

/// <summary>Whether the X display that the window would open on can be reached, asked before the graphics library tries.</summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can open here (Linux), or null when the display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // The bundled graphics library opens its windows through X11 (XWayland on a Wayland desktop).
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? null
                : $"DISPLAY is not set and the window cannot open on Wayland ('{LogText.OneLine(wayland, 60)}') directly; it needs X11 or XWayland";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return $"the X11 client library (libX11.so.6) is not installed, so no window can open on DISPLAY '{LogText.OneLine(display, 60)}'";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
                return null;
            nint connection = OpenDisplay(open);
            if (connection == 0)
                return $"cannot open the X display '{LogText.OneLine(display, 60)}' (DISPLAY): nothing answers there, or it refuses this user";
            CloseDisplay(close, connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    // With no name, the X library reads DISPLAY itself, exactly as the graphics library's will.
    static unsafe nint OpenDisplay(nint open) => ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);

    static unsafe void CloseDisplay(nint close, nint connection) => ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
}
