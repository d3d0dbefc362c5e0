/*
 * Checks the developer console both through Execute, which takes a line and returns its reply, and
 * through simulated keys. The Console helper builds a console with two sample commands and a
 * recorded reset action. Keyboard tests set up Input first and then call Frame, because the
 * console reacts during the world's step.
 */
using System.Globalization;
using Core.DevConsole;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Shell;

public sealed class DevConsoleTests : FlowTest
{
    DevConsole Console(out List<string> resets)
    {
        var console = new SceneObject("Console").AddComponent<DevConsole>();
        // A lambda cannot capture an out parameter, so the local refers to the same list on its
        // behalf.
        var log = resets = new List<string>();
        console.resetAction = () => log.Add("reset");
        int total = 0;
        console.Register("coins", "coins N", a =>
        {
            // Bad text such as "lots" makes this throw, and the console answers with the usage
            // string given at registration.
            total += int.Parse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            return $"coins: now {total}";
        });
        console.Register("unlock all", "unlock all", _ => "unlock all: done");
        return console;
    }

    [Theory]
    [InlineData("coins 5", "coins: now 5")]
    [InlineData("  COINS   -2 ", "coins: now -2")]
    [InlineData("unlock all", "unlock all: done")]
    [InlineData("fly", "unknown command 'fly'; type help for the list")]
    [InlineData("coins lots", "usage: coins N")]
    [InlineData("help", "coins N, unlock all, reset (twice)")]
    public void Commands_echo_what_they_did_and_unknown_or_bad_ones_say_so(string line, string expected)
    {
        var console = Console(out _);
        Assert.Contains(expected, console.Execute(line));
    }

    [Fact]
    public void Reset_asks_twice_in_a_row_and_another_command_in_between_cancels_it()
    {
        var console = Console(out var resets);
        Assert.Contains("again to confirm", console.Execute("reset"));
        // Any command between the two resets withdraws the pending confirmation, so the next
        // "reset" asks again and nothing is erased yet.
        console.Execute("coins 1");
        Assert.Contains("again to confirm", console.Execute("reset"));
        Assert.Empty(resets);
        Assert.Equal("reset: progress erased", console.Execute("reset"));
        Assert.Equal(["reset"], resets);
    }

    [Fact]
    public void The_backquote_opens_the_line_typing_fills_it_and_enter_runs_it()
    {
        var console = Console(out _);
        Frame(1f / 60f);
        Input.SetKey(Key.BackQuote, true);
        Frame(1f / 60f);
        Assert.True(console.IsOpen);
        Input.BeginFrame(default, []);
        Input.SetKey(Key.BackQuote, false);
        // The typed text starts with the backquote that opened the line and ends with a surplus x.
        // One Backspace leaves "coins 7", so the backquote was not kept.
        foreach (char c in "`coins 7x") Input.AddTypedChar(c);
        Frame(1f / 60f);
        Input.BeginFrame(default, []);
        Input.SetKey(Key.Backspace, true);
        Frame(1f / 60f);
        Assert.Equal("coins 7", console.Line);
        Input.BeginFrame(default, []);
        Input.SetKey(Key.Backspace, false);
        Input.SetKey(Key.Enter, true);
        Frame(1f / 60f);
        Assert.Equal("coins: now 7", console.LastOutput);
        Assert.Equal("", console.Line);
    }
}
