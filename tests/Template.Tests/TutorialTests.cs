/*
 * Checks that the tutorial, the game template and the quest snippet stay in step with the
 * repository they sit in. The checks read the real files under the root that FindRepo locates once
 * for the class. xUnit builds a new instance for each test, so each gets its own temporary
 * directory, and the process state is reset before and after it.
 */
using System.Text.RegularExpressions;
using FarmFactory.Engine;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;

namespace MyGame.Tests;

/// <summary>The tutorial's code is the code that builds: each quoted block is found in the file it names.</summary>
public sealed partial class TutorialTests : IDisposable
{
    static readonly string Repo = FindRepo();
    readonly string _dir = Directory.CreateTempSubdirectory("ff-tutorial-").FullName;

    public TutorialTests() => FarmFactory.Content.GameApp.ResetProcessState();

    public void Dispose()
    {
        FarmFactory.Content.GameApp.ResetProcessState();
        Directory.Delete(_dir, true);
    }

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FarmFactory.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Singleline lets the lazy code group span lines up to the next closing fence. A block whose
    /// first line is not a // path is not matched, so it goes unchecked.
    /// </summary>
    [GeneratedRegex(@"```(csharp|json)\n// (?<file>\S+)\n(?<code>.*?)```", RegexOptions.Singleline)]
    private static partial Regex QuotedBlock();

    /// <summary>
    /// Drops blank lines and trailing whitespace, so a quote may differ from its source in spacing
    /// between lines.
    /// </summary>
    static string[] Lines(string text) =>
        [.. text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0)];

    [Fact]
    public void Every_quoted_block_of_the_tutorial_stands_in_the_file_it_names()
    {
        string doc = File.ReadAllText(Path.Combine(Repo, "docs", "template.md"));
        var stale = new List<string>();
        foreach (Match m in QuotedBlock().Matches(doc))
        {
            string file = Path.Combine(Repo, m.Groups["file"].Value);
            if (!File.Exists(file))
            {
                stale.Add(m.Groups["file"].Value + ": no such file");
                continue;
            }
            string[] quoted = Lines(m.Groups["code"].Value), source = Lines(File.ReadAllText(file));
            // Tries each start where the whole quote fits: 10 source lines and 3 quoted give
            // starts 0 to 7. Max keeps the count from going negative, which Range rejects, when
            // the quote is longer than the file. Trimming both sides ignores indentation, but the
            // lines must be consecutive.
            bool found = Enumerable.Range(0, Math.Max(0, source.Length - quoted.Length + 1))
                .Any(i => source.Skip(i).Take(quoted.Length).Select(l => l.Trim()).SequenceEqual(quoted.Select(l => l.Trim())));
            // An empty quote matches at start 0, so quoted[0] exists whenever this runs.
            if (!found) stale.Add(m.Groups["file"].Value + ": \"" + quoted[0].Trim() + "\" …");
        }
        Assert.True(stale.Count == 0, "blocks of docs/template.md not found in their files:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void The_template_references_the_packages_of_the_version_this_repository_packs()
    {
        string version = Regex.Match(File.ReadAllText(Path.Combine(Repo, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        using var template = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo, "templates", "farmfactory-game", ".template.config", "template.json")));
        Assert.Equal(version, template.RootElement.GetProperty("symbols").GetProperty("templateVersion").GetProperty("defaultValue").GetString());
    }

    [Fact]
    public void The_tutorial_s_quest_file_pays_its_coins_spelt_the_latin_way()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Quests"));
        File.Copy(Path.Combine(Repo, "docs", "snippets", "MyGameCoins.json"), Path.Combine(_dir, "Quests", "MyGameCoins.json"));
        Resources.RootDirectory = _dir;
        World.CreateNew();
        // Capture starts before the load, so warnings from both reading the quest and paying the
        // reward count below.
        using var log = Log.Capture();

        var reward = Assert.IsType<CurrencyReward>(Quest.Load("Quests", "MyGameCoins")!.Reward);
        reward.TakeReward();
        // The property's first letter is a Cyrillic С; a Latin C would be a different identifier.
        Assert.Equal(("Coins", 15), (reward.Сurrency!.Name, reward.Сurrency.Count));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }
}
