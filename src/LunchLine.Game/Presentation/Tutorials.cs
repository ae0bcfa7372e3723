using LunchLine.Game.Foundation;

namespace LunchLine.Game.Presentation;

/// <summary>The persistent holder of the tutorial pages; the pages themselves live in the popup layer.</summary>
public sealed class Tutorials : Singleton<Tutorials>
{
}
