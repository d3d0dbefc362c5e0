/*
 * Checks what surrounds the game in a release: its version text, the Linux desktop entry with its
 * install script, the startup probe line and the note about software or hardware GL. The packaging
 * tests read the real files from the source tree, found by walking up from the test output, so
 * they need a checkout around them. The installer test runs the real shell script on copies in a
 * temporary folder. The GL tests write and read the note through WindowHost alone.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using FarmFactory.Desktop.Bench;

namespace FarmFactory.Desktop.Tests;

public class ReleaseTests
{
    private static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries until a folder holds the solution file. Running out of
            // parents throws, so a misplaced test run fails with a clear reason and not with a
            // missing file later.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "FarmFactory.slnx")))
                    return dir.FullName;
            throw new InvalidOperationException("the repository root is not above the test output");
        }
    }

    private static string Packaging => Path.Combine(RepoRoot, "src", "Desktop", "packaging");

    [Fact]
    public void Version_IsTheOneTheBuildPropsSet_AndPrintsAlone()
    {
        string props = File.ReadAllText(Path.Combine(RepoRoot, "Directory.Build.props"));
        // A failed match gives an empty group and not an exception, which is why the next line
        // rules out the empty string before the comparison.
        string set = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", set);
        Assert.Equal(set, AppVersion.Number);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Other options do not matter: the version is printed and nothing runs.
        Assert.Equal(Program.ExitOk, Program.Run(["--version", "--headless"], stdout, stderr));
        Assert.Equal("", stderr.ToString());
        // The commit part is optional, since a build may not know its commit. Escaping the version
        // keeps its dots from matching any character.
        Assert.Matches($"^FarmFactory {Regex.Escape(set)}( \\(commit [0-9a-f]+\\))?$", stdout.ToString().TrimEnd());
    }

    [Fact]
    public void DesktopEntry_NamesTheGameAndTheWindowsIcon()
    {
        string[] lines = File.ReadAllLines(Path.Combine(Packaging, "farmfactory.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        // These are compared as whole lines, so Exec=FarmFactory followed by an argument would not
        // count. The icon is named without its extension, and taking it from WindowHost ties the
        // entry to the window's own icon file.
        foreach (string key in new[] { "Type=Application", "Name=FarmFactory", "Exec=FarmFactory", "Terminal=false",
                     $"Icon={Path.GetFileNameWithoutExtension(WindowHost.IconFileName)}" })
            Assert.Contains(key, lines);
        Assert.True(File.Exists(Path.Combine(Packaging, WindowHost.IconFileName)));
    }

    // A folder name with every character the entry format treats specially, and a space.
    [Theory]
    [InlineData("Farm Factory")]
    [InlineData("my \"farm\" $HOME `x` 100% back\\slash")]
    public void DesktopEntryInstaller_PointsAtItsOwnFolder_QuotedForTheEntryFormat(string folderName)
    {
        // There is no sh or Unix file mode to rely on here, so the case returns early and is
        // reported as passed.
        if (OperatingSystem.IsWindows())
            return;
        string root = Directory.CreateTempSubdirectory("ff-entry-").FullName;
        try
        {
            string game = Path.Combine(root, folderName);
            Directory.CreateDirectory(game);
            foreach (string file in new[] { "farmfactory.desktop", "install-desktop-entry.sh", WindowHost.IconFileName })
                File.Copy(Path.Combine(Packaging, file), Path.Combine(game, file));
            string exe = Path.Combine(game, "FarmFactory");
            File.WriteAllText(exe, "#!/bin/sh\n");
            File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string data = Path.Combine(root, "data");

            var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(game, "install-desktop-entry.sh"));
            // Sends the installed files into the temporary folder, which keeps the test out of the
            // user's own application menu.
            psi.Environment["XDG_DATA_HOME"] = data;
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);

            string[] entry = File.ReadAllLines(Path.Combine(data, "applications", "farmfactory.desktop"));
            // Inside the quotes \ " ` $ take a backslash; the file format then doubles every backslash and %.
            string quoted = Regex.Replace(exe, "([\"`$\\\\])", "\\$1");
            // The order matters: quoting comes first, so the backslashes it adds are doubled too.
            // $HOME becomes \$HOME and then \\$HOME, a single backslash ends up as four, and 100%
            // becomes 100%%.
            Assert.Contains("Exec=\"" + quoted.Replace("\\", "\\\\").Replace("%", "%%") + "\"", entry);
            Assert.Contains("Name=FarmFactory", entry);
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", WindowHost.IconFileName)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void StartupProbeLine_ReadsBackAsTheMomentsItNoted()
    {
        var timeline = new StartupTimeline();
        timeline.Mark("window", 120.25);
        timeline.Mark("game-frame", 300.5);
        string line = timeline.Format(StartupBench.GameProbe, [("jitMethods", 1014)]);

        var values = StartupBench.Parse(line);
        Assert.StartsWith("startup-probe kind=game ", line);
        // The line has to carry one rounded decimal. 120.25 must be printed as 120.3, because this
        // comparison would itself round an unrounded 120.25 to 120.2 and fail.
        Assert.Equal(120.3, values["window"], 1);
        Assert.Equal(300.5, values["game-frame"], 1);
        Assert.Equal(1014, values["jitMethods"]);
        // The test never marks this moment, so the timeline has to supply it. It is real elapsed
        // time, hence only a lower bound.
        Assert.True(values["main"] >= 0);
    }
}

public class GlHintTests
{
    /// <summary>
    /// The result has three states: true for software, false for hardware and null for no usable
    /// note. Surrounding white space is ignored, but case is not.
    /// </summary>
    [Theory]
    [InlineData("software\n", true)]
    [InlineData(" hardware \r\n", false)]
    [InlineData("Software", null)] // only what the game writes counts
    [InlineData("", null)]
    [InlineData("{\"gl\": 1}", null)]
    public void ANote_ReadsAsWhatItSays_AnythingElseAsNone(string text, bool? expected)
    {
        string dir = Directory.CreateTempSubdirectory("ff-gl-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, WindowHost.GlHintFileName), text);
            Assert.Equal(expected, WindowHost.ReadGlHint(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WrittenNote_ReadsBack_AndNoFolderOrAnUnwritableOneIsNoNote()
    {
        string dir = Directory.CreateTempSubdirectory("ff-gl-").FullName;
        try
        {
            Assert.Null(WindowHost.ReadGlHint(dir));
            WindowHost.WriteGlHint(dir, software: true);
            Assert.True(WindowHost.ReadGlHint(dir));
            WindowHost.WriteGlHint(dir, software: false);
            // A null fails this assertion as it does the one for true, so the second write must
            // have replaced the first and not merely spoiled it.
            Assert.False(WindowHost.ReadGlHint(dir));

            Assert.Null(WindowHost.ReadGlHint(null));
            // Nothing to assert: with no folder the call must simply return, and an exception
            // would fail the test.
            WindowHost.WriteGlHint(null, software: true);
            // A folder where the note would go: writing fails quietly, reading finds none.
            string blocked = Path.Combine(dir, "blocked");
            // A directory that already has the note's name blocks the write without relying on
            // permissions, which an administrator account could bypass.
            Directory.CreateDirectory(Path.Combine(blocked, WindowHost.GlHintFileName));
            WindowHost.WriteGlHint(blocked, software: true);
            Assert.Null(WindowHost.ReadGlHint(blocked));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
