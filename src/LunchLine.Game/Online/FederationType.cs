namespace LunchLine.Game.Online;

/// <summary>The identity providers a federated sign-in can come from.</summary>
public enum FederationType
{
    Google,
    Apple,
}
