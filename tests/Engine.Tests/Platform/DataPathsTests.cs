/*
 * Tests how the data folder is chosen: a command line path first, then the environment variable,
 * then a per-user folder. Each successful Resolve must also leave the folder existing, and a path
 * that can't serve must raise an error telling the user which setting to correct. The tests change
 * process-wide environment variables, so each one changed is put back afterwards.
 */
namespace FarmFactory.Engine.Tests.Platform;

public sealed class DataPathsTests : IDisposable
{
    readonly TempDirectory _dir = new();
    /// <summary>
    /// Read while the instance is built, before a test body changes the variable. Null means it was
    /// unset, and setting null in Dispose removes it again.
    /// </summary>
    readonly string? _savedEnv = Environment.GetEnvironmentVariable(DataPaths.EnvironmentVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, _savedEnv);
        _dir.Dispose();
    }

    [Theory]
    [InlineData(true, true, "cli")]
    [InlineData(false, true, "env")]
    [InlineData(true, false, "cli")]
    public void Command_line_wins_over_environment_and_the_folder_is_created(bool cli, bool env, string expected)
    {
        // The parent folder is missing too, so Resolve has to create both levels.
        string cliPath = Path.Combine(_dir.Path, "cli", "nested");
        string envPath = Path.Combine(_dir.Path, "env");
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, env ? envPath : null);

        string resolved = DataPaths.Resolve(cli ? cliPath : null);

        Assert.Equal(expected == "cli" ? cliPath : envPath, resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_override_or_environment_it_uses_the_per_user_folder(string? blank)
    {
        // The same blank value goes into the variable and the argument, so whitespace must count
        // as not given in both places.
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, blank);
        string resolved = DataPaths.Resolve(blank);

        Assert.Equal("FarmFactory", Path.GetFileName(resolved));
        Assert.True(Directory.Exists(resolved));
    }

    /// <summary>
    /// The first name is a file the test creates, the second needs that file to be a folder, and
    /// the third has a 300-character part, beyond the usual limit of 255. An empty detail matches
    /// any message, so those rows check only the path and its source.
    /// </summary>
    public static TheoryData<string, string> UnusablePaths => new()
    {
        { "file", "already exists" },
        { "file/under", "" },
        { "long/" + new string('x', 300), "" },
        { "/proc/ff-data", "" },   // a folder that takes no files, even for root
    };

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void A_path_that_cannot_be_a_writable_folder_gets_an_error_naming_it_and_its_source(string relative, string detail)
    {
        File.WriteAllText(_dir.File("file"), "x");
        string path = Path.IsPathRooted(relative) ? relative : Path.Combine(_dir.Path, relative);

        var e = Assert.Throws<DataDirectoryException>(() => DataPaths.Resolve(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("command line", e.Message);
        Assert.Contains(detail, e.Message);
        Assert.True(e.UserGiven);

        // The same path now comes from the variable, so the message must name the variable as its
        // source.
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, path);
        Assert.Contains(DataPaths.EnvironmentVariable, Assert.Throws<DataDirectoryException>(() => DataPaths.Resolve(null)).Message);
        // The failed attempts must not have replaced or changed the file that was in the way.
        Assert.Equal("x", File.ReadAllText(_dir.File("file")));
    }

    [Fact]
    public void The_default_folder_is_created_with_its_parents_when_the_user_data_folder_does_not_exist()
    {
        // .NET takes the per-user data folder from this variable on Linux. Dispose restores only
        // the other variable, so this one is put back in the finally block.
        string? home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string userData = Path.Combine(_dir.Path, "fresh-user", "share");
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", userData);
        try
        {
            string resolved = DataPaths.Resolve(null);
            Assert.Equal(Path.Combine(userData, "FarmFactory"), resolved);
            Assert.True(Directory.Exists(resolved));
            Assert.Empty(Directory.GetFileSystemEntries(resolved));   // the write probe leaves nothing
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        }
    }
}
