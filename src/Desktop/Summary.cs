using System.Text.Json;

namespace FarmFactory.Desktop;

/// <summary>Machine-readable outcome of a run, written by --summary for scripts and tests.</summary>
public sealed class Summary
{
    public int Frames { get; set; }
    public double Seconds { get; set; }
    public string? Scene { get; set; }
    public int Errors { get; set; }
    public int Warnings { get; set; }

    /// <summary>Extra keys the game adds (score, level reached, …). Fixed keys win over these.</summary>
    public Dictionary<string, object> Extra { get; } = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        // A game field that is not a finite number is written as its name rather than failing the whole summary.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson()
    {
        var all = new Dictionary<string, object?>(Extra.Count + 5, StringComparer.Ordinal);
        foreach (var (key, value) in Extra)
            all[key] = value;
        all["frames"] = Frames;
        all["seconds"] = Math.Round(Seconds, 4);
        all["scene"] = Scene;
        all["errors"] = Errors;
        all["warnings"] = Warnings;
        return JsonSerializer.Serialize(all, JsonOptions);
    }

    /// <summary>
    /// Writes to <paramref name="path"/>, or to <paramref name="stdout"/> when the path is "-". Only a regular file
    /// or a new path is written: a link, FIFO or device there is refused with an <see cref="IOException"/>.
    /// </summary>
    public void Write(string path, TextWriter stdout)
    {
        string json = ToJson();
        if (path == "-")
        {
            stdout.WriteLine(json);
            stdout.Flush();
            return;
        }
        if (OutputPaths.Problem(path) is string problem)
            throw new IOException(problem);
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Write beside and move, so a reader never sees half a file. A fresh name, created exclusively, so a link
        // planted at the temp name is never followed.
        string tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(file))
                writer.WriteLine(json);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
