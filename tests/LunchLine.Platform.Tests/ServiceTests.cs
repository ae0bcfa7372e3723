/*
 * Checks the platform services that need no scene: seeded random numbers, events, content loading,
 * the device id, focus and quit, and lenient JSON reading. The tests that touch files share one
 * temporary folder, which they fill themselves before making the service under test. xUnit makes a
 * new instance of the class for each test case, so the folder starts empty every time and Dispose
 * removes it afterwards.
 */
using LunchLine.Platform.Core;
using LunchLine.Platform.Services;

namespace LunchLine.Platform.Tests;

public sealed class ServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lunchline-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Random_ranges_are_half_open_and_cover_every_value(int min, int max)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Only narrow ranges can be checked for full cover: with at most 10 values, 5000 draws
        // leave practically no chance of a gap. The width is taken as long because int.MaxValue -
        // int.MinValue is 4294967295, which overflows an int.
        if ((long)max - min <= 10)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void Random_sequences_depend_only_on_the_seed()
    {
        static int[] Draw(int seed)
        {
            var r = new SeededRandom(seed);
            return Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        // An empty range gives its lower bound back instead of throwing.
        Assert.Equal(3, new SeededRandom(1).Range(3, 3));
        var r = new SeededRandom(5);
        // 0.99999994 is the largest float below 1, so the check means that 1 itself is never
        // drawn.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => r.Value01()), v => Assert.InRange(v, 0f, 0.99999994f));
    }

    [Fact]
    public void Random_draws_are_roughly_uniform()
    {
        var r = new SeededRandom(123);
        var counts = new int[3];
        for (var i = 0; i < 30000; i++)
            counts[r.Range(0, 3)]++;
        // Each value is expected 10000 times with a standard deviation of about 82, so the margin
        // of 500 is some six deviations wide. The fixed seed makes the outcome the same on every
        // run.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_event_is_raised()
    {
        var e = new GameEvent("onTitleAnimEnd");
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to remove
        // itself.
        Action? first = null;
        first = () => { calls.Add("first"); e.RemoveListener(first!); };
        e.AddListener(first);
        e.AddListener(() => calls.Add("second"));

        e.Raise();
        e.Raise();

        // Removing "first" during the first raise must not make "second" miss its turn, and the
        // second raise reaches "second" alone.
        Assert.Equal(["first", "second", "second"], calls);
        Assert.Equal(1, e.ListenerCount);
    }

    /// <summary>
    /// The rows cover a full size, sizes with a px unit, a size from the viewBox alone, and a
    /// missing height worked out from the viewBox: 100 * 150 / 300 = 50.
    /// </summary>
    public static TheoryData<string, float, float> SvgFiles => new()
    {
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"120\" viewBox=\"0 0 200 120\"/>", 200, 120 },
        { "<?xml version=\"1.0\"?><!-- art --><svg width=\"64px\" height=\"32px\"><rect/></svg>", 64, 32 },
        { "<svg viewBox=\"0 0 300 150\"/>", 300, 150 },
        { "<svg width=\"100\" viewBox=\"0,0,300,150\"/>", 100, 50 },
    };

    [Theory]
    [MemberData(nameof(SvgFiles))]
    public void Pictures_take_their_native_size_from_the_svg(string svg, float width, float height)
    {
        // A picture path is relative to the "art" folder and has no extension, so "ui/logo" means
        // art/ui/logo.svg.
        Directory.CreateDirectory(Path.Combine(_dir, "art", "ui"));
        File.WriteAllText(Path.Combine(_dir, "art", "ui", "logo.svg"), svg);
        var resources = new ContentResources(_dir);

        var picture = resources.LoadPicture("ui/logo");

        Assert.NotNull(picture);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // A second request returns the cached object, so callers share one instance.
        Assert.Same(picture, resources.LoadPicture("ui/logo"));
    }

    [Theory]
    [InlineData("ui/missing")]
    [InlineData("../outside")]
    [InlineData("ui/broken")]
    public void Missing_broken_or_outside_pictures_are_null(string path)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "art", "ui"));
        File.WriteAllText(Path.Combine(_dir, "art", "ui", "broken.svg"), "<svg width=");
        // This file is valid and sits just where "../outside" leads from "art", so the null shows
        // that the path was refused, not that the file was missing.
        File.WriteAllText(Path.Combine(_dir, "outside.svg"), "<svg width=\"1\" height=\"1\"/>");
        Assert.Null(new ContentResources(_dir).LoadPicture(path));
    }

    [Fact]
    public void Clips_come_from_the_pluggable_source_once()
    {
        var made = 0;
        var resources = new ContentResources(_dir, cue => { made++; return cue == "Bell" ? new LunchLine.Platform.Audio.AudioClip(cue, new float[8], 8000, 1) : null; });
        Assert.Equal("Bell", resources.LoadClip("Bell")?.Name);
        Assert.Same(resources.LoadClip("Bell"), resources.LoadClip("Bell"));
        Assert.Null(resources.LoadClip("Nope"));
        // Bell is asked for three times but made once; the other call is the single request for
        // "Nope".
        Assert.Equal(2, made);
    }

    [Fact]
    public void The_device_id_is_stable_across_starts_and_replaced_when_damaged()
    {
        var log = new ListLogger();
        var first = new AppServices(_dir, log).DeviceId;
        Assert.Equal(first, new AppServices(_dir, log).DeviceId);

        File.WriteAllText(Path.Combine(_dir, AppServices.DeviceIdFileName), "not an id");
        var replaced = new AppServices(_dir, log).DeviceId;
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, new AppServices(_dir, log).DeviceId);
        // Only the damaged file is worth a warning. Making the first id and reading a good one
        // back both stay silent.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Focus_and_quit_reach_the_app_services()
    {
        var quits = 0;
        var app = new AppServices("device", () => quits++);
        var host = new Headless.HeadlessHost(new EngineOptions { App = app });
        host.SetFocus(false);
        Assert.False(app.IsFocused);
        app.Quit();
        app.Quit();
        // Quit is called twice, but the callback must run once.
        Assert.Equal(1, quits);
        Assert.True(app.QuitRequested);
    }

    /// <summary>
    /// A number may be written as a string. Text that does not parse, a missing key, a value that
    /// is no number and a repeated key all end in the default, and reading on from a failed parse
    /// does not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": {\"N\": \"42\"}}", 42)]
    [InlineData("{\"a\": {\"N\": 42}}", 42)]
    [InlineData("{\"a\": {\"N\": \"x\"}}", -1)]
    [InlineData("{\"a\": {}}", -1)]
    [InlineData("not json", -1)]
    [InlineData("{\"a\": {\"N\": 1, \"N\": 2}}", -1)]
    public void Json_readers_fall_back_to_the_default(string text, int expected)
    {
        var node = Json.TryParse(text);
        Assert.Equal(expected, node.At("a").GetInt("N", -1));
    }
}
