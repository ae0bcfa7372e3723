using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Tweening;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>The wave text: grows to 1.3 over 2 s while it fades out over 3 s; a new start restarts it.</summary>
public sealed class WaveEffect : Component
{
    public Label? text;

    public void StartEffect()
    {
        if (text is null)
            return;
        Tween.Kill(text, complete: true);
        Tween.Kill(text.GameObject, complete: true);
        text.GameObject.LocalScale = Vector2.One;
        text.Color = Color.White;
        Tween.Scale(text.GameObject, new Vector2(1.3f, 1.3f), 2f);
        Tween.Fade(text, 0f, 3f);
    }
}
