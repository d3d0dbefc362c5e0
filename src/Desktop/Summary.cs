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

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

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

    /// <summary>Writes to <paramref name="path"/>, or to <paramref name="stdout"/> when the path is "-".</summary>
    public void Write(string path, TextWriter stdout)
    {
        string json = ToJson();
        if (path == "-")
        {
            stdout.WriteLine(json);
            return;
        }
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Write beside and move, so a reader never sees half a file.
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, json + Environment.NewLine);
        File.Move(tmp, path, overwrite: true);
    }
}
