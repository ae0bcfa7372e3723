using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// The beat at the bell, played each time its object is shown (the result page shows it for a moment before
/// its panel): a white flash, the play area dims and the time-over ribbon stamps down and sits while the game
/// stands frozen, so the end of a game is a moment and not a cut.
/// </summary>
public sealed class TimeUpBeat : Component
{
    public GameObject? banner;
    public Image? flash;
    public Image? dim;
    public float dimAlpha = 0.3f;

    /// <summary>Seconds since the object was last shown.</summary>
    public float Age { get; private set; }

    protected override void OnShow()
    {
        Age = 0f;
        Pose();
    }

    protected override void OnUpdate()
    {
        Age += Engine.Time.DeltaTime;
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
