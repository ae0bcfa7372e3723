using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>Kept for scene wiring that names it; both operations are deliberately empty.</summary>
public sealed class ButtonSoundSetter : Component
{
    public void Setting() { }

    public void PlaySound(string ads) { }
}
