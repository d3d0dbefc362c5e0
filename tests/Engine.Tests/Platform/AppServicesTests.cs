/*
 * Tests the static entry point for opening web addresses and quitting, and the shell-based service
 * that starts the system's opener. A recorder takes the place of the real host, so no browser
 * opens and what reaches the host can be counted. Both the entry point and the shell service have
 * to refuse bad addresses.
 */
namespace FarmFactory.Engine.Tests.Platform;

public sealed class AppServicesTests : IDisposable
{
    readonly RecordingAppServices _recorder = new();

    public AppServicesTests()
    {
        // Static state outlives a test, so it is cleared before the recorder is installed; the
        // quit test relies on the flag starting false.
        TestState.Reset();
        Log.Reset();
        AppServices.Reset();
        AppServices.Current = _recorder;
    }

    public void Dispose()
    {
        AppServices.Reset();
        Log.Reset();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("www.example.com")]
    [InlineData("/relative/path")]
    [InlineData("--help")]
    [InlineData("http://")]
    public void Refuses_anything_but_absolute_web_addresses_with_a_warning(string? url)
    {
        using var capture = Log.Capture();
        AppServices.OpenUrl(url);

        Assert.Empty(_recorder.OpenedUrls);
        var (level, message) = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("OpenUrl", message);
    }

    /// <summary>
    /// The host gets the normalised address, not the typed text: scheme and host in lower case, a
    /// slash for an empty path, and a space as %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=42", "https://example.com/store?id=42")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("https://example.com/a b", "https://example.com/a%20b")]
    public void Opens_web_addresses_in_escaped_form(string url, string expected)
    {
        using var capture = Log.Capture();
        AppServices.OpenUrl(url);

        Assert.Equal([expected], _recorder.OpenedUrls);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Quit_sets_the_flag_and_reaches_the_host()
    {
        Assert.False(AppServices.QuitRequested);
        AppServices.Quit();
        Assert.True(AppServices.QuitRequested);
        Assert.Equal(1, _recorder.QuitCount);
    }

    [Fact]
    public void Shell_launcher_passes_the_address_as_one_argument_without_a_shell()
    {
        // Returns early on Windows, where this test therefore checks nothing.
        if (OperatingSystem.IsWindows())
            return;
        // A shell would act on the &, $( ), ; and spaces here. As the single ArgumentList entry
        // the text reaches the opener unchanged, and Arguments must stay empty because
        // Process.Start rejects a start info that fills both.
        const string url = "https://example.com/?a=1&b=$(rm -rf ~);x";
        var info = ShellAppServices.CreateStartInfo(url);

        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Shell_services_refuse_unsafe_addresses_themselves()
    {
        using var capture = Log.Capture();
        new ShellAppServices().OpenUrl("file:///etc/passwd");
        Assert.True(capture.Contains(LogLevel.Warning, "file:///etc/passwd"));
    }
}
