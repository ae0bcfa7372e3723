/*
 * Writes a fill value straight into the magic ladle's shared gauge and reads the bar's text and
 * fill amount back at once, with no frame in between, so the UI has to follow the value's change
 * itself.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Serving;

namespace LunchLine.Game.Tests.Serving;

public class GaugeTests
{
    [Theory]
    [InlineData(false, 0f, 0, "0%")]
    [InlineData(true, 0f, 0, "0")]
    [InlineData(false, 0.1234f, 0, "12.3%")]
    [InlineData(true, 0.5f, 2, "6")]
    [InlineData(false, 1f, 0, "100%")]
    public void The_gauge_text_reads_percent_while_off_and_seconds_while_on(bool active, float filled, int level, string text)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        if (active)
        {
            // The ladle is switched on by letting the clock run down past five seconds, not by
            // setting the flag.
            bench.Game.currentTime = 5.01f;
            bench.RunUntil(() => MagicLadle.isMagicLadleActive, 3f);
        }
        // The level matters to the seconds shown: half a gauge at level 2 reads 6.
        UserDatas.MagicLadleLevel.Value = level;
        var ui = bench.Engine.FindObjectOfType<MagicLadleGaugeUI>()!;
        MagicLadle.currentMagicLadleGauge.Value = new MagicLadle.GuageFillInfo(0f, filled);
        Assert.Equal(text, ui.barText!.Text);
        Assert.Equal(filled, ui.barImg!.FillAmount);
    }
}
