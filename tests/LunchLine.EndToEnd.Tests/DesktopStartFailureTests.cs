namespace LunchLine.EndToEnd.Tests;

/// <summary>A desktop run that cannot work stops at once with a message that says why, and draws nothing.</summary>
public sealed class DesktopStartFailureTests : IClassFixture<Display>, IDisposable
{
    private readonly Display _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("lunchline-nostart-").FullName;

    public DesktopStartFailureTests(Display display) => _display = display;

    private static string UnusedDisplay()
    {
        var number = 190;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
            number++;
        return $":{number}";
    }

    [SkippableFact]
    public void A_display_without_a_server_is_refused_instead_of_drawing_off_screen()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here.");
        var display = UnusedDisplay();
        var shot = Path.Combine(_dir, "shot.png");

        // Without the check the window library falls back to an off-screen surface whose read-back is half black.
        var (exit, output) = DesktopRun.Run(display, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null },
            "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--at", "0.5", "--quit-after", "1");

        Assert.True(exit != 0, "the run claimed success; output:\n" + output);
        Assert.Contains("no window system", output, StringComparison.Ordinal);
        Assert.Contains(display, output, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_made_is_reported_by_name()
    {
        Skip.If(_display.Name is null, $"No display for a window: {_display.Reason}.");
        // A plain file where a folder of the path should be: no user, root included, can make that folder.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var dataDir = Path.Combine(blocker, "data");

        var (exit, output) = DesktopRun.Run(_display.Name!, TimeSpan.FromSeconds(60), "--data-dir", dataDir, "--quit-after", "1");

        Assert.True(exit != 0, "the run claimed success; output:\n" + output);
        Assert.Contains($"data folder {dataDir} cannot be used", output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
