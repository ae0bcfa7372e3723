using System.Collections;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Core;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Foundation;

/// <summary>Background music and sound effects on two channels, with the two mute switches kept on the device.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string EffectMutedKey = "EffectMuted";
    public const string BGMMutedKey = "BGMMuted";

    public static readonly Ref<bool> effectMuted = new(false);
    public static readonly Ref<bool> bgmMuted = new(false);

    public SoundContainer soundContainer = new();
    public AudioChannel? effectSource;
    public AudioChannel? bgmSource;

    /// <summary>The most recently started after-action wait, or null.</summary>
    public Routine? AfterPlayCo;

    private ILogger? _log;
    private bool _subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance)
            return;
        _log = Engine.Log(nameof(SoundManager));
        effectSource ??= new AudioChannel(Engine.Services.Audio);
        bgmSource ??= new AudioChannel(Engine.Services.Audio);
        if (soundContainer.audios.Count == 0)
            soundContainer = new SoundContainer(Engine.Services.Resources);
        Engine.Scenes.SceneLoaded += SceneLoaded;
        _subscribed = true;
        var store = Engine.Services.Store;
        SetEffectVolume(store.GetInt(EffectMutedKey, 0) != 0 ? 0f : 1f);
        SetBGMVolume(store.GetInt(BGMMutedKey, 0) != 0 ? 0f : 1f);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            Engine.Scenes.SceneLoaded -= SceneLoaded;
        base.OnDestroy();
    }

    /// <summary>
    /// Plays a cue: once on the effect channel on top of what plays there, or as the looping background clip.
    /// <paramref name="Loop"/> and <paramref name="delay"/> have no effect (a background clip always loops); an
    /// after-action always runs one second after the call.
    /// </summary>
    public void Play(string clipName, bool oneShot = true, bool Loop = false, uint delay = 0, Action? after = null)
    {
        if (after is not null)
            AfterPlayCo = StartRoutine(AfterPlay(after)); // the earlier wait keeps running
        soundContainer.TryGetClip(clipName, out var clip);
        if (clip is null)
            _log?.LogWarning("Sound cue {Cue} is not in the sound table", clipName);
        if (oneShot)
        {
            if (clip is not null)
                effectSource!.PlayOneShot(clip);
            return;
        }
        bgmSource!.Loop = true;
        bgmSource.Stop();
        bgmSource.Clip = clip;
        if (clip is not null)
            bgmSource.Play();
    }

    private IEnumerator AfterPlay(Action after)
    {
        // The wait's first frame is the frame of the call: it only waits; the counting starts a frame later.
        var remaining = 1.0f;
        while (true)
        {
            remaining -= Engine.Time.DeltaTime;
            if (remaining <= 0f)
            {
                AfterPlayCo = null;
                after();
                yield break;
            }
            yield return null;
        }
    }

    public void StopPlay() => bgmSource?.Stop();

    public void StopEffectPlay() => effectSource?.Stop();

    /// <summary>Cancels the pending after-action, if any.</summary>
    public void StopAfter()
    {
        if (AfterPlayCo is not null)
            StopRoutine(AfterPlayCo);
        AfterPlayCo = null;
    }

    /// <summary>Silences and pauses both channels (before an advertisement).</summary>
    public void PauseSound()
    {
        effectSource!.Volume = 0f;
        bgmSource!.Volume = 0f;
        effectSource.Pause();
        bgmSource.Pause();
    }

    /// <summary>Restores each channel's volume from its mute switch, then resumes both (when the app regains focus).</summary>
    public void UnPauseSound()
    {
        effectSource!.Volume = effectMuted.Value ? 0f : 1f;
        bgmSource!.Volume = bgmMuted.Value ? 0f : 1f;
        effectSource.UnPause();
        bgmSource.UnPause();
    }

    public void SetEffectVolume(float volume)
    {
        var muted = !(volume > 0f);
        effectMuted.Value = muted;
        Engine.Services.Store.SetInt(EffectMutedKey, muted ? 1 : 0);
        effectSource!.Volume = volume;
    }

    public void SetBGMVolume(float volume)
    {
        var muted = !(volume > 0f);
        bgmMuted.Value = muted;
        Engine.Services.Store.SetInt(BGMMutedKey, muted ? 1 : 0);
        bgmSource!.Volume = volume;
    }

    /// <summary>On the title scene a pending after-action (the game-scene music after the title's bell) must not start.</summary>
    public void SceneLoaded(string scene)
    {
        if (scene == "Title")
            StopAfter();
    }
}
