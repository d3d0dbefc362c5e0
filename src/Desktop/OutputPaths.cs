using System.Runtime.InteropServices;

namespace FarmFactory.Desktop;

/// <summary>
/// Checks on what a run writes (the summary, the screenshot, standard output) before the run starts, so a bad
/// path is a usage error up front instead of a failure after the whole run.
/// </summary>
internal static class OutputPaths
{
    /// <summary>Why the file at <paramref name="path"/> cannot be written or replaced, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path))
            return $"'{path}' is a directory";
        if (KindOf(path) is { } kind && kind != EntryKind.Regular)
            return $"'{path}' is {Describe(kind)}, not a regular file; refusing to replace it";
        // The nearest existing ancestor must be a folder: a file there can never hold this path.
        for (string? parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (Directory.Exists(parent))
                break;
            if (File.Exists(parent))
                return $"'{parent}' is a file, so '{path}' cannot be created under it";
        }
        return null;
    }

    /// <summary>
    /// True when <paramref name="path"/> lies in <paramref name="directory"/> or under it, links in either resolved,
    /// so a second name for the same folder is caught too.
    /// </summary>
    public static bool IsInside(string path, string directory)
    {
        string dir = WithSeparator(Resolved(Path.GetFullPath(directory)));
        string full = Path.GetFullPath(path);
        string parent = Resolved(Path.GetDirectoryName(full) ?? full);
        string target = Path.Combine(parent, Path.GetFileName(full));
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return WithSeparator(target).StartsWith(dir, comparison);
    }

    static string WithSeparator(string path) =>
        Path.EndsInDirectorySeparator(path) ? path : path + Path.DirectorySeparatorChar;

    // The real path of the nearest existing ancestor, with the rest of the path kept as given.
    static string Resolved(string full)
    {
        string? existing = full;
        string rest = "";
        while (existing is not null && !Directory.Exists(existing))
        {
            rest = Path.Combine(Path.GetFileName(existing), rest);
            existing = Path.GetDirectoryName(existing);
        }
        if (existing is null) return full;
        string real = existing;
        try
        {
            // Each ancestor may itself be a link; resolve from the root down.
            string? root = Path.GetPathRoot(existing);
            real = root ?? "";
            foreach (string part in existing[(root?.Length ?? 0)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                real = Path.Combine(real, part);
                if (new DirectoryInfo(real).ResolveLinkTarget(returnFinalTarget: true) is { } link) real = link.FullName;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            real = existing;
        }
        return rest.Length == 0 ? real : Path.Combine(real, rest);
    }

    public static string? ScreenshotProblem(string path) =>
        Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase)
            ? Problem(path)
            : $"'{path}' needs a file name ending in .png";

    public static string? WavProblem(string path) =>
        Path.GetExtension(path).Equals(".wav", StringComparison.OrdinalIgnoreCase)
            ? Problem(path)
            : $"'{path}' needs a file name ending in .wav";

    /// <summary>False when the process was started with standard output closed (a write would fail at the end).</summary>
    public static bool StandardOutputIsOpen()
    {
        if (OperatingSystem.IsWindows())
            return true;
        try
        {
            // A closed descriptor 1 is soon reused by a file the runtime opens for reading, so "open" is not enough:
            // an empty write is refused unless the descriptor was opened for writing.
            return Write(1, [], 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    enum EntryKind { Regular, Directory, SymbolicLink, Fifo, CharacterDevice, BlockDevice, Socket, Other }

    static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.SymbolicLink => "a symbolic link",
        EntryKind.Fifo => "a FIFO",
        EntryKind.CharacterDevice or EntryKind.BlockDevice => "a device",
        EntryKind.Socket => "a socket",
        EntryKind.Directory => "a directory",
        _ => "a special file",
    };

    // What is at the path itself (links are not followed); null when nothing is there.
    static EntryKind? KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return EntryKind.SymbolicLink;
        if (OperatingSystem.IsWindows())
            return info.Exists ? EntryKind.Regular : null;
        try
        {
            var status = new byte[StatusBufferSize];
            if (LStat(path, status) != 0)
                return info.Exists ? EntryKind.Other : null;
            int mode = BitConverter.ToInt32(status, ModeOffset) & 0xF000;
            return mode switch
            {
                0x8000 => EntryKind.Regular,
                0x4000 => EntryKind.Directory,
                0xA000 => EntryKind.SymbolicLink,
                0x1000 => EntryKind.Fifo,
                0x2000 => EntryKind.CharacterDevice,
                0x6000 => EntryKind.BlockDevice,
                0xC000 => EntryKind.Socket,
                _ => EntryKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return info.Exists ? EntryKind.Regular : null;
        }
    }

    // The runtime's own native shim: its status record has the same layout on every Unix (flags, then the mode
    // with the file-type bits); the buffer is larger than the record so a longer one still fits.
    const int StatusBufferSize = 512;
    const int ModeOffset = 4;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern int LStat(byte[] utf8Path, byte[] status);

    static int LStat(string path, byte[] status) => LStat(System.Text.Encoding.UTF8.GetBytes(path + "\0"), status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Write", SetLastError = true)]
    static extern int Write(nint fd, byte[] buffer, int bufferSize);
}
