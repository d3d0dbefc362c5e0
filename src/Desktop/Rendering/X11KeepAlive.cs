using System.Runtime.InteropServices;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// One extra connection to the X server while windows are closed and opened again. An X server with no client
/// left resets itself (Xvfb does, unless told not to), and a window opened during the reset fails to reach it; with
/// this connection held the game is never the server's last client. Does nothing where there is no X display.
/// </summary>
internal sealed class X11KeepAlive : IDisposable
{
    private nint _display;

    private X11KeepAlive(nint display) => _display = display;

    public static X11KeepAlive Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new X11KeepAlive(0);
        try
        {
            return new X11KeepAlive(XOpenDisplay(0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new X11KeepAlive(0);
        }
    }

    public void Dispose()
    {
        if (_display == 0)
            return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
