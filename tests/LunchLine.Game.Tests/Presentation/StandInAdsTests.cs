/*
 * Loads, shows and closes advertisements through ADsManager, with an SDK that delivers its results
 * from its own thread. Quick cuts the waits, and WaitLoaded must run before a show call that is
 * meant to put something on screen. The advertisement then appears as an AdOverlay, and tapping
 * its close button gives back the focus and settles the reward or the continuation. The last test
 * uses the failing mode instead and counts the retries.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Ads;

namespace LunchLine.Game.Tests.Presentation;

/// <summary>The ads wrapper over the SDK stand-in: what a player sees and gets from each kind of advertisement.</summary>
public class StandInAdsTests
{
    /// <summary>
    /// Loading takes no added delay, and the viewing times are short enough for the tests to pass
    /// them with 1.1 s for a rewarded advertisement and 0.6 s for an interstitial.
    /// </summary>
    internal static AppOptions Quick(AdsMode mode = AdsMode.Fill) => new()
    {
        Ads = mode,
        Settings = new AppSettings
        {
            Ads = new AdsSettings { LoadDelaySeconds = 0, InitializeDelaySeconds = 0, RewardedSeconds = 1, InterstitialSkipSeconds = 0.5 },
        },
    };

    /// <summary>Runs frames and lets the stand-in's thread deliver, until both advertisements are loaded.</summary>
    internal static ADsManager WaitLoaded(GameBench bench)
    {
        var ads = ADsManager.Instance;
        var sdk = (StandInMobileAds)ads.sdk!;
        // Each round runs a frame, then blocks until the SDK's thread is idle, so results are
        // picked up by the next frame. The limit of 20 rounds turns a load that never comes into a
        // failed assertion instead of a hang. Comparing with true also covers advertisements that
        // are still null.
        for (var i = 0; i < 20 && !(ads.rewardedAd?.IsLoaded() == true && ads.interstitial?.IsLoaded() == true); i++)
        {
            bench.Step();
            Assert.True(sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        }
        Assert.True(ads.rewardedAd!.IsLoaded() && ads.interstitial!.IsLoaded(), "the advertisements did not load");
        return ads;
    }

    private static AdOverlay Overlay(GameBench bench) => bench.Engine.FindObjectOfType<AdOverlay>() ?? throw new InvalidOperationException("no advertisement on screen");

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_rewarded_ad_pays_once_when_watched_to_the_end_and_never_when_closed_early(bool watch, int rewards)
    {
        using var bench = new GameBench(scene: TitleScene.Name, options: Quick());
        var ads = WaitLoaded(bench);
        var paid = 0;
        ads.ShowRewardAD(() => paid++);
        bench.Step();
        var overlay = Overlay(bench);
        // An open advertisement takes the focus from the game and silences the music; both must be
        // back once it closes.
        Assert.False(bench.Engine.Services.App.IsFocused);
        Assert.Equal(0f, SoundManager.Instance.bgmSource!.Volume);
        // A rewarded advertisement can be closed from the start, at the cost of the reward, while
        // an interstitial hides its button until the skip time has passed.
        Assert.True(overlay.CloseButton.GameObject.ActiveInHierarchy);
        if (watch)
        {
            bench.RunSeconds(1.1f);
            Assert.True(overlay.Earned);
        }
        Assert.True(bench.Host.Tap(overlay.CloseButton));

        Assert.True(bench.Engine.Services.App.IsFocused);
        Assert.Null(bench.Engine.FindObjectOfType<AdOverlay>());
        Assert.Equal(rewards, paid);
        Assert.Equal(1f, SoundManager.Instance.bgmSource!.Volume);
        // A later return from the background pays nothing more.
        bench.Host.SetFocus(false);
        bench.Host.SetFocus(true);
        Assert.Equal(rewards, paid);
        // The used-up advertisement is replaced.
        WaitLoaded(bench);
    }

    [Fact]
    public void An_interstitial_can_be_skipped_after_its_wait_and_the_flow_goes_on_when_the_player_is_back()
    {
        using var bench = new GameBench(scene: TitleScene.Name, options: Quick());
        var ads = WaitLoaded(bench);
        var next = 0;
        ads.ShowInterstitialAD(() => next++);
        // With an advertisement to show, the continuation waits for it to close; without one it
        // would already have run inside the call.
        Assert.Equal(0, next);
        bench.Step();
        var overlay = Overlay(bench);
        Assert.False(overlay.CloseButton.GameObject.ActiveInHierarchy);
        Assert.False(bench.Host.Tap("AdOverlay/Stage/Close"));
        bench.RunSeconds(0.6f);
        Assert.True(overlay.Finished);
        Assert.True(bench.Host.Tap(overlay.CloseButton));
        Assert.Equal(1, next);
        Assert.True(bench.Engine.Services.App.IsFocused);
    }

    [Fact]
    public void Loads_that_keep_failing_are_retried_after_a_growing_wait_and_nothing_is_shown()
    {
        using var bench = new GameBench(scene: TitleScene.Name, options: Quick(AdsMode.Fail));
        var ads = ADsManager.Instance;
        var sdk = (StandInMobileAds)ads.sdk!;
        // Eight seconds of frames. The loads fall at about 0, 1, 3 and 7 s and the next would come
        // at about 15 s, so the count is 4. Waiting for the SDK after each frame ties each failure
        // to its frame, not to the thread's speed.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            bench.Step();
            Assert.True(sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        }
        // At once, then after 1, 2 and 4 s: four failed loads of each kind in eight seconds, not one a frame.
        Assert.Equal(4, ads.RewardedRetry.Failures);
        Assert.Equal(4, ads.InterstitialRetry.Failures);
        Assert.True(ads.RewardedRetry.Pending);
        var rewarded = 0;
        ads.ShowRewardAD(() => rewarded++);
        var next = 0;
        ads.ShowInterstitialAD(() => next++);
        Assert.Null(bench.Engine.FindObjectOfType<AdOverlay>());
        Assert.Equal((0, 1), (rewarded, next));
    }
}
