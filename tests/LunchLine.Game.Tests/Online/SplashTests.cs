/*
 * Checks the splash animation and its timing on a headless host whose clock advances by a fixed
 * step. RunSplash starts the app, steps it and records each change of the picture with its time
 * until the title scene appears; the tests then compare that record with the schedule.
 * AssertAtFirstFrameAfter holds the tolerance they share. The restart test steps its own host,
 * because it switches the splash off and on midway.
 */
using System.Numerics;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Services;

namespace LunchLine.Game.Tests.Online;

public sealed class SplashTests
{
    /// <summary>
    /// A tenth of a second of silence (4410 samples at 44100 per second); only the fact that it was
    /// played matters.
    /// </summary>
    private static readonly AudioClip SplashSound = new("Splash", new float[4410], 44100, 1);

    /// <summary>What the splash image showed from one host frame on, and when (seconds after the splash became active).</summary>
    private sealed record Shown(double Time, long Frame, string? Picture);

    // Quitting ends the run's persistent managers, so the next test does not find them still alive.
    private sealed record Run(List<Shown> Changes, double? TitleAt, HeadlessHost Host, Splash Splash) : IDisposable
    {
        public void Dispose() => Host.Engine.Quit();
    }

    /// <summary>
    /// The rates cover a host as fast as the animation, faster ones, and 50 per second, which does
    /// not divide evenly into thirtieths.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 50f)]
    [InlineData(1f / 144f)]
    public void Shows_the_42_frames_a_thirtieth_apart_from_a_tenth_of_a_second_then_loads_the_title(float frameTime)
    {
        using var run = RunSplash(new EngineOptions
        {
            FixedDeltaTime = frameTime,
            Resources = new ContentResources(ContentRoot.Find(), cue => cue == "Splash" ? SplashSound : null),
        });

        Assert.Equal(new Vector2(0.2f, 0.2f), run.Splash.SplashImage!.GameObject.LocalScale);
        var frames = Enumerable.Range(0, Splash.FrameCount).Select(i => $"Sprites/Splash/{i:00}").ToList();
        // Comparing the whole sequence shows that no picture is skipped, repeated or followed by a
        // blank one.
        Assert.Equal(frames, run.Changes.Select(c => c.Picture));
        // Frame k goes up in the first host frame at or after 0.1 + k/30 s; the title 1/30 s after the last.
        for (var k = 0; k < frames.Count; k++)
            AssertAtFirstFrameAfter(0.1 + k / 30.0, run.Changes[k].Time, frameTime, $"frame {k:00}");
        Assert.NotNull(run.TitleAt);
        // 0.1 + 42/30 gives 1.5 s, one interval after the last picture at about 1.467 s.
        AssertAtFirstFrameAfter(0.1 + 42 / 30.0, run.TitleAt.Value, frameTime, "the title");

        var play = Assert.Single(run.Host.Audio.Plays);
        Assert.Equal("Splash", play.Clip);
        Assert.False(play.Loop);
        // The sound starts in the same host frame as the first picture, not when the scene opens.
        Assert.Equal(run.Changes[0].Frame, play.Frame);
    }

    [Fact]
    public void Without_its_pictures_and_sound_the_splash_shows_nothing_and_still_reaches_the_title()
    {
        using var run = RunSplash(new EngineOptions { Resources = EmptyResources.Instance });

        // The recording starts from null, so an image that stays empty adds no change at all.
        Assert.DoesNotContain(run.Changes, c => c.Picture is not null);
        Assert.Empty(run.Host.Audio.Plays);
        Assert.NotNull(run.TitleAt);
        AssertAtFirstFrameAfter(0.1 + 42 / 30.0, run.TitleAt.Value, 1f / 60f, "the title");
    }

    [Fact]
    public void Shown_again_it_starts_over_from_the_first_frame()
    {
        var host = new HeadlessHost(new EngineOptions { Resources = new ContentResources(ContentRoot.Find()) });
        using var quit = new QuitAtEnd(host);
        new LunchLineApp(host.Engine).Start();
        var splash = host.Engine.FindObjectOfType<Splash>()!;
        // At 0.6 s the animation has run for 0.5 s after its initial tenth, and 0.5 × 30 gives
        // picture 15.
        host.RunSeconds(0.6f);
        Assert.Equal("Sprites/Splash/15", splash.SplashImage!.Picture?.Path);

        splash.GameObject.SetActive(false);
        // Two seconds is longer than the full 1.5 s, so a splash that kept running while inactive
        // would have reached the title by now.
        host.RunSeconds(2f);
        Assert.Equal("Splash", host.Engine.Scenes.ActiveSceneName);
        splash.GameObject.SetActive(true);
        // Resuming would show picture 15 or later; picture 00 after a tenth of a second proves a
        // full restart, including the initial wait.
        host.RunSeconds(0.1f);
        Assert.Equal("Sprites/Splash/00", splash.SplashImage.Picture?.Path);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Title", 120));
    }

    private static Run RunSplash(EngineOptions options)
    {
        var host = new HeadlessHost(options);
        new LunchLineApp(host.Engine).Start();
        Assert.Equal("Splash", host.Engine.Scenes.ActiveSceneName);
        var splash = host.Engine.FindObjectOfType<Splash>()!;
        var image = splash.SplashImage!;
        var activatedAt = host.Engine.Time.TimeSinceStart;

        var changes = new List<Shown>();
        string? last = null;
        // Five seconds of frames, 300 at 60 per second, is well beyond the 1.5 s the splash needs.
        // Running out leaves TitleAt null, which the tests report as a failure.
        for (var i = 0; i < 5 / host.FrameTime; i++)
        {
            host.Step();
            var now = host.Engine.Time.TimeSinceStart - activatedAt;
            // Tested before the image is read, so the switch to the title is not recorded as a
            // picture change.
            if (host.Engine.Scenes.ActiveSceneName == "Title")
                return new Run(changes, now, host, splash);
            // A disabled image counts as showing nothing, even if it still holds a picture.
            var shown = image.Enabled ? image.Picture?.Path : null;
            if (shown != last)
                changes.Add(new Shown(now, host.Engine.Time.FrameCount, shown));
            last = shown;
        }
        return new Run(changes, null, host, splash);
    }

    private static void AssertAtFirstFrameAfter(double due, double actual, float frameTime, string what)
    {
        // Frame times are summed in float: allow a hair either side of the exact boundary.
        const double Hair = 1e-4;
        // At 1/60 s per frame and due at 0.1, times from 0.0999 up to just under 0.1166 pass. The
        // hair is taken off both ends, so the window stays exactly one frame wide and a picture
        // one frame late fails.
        Assert.True(actual >= due - Hair && actual < due + frameTime - Hair,
            $"{what} came at {actual:F4} s; due at {due:F4} s, so within one frame ({frameTime:F4} s) after");
    }

    private sealed class QuitAtEnd(HeadlessHost host) : IDisposable
    {
        public void Dispose() => host.Engine.Quit();
    }
}
