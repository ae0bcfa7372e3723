/*
 * Parses argument lists with a callback in place of the game, to see which values reach it and
 * which are refused before it runs.
 */
using LunchLine.Desktop;

namespace LunchLine.EndToEnd.Tests.Desktop;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--screenshot", "x.png", "--at", "2.5.5")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--seed", "seven")]
    [InlineData("--size", "100")]
    public void A_bad_value_is_refused_with_a_message_and_the_game_does_not_start(params string[] args)
    {
        var started = false;
        var output = new StringWriter();
        // The callback only records that it was called, so a refused value can be told from one
        // that let the game start.
        var parsed = DesktopCommandLine.Build(_ => { started = true; return 0; }).Parse(args);

        // Errors go into the same writer as normal output, which keeps the expected messages off
        // the test console.
        var exit = parsed.Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = output });

        Assert.NotEqual(0, exit);
        Assert.False(started);
        Assert.NotEmpty(parsed.Errors);
    }

    [Fact]
    public void Good_values_reach_the_game()
    {
        DesktopOptions? got = null;
        // The callback's return value becomes the exit code, so the 0 checked below shows that the
        // callback ran through.
        var exit = DesktopCommandLine.Build(o => { got = o; return 0; })
            .Parse(["--screenshot", "x.png", "--at", "2.5", "--quit-after", "3", "--seed", "7", "--scene", "MainGame", "--autoplay"])
            .Invoke();

        Assert.Equal(0, exit);
        Assert.NotNull(got);
        Assert.Equal(2.5, got.ScreenshotAt);
        Assert.Equal(3, got.QuitAfter);
        Assert.Equal(7, got.App.Seed);
        Assert.Equal("MainGame", got.App.Scene);
        Assert.True(got.App.Autoplay);
    }
}
