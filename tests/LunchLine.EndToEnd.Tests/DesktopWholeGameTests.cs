namespace LunchLine.EndToEnd.Tests;

/// <summary>
/// A whole game in the real window, played by the bot in fast-forward (1/60 s steps as fast as the
/// window presents them). A class of its own, so that it runs beside the other window tests.
/// </summary>
public sealed class DesktopWholeGameTests : IClassFixture<Display>, IDisposable
{
    private readonly Display _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("lunchline-game-").FullName;

    public DesktopWholeGameTests(Display display) => _display = display;

    [SkippableFact]
    public void A_whole_game_played_by_the_bot_draws_reaches_the_time_over_and_logs_no_errors()
    {
        Skip.If(_display.Name is null, $"No display for a window: {_display.Reason}.");
        var shot = Path.Combine(_dir, "game.png");

        // A fresh player: the first tutorial page comes first, then a 60-second game and its bell.
        // A quarter-size window: under Xvfb the software renderer spends most of a frame presenting it.
        var (exit, output) = DesktopRun.Run(_display.Name!, TimeSpan.FromSeconds(240),
            "--data-dir", Path.Combine(_dir, "data"), "--scene", "MainGame", "--autoplay", "--seed", "1",
            "--fast-forward", "--size", "270x480", "--screenshot", shot, "--at", "30", "--quit-after", "70");

        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        // The engine logs every exception of a hook, routine or handler as an error.
        var errors = output.Split('\n').Where(l => l.Contains(" fail: ", StringComparison.Ordinal) || l.Contains(" crit: ", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "errors logged:\n" + string.Join('\n', errors));
        Assert.Contains("(MainGame)", output, StringComparison.Ordinal);
        // Fast-forward counts the timers in steps: 30 game seconds are frame 1800, however slow the machine
        // (later only if a picture was still being made then: the screenshot waits for a complete frame).
        var shotFrame = System.Text.RegularExpressions.Regex.Match(output, @"Screenshot of frame (\d+) \(MainGame\)");
        Assert.True(shotFrame.Success, "no screenshot of the game; output:\n" + output);
        Assert.InRange(int.Parse(shotFrame.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1800, 1800 + 5 * 60);
        var over = output.Split('\n').SingleOrDefault(l => l.Contains("Time over: score", StringComparison.Ordinal));
        Assert.True(over is not null, "the game never reached its time-over; output:\n" + output);
        Assert.DoesNotContain("Time over: score 0,", over, StringComparison.Ordinal);
        Assert.True(DesktopSmokeTests.DistinctColours(shot) >= 64, $"the game screenshot has only {DesktopSmokeTests.DistinctColours(shot)} colours");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
