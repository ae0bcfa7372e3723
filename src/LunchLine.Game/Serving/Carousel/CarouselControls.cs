/*
 * Connects three buttons to the ItemSlider: the arrows start a slide as a coroutine-like call
 * through StartNow, and the third button serves the soup through SelectSoup.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>Scene wiring of the soup carousel: one slide per arrow press (never while one runs), and the serve button.</summary>
public sealed class CarouselControls : Component
{
    public ItemSlider? slider;
    /// <summary>
    /// The three buttons must be assigned before OnCreate runs, since it subscribes to them without
    /// a null check.
    /// </summary>
    public Button LeftButton { get; set; } = null!;
    public Button RightButton { get; set; } = null!;
    public Button SelectButton { get; set; } = null!;

    protected override void OnCreate()
    {
        LeftButton.Clicked += SlideLeft;
        RightButton.Clicked += SlideRight;
        SelectButton.Clicked += Select;
    }

    protected override void OnDestroy()
    {
        LeftButton.Clicked -= SlideLeft;
        RightButton.Clicked -= SlideRight;
        SelectButton.Clicked -= Select;
    }

    private void SlideLeft() => Slide(false);

    private void SlideRight() => Slide(true);

    private void Slide(bool right)
    {
        // The static isSliding flag drops presses during a slide; they are not queued.
        if (slider is null || ItemSlider.isSliding)
            return;
        slider.StartNow(slider.Sliding(right));
    }

    /// <summary>
    /// Unlike the arrows, this does not check isSliding here.
    /// </summary>
    private void Select() => slider?.SelectSoup();
}
