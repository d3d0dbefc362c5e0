using System.Reflection;

namespace FarmFactory.Desktop;

/// <summary>The game's version as the build stamped it into the assembly (set once, in Directory.Build.props).</summary>
public static class AppVersion
{
    /// <summary>The release number, e.g. "1.0.0".</summary>
    public static string Number => Split().Number;

    /// <summary>The commit the build was made from, shortened; null when the build did not know it.</summary>
    public static string? Commit => Split().Commit;

    /// <summary>The line <c>--version</c> prints: "FarmFactory 1.0.0 (commit 1a2b3c4)".</summary>
    public static string Line => Commit is string commit ? $"FarmFactory {Number} (commit {commit})" : $"FarmFactory {Number}";

    // The SDK appends "+<full commit hash>" to the informational version when it builds from a git checkout.
    private static (string Number, string? Commit) Split()
    {
        var assembly = typeof(AppVersion).Assembly;
        string informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
            return (informational, null);
        string commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length > 7 ? commit[..7] : commit.Length == 0 ? null : commit);
    }
}
