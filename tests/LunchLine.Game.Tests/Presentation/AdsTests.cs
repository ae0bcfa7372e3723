/*
 * Exercises ADsManager on a game bench where no advertisement has loaded, and the retry timer
 * AdLoadRetry by itself. The timer tests need no bench, because AdLoadRetry learns of time only
 * through the seconds passed to Step.
 */
using LunchLine.Game.Presentation;
using LunchLine.Game.Scenes;

namespace LunchLine.Game.Tests.Presentation;

/// <summary>The ads wrapper: what callers get back with and without a loaded advertisement, and the pacing of reloads.</summary>
public class AdsTests
{
    [Fact]
    public void Without_advertisements_the_interstitial_flow_goes_on_inside_the_call_and_no_reward_is_given()
    {
        using var bench = new GameBench(scene: TitleScene.Name);
        bench.Step(2);
        var ads = ADsManager.Instance;
        var continued = 0;
        var rewarded = 0;

        ads.ShowInterstitialAD(() => continued++);
        Assert.Equal(1, continued);
        ads.ShowInterstitialAD(null);
        ads.ShowRewardAD(() => rewarded++);
        bench.Host.SetFocus(false);
        bench.Host.SetFocus(true);
        bench.Step();

        Assert.Equal(1, continued);
        Assert.Equal(0, rewarded);
        Assert.Same(ads, bench.Engine.FindObjectOfType<ADsManager>());
        Assert.Contains(bench.Engine.Services.App.DeviceId, ads.deviceIds);
    }

    /// <summary>
    /// The wait doubles from 1 s and is capped at 60 s: four failures give 2^3 = 8, seven would
    /// give 2^6 = 64 and are held to 60.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(4, 8f)]
    [InlineData(7, 60f)]
    [InlineData(1000, 60f)]
    public void Failed_loads_are_retried_after_a_growing_wait(int failures, float delay) =>
        Assert.Equal(delay, AdLoadRetry.DelayAfter(failures));

    [Fact]
    public void A_retry_comes_due_once_after_its_wait_and_a_success_cancels_it()
    {
        var retry = new AdLoadRetry();
        retry.Failed();
        retry.Failed(); // a second failure while one waits keeps the first wait
        Assert.False(retry.Step(0.75f));
        Assert.True(retry.Step(0.25f));
        Assert.False(retry.Step(10f));

        // The ignored second failure still counted, so this is the third and waits 4 s. After 3.9
        // s only 0.1 s is left, and the later Step(1f) would come due had Succeeded not cancelled
        // it.
        retry.Failed();
        Assert.Equal(3, retry.Failures);
        Assert.False(retry.Step(3.9f));
        retry.Succeeded();
        Assert.False(retry.Step(1f));
        Assert.Equal(0, retry.Failures);
    }
}
