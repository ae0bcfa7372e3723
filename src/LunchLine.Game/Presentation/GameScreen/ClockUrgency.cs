using System.Numerics;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// The end of the clock made visible: from <see cref="UrgentSeconds"/> left (when the "Last10Time" cue rings)
/// the time bar turns red, the clock badge turns hot and beats once a second, harder in the last three, and
/// its number turns red. It only looks at the game; it never changes it.
/// </summary>
public sealed class ClockUrgency : Component
{
    public const float UrgentSeconds = 10f;
    public const float FinalSeconds = 3f;

    public MainGame? game;
    public Image? timeFill;
    public Picture? calmFill;
    public Picture? urgentFill;
    public Image? badge;
    public Picture? calmBadge;
    public Picture? hotBadge;
    public Label? seconds;
    public Color calmText = Color.FromHex("4A3328");
    public Color urgentText = Color.FromHex("D9402F");

    public bool IsUrgent { get; private set; }

    // After the game's own update, so the badge shows this frame's time.
    protected override void OnLateUpdate()
    {
        if (game is null)
            return;
        var running = game.timeCount || game.state == MainGame.MainGameState.timeOver;
        var urgent = running && game.currentTime <= UrgentSeconds && game.state != MainGame.MainGameState.start;
        if (urgent != IsUrgent)
            SetUrgent(urgent);
        if (badge is not null)
            badge.GameObject.LocalScale = new Vector2(urgent && game.timeCount ? Beat(game.currentTime) : 1f);
    }

    private void SetUrgent(bool urgent)
    {
        IsUrgent = urgent;
        if (timeFill is not null && (urgent ? urgentFill : calmFill) is { } fill)
            timeFill.Picture = fill;
        if (badge is not null && (urgent ? hotBadge : calmBadge) is { } picture)
            badge.Picture = picture;
        if (seconds is not null)
            seconds.Color = urgent ? urgentText : calmText;
    }

    /// <summary>
    /// The badge's scale for a remaining time: a swell at each whole second that settles within a quarter second;
    /// bigger in the final seconds.
    /// </summary>
    public static float Beat(float remaining)
    {
        if (remaining <= 0f)
            return 1f;
        var sinceTick = 1f - (remaining - MathF.Floor(remaining));
        if (sinceTick >= 1f)
            sinceTick = 0f;
        var strength = remaining <= FinalSeconds ? 0.22f : 0.12f;
        var k = MathF.Max(0f, 1f - (sinceTick / 0.25f));
        return 1f + (strength * k * k);
    }
}
