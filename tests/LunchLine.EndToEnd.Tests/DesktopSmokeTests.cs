using SkiaSharp;

namespace LunchLine.EndToEnd.Tests;

/// <summary>The real desktop window under a (virtual) display: it starts, draws the game and closes itself.</summary>
public sealed class DesktopSmokeTests : IClassFixture<Display>, IDisposable
{
    // The file the desktop keeps its key/value store in, inside --data-dir.
    private const string StoreFileName = "store.json";

    private readonly Display _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("lunchline-smoke-").FullName;

    public DesktopSmokeTests(Display display) => _display = display;

    public static TheoryData<string, string?> Stores => new()
    {
        { "fresh data folder", null },
        { "corrupt store file", "{\"ID\": {\"s\": \"gue\u0000\u0001 not json at all" },
        { "store file of random bytes", "\u00ff\u00fe\u0007garbage\u0000\u0000" },
    };

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public void Window_draws_the_game_and_quits_on_time(string _, string? storeContent)
    {
        Skip.If(_display.Name is null, $"No display for a window: {_display.Reason}.");
        var dataDir = Path.Combine(_dir, "data");
        Directory.CreateDirectory(dataDir);
        if (storeContent is not null)
            File.WriteAllText(Path.Combine(dataDir, StoreFileName), storeContent);
        var shot = Path.Combine(_dir, "shot.png");

        var (exit, output) = DesktopRun.Run(_display.Name!, TimeSpan.FromSeconds(90),
            "--data-dir", dataDir, "--screenshot", shot, "--at", "2", "--quit-after", "8");

        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.OrdinalIgnoreCase);
        Assert.True(File.Exists(shot), $"no screenshot; output:\n{output}");
        using (var bitmap = SKBitmap.Decode(shot))
        {
            Assert.NotNull(bitmap);
            Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        }
        // A blank or failed frame has one or two colours; the title has a background, lettering and shading.
        Assert.True(DistinctColours(shot) >= 16, $"only {DistinctColours(shot)} distinct colours in the screenshot");
    }

    internal static int DistinctColours(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 4)
            for (var x = 0; x < bitmap.Width; x += 4)
                colours.Add((uint)bitmap.GetPixel(x, y));
        return colours.Count;
    }

    public static TheoryData<int, int> WindowSizes => new() { { 540, 960 }, { 1600, 900 } };

    // The splash's first frame is its plain background: it must fill the canvas, not come out cut
    // off at the size the window had when its GL context was made.
    [SkippableTheory]
    [MemberData(nameof(WindowSizes))]
    public void The_first_splash_frame_fills_the_window(int width, int height)
    {
        Skip.If(_display.Name is null, $"No display for a window: {_display.Reason}.");
        var shot = Path.Combine(_dir, "first.png");

        var (exit, output) = DesktopRun.Run(_display.Name!, TimeSpan.FromSeconds(90),
            "--data-dir", Path.Combine(_dir, "data"), "--size", $"{width}x{height}", "--screenshot", shot, "--at", "0", "--quit-after", "0.3");

        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        Assert.Contains("Screenshot of frame 1 (Splash)", output, StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        // The canvas's centre column, top to bottom, is the splash's cream.
        var cream = new SKColor(0xFF, 0xEB, 0xC8);
        foreach (var y in new[] { 2, height / 4, height / 2, height * 3 / 4, height - 3 })
            Assert.True(Near(bitmap.GetPixel(width / 2, y), cream), $"pixel ({width / 2}, {y}) is {bitmap.GetPixel(width / 2, y)}");
    }

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 2 && Math.Abs(a.Green - b.Green) <= 2 && Math.Abs(a.Blue - b.Blue) <= 2;

    [SkippableFact]
    public void The_splash_sting_reaches_the_audio_device()
    {
        Skip.If(_display.Name is null, $"No display for a window: {_display.Reason}.");
        var wave = Path.Combine(_dir, "out.wav");
        var config = Path.Combine(_dir, "record.conf");
        File.WriteAllText(config, $"drivers=wave\n[wave]\nfile={wave}\n");

        var (exit, output) = DesktopRun.Run(_display.Name!, TimeSpan.FromSeconds(90),
            new Dictionary<string, string?> { ["ALSOFT_CONF"] = config, ["ALSOFT_DRIVERS"] = null },
            "--data-dir", Path.Combine(_dir, "data"), "--quit-after", "2.5");

        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        Assert.True(File.Exists(wave), $"the wave recorder wrote nothing; output:\n{output}");
        var (channels, rate, samples) = WaveFile.Read(wave);
        Assert.InRange(samples.Length / (double)(channels * rate), 1.5, 10.0);
        // The sting is mastered to a clear peak; a silent or broken playback stays near zero.
        Assert.True(samples.Max(MathF.Abs) > 0.2f, $"peak {samples.Max(MathF.Abs):F3}; output:\n{output}");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
