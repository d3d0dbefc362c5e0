using System.Diagnostics;

namespace FarmFactory.Engine;

/// <summary>What the game may ask of the host operating system.</summary>
public interface IApplicationServices
{
    /// <summary>Hands the address to the host; the result says whether it was opened, or still may be.</summary>
    UrlLaunch OpenUrl(string url);
    void Quit();
}

public enum UrlLaunchState { Running, Opened, Failed }

/// <summary>
/// An address handed to the host. A launcher may still be deciding (a browser found, or none); poll
/// <see cref="State"/> from the frame loop until it is no longer <see cref="UrlLaunchState.Running"/>.
/// </summary>
public class UrlLaunch
{
    public static readonly UrlLaunch Opened = new(UrlLaunchState.Opened);
    public static readonly UrlLaunch Failed = new(UrlLaunchState.Failed);

    readonly UrlLaunchState _state;

    protected UrlLaunch(UrlLaunchState state) => _state = state;

    public virtual UrlLaunchState State => _state;
}

/// <summary>A launcher process: opened when it ends well, failed when it ends with an error code.</summary>
sealed class ProcessUrlLaunch(Process process) : UrlLaunch(UrlLaunchState.Running)
{
    UrlLaunchState _state = UrlLaunchState.Running;

    public override UrlLaunchState State
    {
        get
        {
            if (_state != UrlLaunchState.Running || !process.HasExited) return _state;
            _state = process.ExitCode == 0 ? UrlLaunchState.Opened : UrlLaunchState.Failed;
            process.Dispose();
            return _state;
        }
    }
}

/// <summary>
/// Entry point for game code. Only absolute http/https addresses reach the host; anything else is
/// refused with a warning, so content cannot launch local files or scripts.
/// </summary>
public static class AppServices
{
    static IApplicationServices s_current = new RecordingAppServices();

    public static IApplicationServices Current
    {
        get => s_current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_current = value;
        }
    }

    /// <summary>Set by <see cref="Quit"/>; the frame loop polls it and ends after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static UrlLaunch OpenUrl(string? url)
    {
        if (UrlPolicy.TryGetWebUrl(url, out string? safe, out string? reason))
            return s_current.OpenUrl(safe);
        Log.Warning(reason);
        return UrlLaunch.Failed;
    }

    public static void Quit()
    {
        QuitRequested = true;
        s_current.Quit();
    }

    /// <summary>Back to a fresh recording implementation with no quit pending.</summary>
    public static void Reset()
    {
        s_current = new RecordingAppServices();
        QuitRequested = false;
    }
}

internal static class UrlPolicy
{
    public static bool TryGetWebUrl(
        string? url,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? normalized,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? reason)
    {
        normalized = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "OpenUrl: refusing an empty URL.";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            reason = $"OpenUrl: refusing '{url}': only absolute http:// or https:// addresses may be opened.";
            return false;
        }
        // The escaped form: no spaces or quotes survive to the launcher.
        normalized = uri.AbsoluteUri;
        reason = null;
        return true;
    }
}

/// <summary>Does nothing but remember the calls; the default, and the double for tests.</summary>
public sealed class RecordingAppServices : IApplicationServices
{
    public List<string> OpenedUrls { get; } = [];

    public int QuitCount { get; private set; }

    /// <summary>What every open reports: a host without a browser fails.</summary>
    public UrlLaunch Result { get; set; } = UrlLaunch.Opened;

    public UrlLaunch OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return Result;
    }

    public void Quit() => QuitCount++;
}

/// <summary>Opens addresses in the user's browser through the desktop's launcher.</summary>
public sealed class ShellAppServices : IApplicationServices
{
    readonly Action? _onQuit;

    /// <param name="onQuit">Optional host hook; the frame loop also sees <see cref="AppServices.QuitRequested"/>.</param>
    public ShellAppServices(Action? onQuit = null) => _onQuit = onQuit;

    public UrlLaunch OpenUrl(string url)
    {
        // Checked again here: this class may be called directly, and it hands the text to another program.
        if (!UrlPolicy.TryGetWebUrl(url, out string? safe, out string? reason))
        {
            Log.Warning(reason);
            return UrlLaunch.Failed;
        }
        try
        {
            var process = Process.Start(CreateStartInfo(safe));
            if (process != null) return new ProcessUrlLaunch(process);
            Log.Warning($"OpenUrl: could not open '{safe}': no launcher started");
        }
        catch (Exception e)
        {
            Log.Warning($"OpenUrl: could not open '{safe}': {e.Message}");
        }
        return UrlLaunch.Failed;
    }

    public void Quit() => _onQuit?.Invoke();

    internal static ProcessStartInfo CreateStartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };

        // The address is one argv entry, never parsed by a shell.
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
