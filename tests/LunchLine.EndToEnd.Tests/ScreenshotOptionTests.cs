/*
 * Runs the desktop game once with a screenshot path that cannot be written, and checks that the
 * run still exits with 0 and names the path in its output.
 */
namespace LunchLine.EndToEnd.Tests;

public sealed class ScreenshotOptionTests : IClassFixture<Display>, IDisposable
{
    private readonly Display _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("lunchline-shotpath-").FullName;

    public ScreenshotOptionTests(Display display) => _display = display;

    [SkippableFact]
    public void A_screenshot_path_that_cannot_be_written_is_reported_and_the_game_runs_on()
    {
        Skip.If(_display.Name is null, $"No display for a window: {_display.Reason}.");
        // A plain file where a folder of the path should be: no user, root included, can write below it.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var shot = Path.Combine(blocker, "shot.png");

        // The shot is due at 0.5 and the quit at 2, so the game has to go on for a while after the
        // failed write.
        var (exit, output) = DesktopRun.Run(_display.Name!, TimeSpan.FromSeconds(90),
            "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--at", "0.5", "--quit-after", "2");

        Assert.True(exit == 0, "the run failed; output:\n" + output);
        Assert.Contains($"The screenshot cannot be written to {shot}", output, StringComparison.Ordinal);
        Assert.Contains("the game runs on", output, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so a match would mean that an exception was
        // dumped.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
