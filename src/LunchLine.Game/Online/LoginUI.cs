using LunchLine.Platform.Core;

namespace LunchLine.Game.Online;

/// <summary>Holds the login panel for the scene to reach.</summary>
public sealed class LoginUI : Component
{
    public GameObject? loginPanel;
}
