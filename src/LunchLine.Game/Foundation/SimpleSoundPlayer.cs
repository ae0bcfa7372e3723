/*
 * Passes cue names to the shared SoundManager, where oneShot selects the channel.
 */
using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>Sound aid for scene wiring.</summary>
public sealed class SimpleSoundPlayer : Component
{
    public void PlayOneShot(string soundName) => SoundManager.Instance.Play(soundName, oneShot: true);

    public void PlayBGM(string soundName) => SoundManager.Instance.Play(soundName, oneShot: false, Loop: true);

    /// <summary>
    /// The music switches about one second after the call, however long the effect lasts.
    /// </summary>
    public void PlayOneShotWithAfter(string soundName) =>
        SoundManager.Instance.Play(soundName, oneShot: true, after: () => SoundManager.Instance.Play(SoundCues.UpgradeBGM, oneShot: false));

    /// <summary>
    /// Stops background music only; a pending after-action still runs.
    /// </summary>
    public void StopPlay() => SoundManager.Instance.StopPlay();
}
