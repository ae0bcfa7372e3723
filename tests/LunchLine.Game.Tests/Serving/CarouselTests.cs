/*
 * Checks the soup carousel: where it stands when a wave starts, how a slide turns it, and that
 * choosing the centred soup raises an event per choice. The tests start a real game on a bench and
 * read the slider's static index beside the shared slide offset. A helper starts the slide
 * coroutine and runs frames until it has ended.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Serving;

namespace LunchLine.Game.Tests.Serving;

public class CarouselTests
{
    [Fact]
    public void A_wave_start_shows_the_three_soups_with_the_third_in_the_centre()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var slider = ItemSlider.I!;
        Assert.Equal(2, ItemSlider.currentSoupIndex);
        Assert.Equal(0f, GlobalDatas.slideOffset.Value);
        Assert.Equal([0, 1, 2, 0, 1], slider.itemLink.Select(i => i.myIndex));
        var map = bench.Game.CurrentSoupSprites;
        Assert.Same(map, slider.randomSpritsIdx);
        Assert.All(slider.itemLink, i => Assert.Same(slider.foodContainer!.soupSprite[map[i.myIndex]], i.picture.GetComponent<Platform.UI.Image>()!.Picture));
    }

    /// <summary>
    /// A slide to the right lowers the index by one and a slide to the left raises it, wrapping
    /// within 0 to 2. From the starting 2, right gives 1 and left gives 0; after one earlier left
    /// slide, right wraps from 0 back to 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 2)]
    [InlineData(false, 1, 1)]
    public void One_slide_turns_the_index_and_moves_exactly_one_interval(bool right, int slidesBefore, int expectedIndex)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var slider = ItemSlider.I!;
        for (var i = 0; i < slidesBefore; i++)
            Slide(bench, slider, false);
        // Read after the preparing slides, so the difference below covers a single slide.
        var before = GlobalDatas.slideOffset.Value;
        var children = slider.soupParent!.ChildCount;

        Slide(bench, slider, right);

        Assert.Equal(expectedIndex, ItemSlider.currentSoupIndex);
        Assert.Equal(slider.interval * (right ? 1f : -1f), GlobalDatas.slideOffset.Value - before, 5);
        Assert.Equal(children, slider.soupParent.ChildCount); // pictures are reused, never made anew
        Assert.Contains("Scroll", bench.Sounds);
    }

    [Fact]
    public void Selecting_the_same_soup_twice_is_two_soup_choices()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var served = 0;
        MainGame.OnSoupStartServe += () => served++;
        ItemSlider.I!.SelectSoup();
        ItemSlider.I.SelectSoup();
        Assert.Equal(2, served);
        Assert.Equal(2, MainGame.selectedSoup);
    }

    private static void Slide(GameBench bench, ItemSlider slider, bool right)
    {
        slider.StartNow(slider.Sliding(right));
        bench.RunUntil(() => !ItemSlider.isSliding, 2f);
    }
}
