using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Marks the settings button; the scene wires the button to the panel.</summary>
public sealed class OpenSetting : Component
{
}
