using LunchLine.Game.Foundation;

namespace LunchLine.Game.Online;

/// <summary>The Google sign-in plug-in's place in the scenes; the gateway reaches the sign-in itself.</summary>
public sealed class GPGS : Singleton<GPGS>
{
}
