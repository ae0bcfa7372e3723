using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Keeps its object <see cref="interval"/> below a target while the target is less than that high above the
/// object's starting height; a target that rises higher is no longer followed.
/// </summary>
public sealed class ReactiveInterval : Component
{
    public GameObject? target;

    /// <summary>World units.</summary>
    public float interval;

    private Vector2 original;

    protected override void OnStart() => original = GameObject.WorldPosition;

    protected override void OnUpdate()
    {
        if (target is null)
            return;
        var y = target.WorldPosition.Y;
        if (y - original.Y < interval || y <= original.Y)
            GameObject.WorldPosition = new Vector2(original.X, y - interval);
    }
}
