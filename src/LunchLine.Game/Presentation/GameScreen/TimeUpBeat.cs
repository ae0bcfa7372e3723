using System.Numerics;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// The beat at the bell: a white flash, the play area dims and a "time's up" ribbon stamps down and sits
/// while the game stands frozen, so the end of a game is a moment and not a cut. Gone at the next ready.
/// </summary>
public sealed class TimeUpBeat : Component
{
    public GameObject? banner;
    public Image? flash;
    public Image? dim;
    public float dimAlpha = 0.3f;

    /// <summary>Seconds since the bell, or below 0 while no game has ended.</summary>
    public float Age { get; private set; } = -1f;

    protected override void OnCreate()
    {
        MainGame.OnTimeOver += Play;
        MainGame.OnReadyGame += Hide;
        MainGame.OnStartCount += Hide;
        Hide();
    }

    protected override void OnDestroy()
    {
        MainGame.OnTimeOver -= Play;
        MainGame.OnReadyGame -= Hide;
        MainGame.OnStartCount -= Hide;
    }

    private void Play(int score, int perfect, MainGame.Mode mode)
    {
        Age = 0f;
        SetShown(true);
        Pose();
    }

    private void Hide()
    {
        Age = -1f;
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        banner?.SetActive(shown);
        flash?.GameObject.SetActive(shown);
        dim?.GameObject.SetActive(shown);
    }

    protected override void OnUpdate()
    {
        if (Age < 0f)
            return;
        Age += Engine.Time.UnscaledDeltaTime;
        Pose();
    }

    private void Pose()
    {
        if (flash is not null)
            flash.Alpha = MathF.Max(0f, 0.8f * (1f - (Age / 0.35f)));
        if (dim is not null)
            dim.Alpha = dimAlpha * MathF.Min(1f, Age / 0.3f);
        if (banner is not null)
        {
            banner.LocalScale = new Vector2(StampScale(Age));
            banner.LocalRotation = -6f * MathF.Max(0f, 1f - (Age / 0.25f));
        }
    }

    /// <summary>Drops from 1.8 to a squash of 0.94 in 0.18 s, settles at 1 by 0.3 s.</summary>
    public static float StampScale(float age)
    {
        if (age <= 0f)
            return 1.8f;
        if (age < 0.18f)
        {
            var k = age / 0.18f;
            return 1.8f - (0.86f * k * k);
        }
        if (age < 0.3f)
            return 0.94f + (0.06f * ((age - 0.18f) / 0.12f));
        return 1f;
    }
}
