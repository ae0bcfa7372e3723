using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Holds a layout offset for the scene to read.</summary>
public sealed class Fitter : Component
{
    public Vector2 offset;

    public Vector2 Offset => offset;
}
