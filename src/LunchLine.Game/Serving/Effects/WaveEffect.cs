using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Tweening;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>
/// The wave text: grows to 1.3 over 2 s while it fades out over 3 s (eased out, on the engine's scaled frame
/// time, as the engine's tweens run); a new start restarts it. It runs itself rather than through two new tweens
/// per alert, so the alert costs no garbage.
/// </summary>
public sealed class WaveEffect : Component
{
    public const float GrowSeconds = 2f;
    public const float FadeSeconds = 3f;
    public static readonly Vector2 GrownScale = new(1.3f, 1.3f);

    public Label? text;

    private bool _playing;
    private float _elapsed;

    public void StartEffect()
    {
        if (text is null)
            return;
        text.GameObject.LocalScale = Vector2.One;
        text.Color = Color.White;
        _elapsed = 0f;
        _playing = true;
    }

    protected override void OnUpdate()
    {
        if (!_playing || text is null)
            return;
        _elapsed += Engine.Time.DeltaTime;
        text.GameObject.LocalScale = _elapsed >= GrowSeconds ? GrownScale : Vector2.Lerp(Vector2.One, GrownScale, Easing.Evaluate(Ease.OutQuad, _elapsed / GrowSeconds));
        text.Alpha = _elapsed >= FadeSeconds ? 0f : 1f - Easing.Evaluate(Ease.OutQuad, _elapsed / FadeSeconds);
        _playing = _elapsed < FadeSeconds;
    }
}
