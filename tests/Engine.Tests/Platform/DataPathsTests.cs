namespace FarmFactory.Engine.Tests.Platform;

public sealed class DataPathsTests : IDisposable
{
    readonly TempDirectory _dir = new();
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
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, blank);
        string resolved = DataPaths.Resolve(blank);

        Assert.Equal("FarmFactory", Path.GetFileName(resolved));
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void A_path_that_cannot_be_a_folder_gets_an_error_naming_it_and_its_source()
    {
        string file = _dir.File("occupied");
        File.WriteAllText(file, "x");

        var e = Assert.Throws<IOException>(() => DataPaths.Resolve(file));
        Assert.Contains(file, e.Message);
        Assert.Contains("command line", e.Message);
    }
}
