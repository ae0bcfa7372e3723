using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Gives its object's first child a flat scale at creation (the depth factor of 0.25 has no axis in a 2D scene).</summary>
public sealed class ScaleFixer : Component
{
    protected override void OnCreate()
    {
        if (GameObject.ChildCount > 0)
            GameObject.GetChild(0).LocalScale = Vector2.One;
    }
}
