using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Tweening;

namespace LunchLine.Game.Presentation;

/// <summary>A panel's opening: it grows from a little smaller to its size.</summary>
public sealed class PopOpen : Component
{
    public float from = 0.7f;
    public float seconds = 0.3f;

    public void Play()
    {
        Tween.Kill(GameObject);
        GameObject.LocalScale = new Vector2(from, from);
        Tween.Scale(GameObject, Vector2.One, seconds);
    }
}
