using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>Draws a switch from its toggle's state, however it was set: the track picture and the knob's side.</summary>
public sealed class ToggleLook : Component
{
    public Toggle? toggle;
    public Image? track;
    public Picture? onPicture;
    public Picture? offPicture;
    public GameObject? knob;
    public Vector2 knobOn;
    public Vector2 knobOff;

    protected override void OnLateUpdate()
    {
        if (toggle is null)
            return;
        var on = toggle.IsOn;
        if (track is not null)
            track.Picture = on ? onPicture : offPicture;
        if (knob?.RectTransform is { } rect)
            rect.AnchoredPosition = on ? knobOn : knobOff;
    }
}
