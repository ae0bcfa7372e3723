using System.Collections;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Gallery;

/// <summary>
/// The sound page: plays a cue when its button is pressed (effects on top of each other, background music
/// looping on its own channel) and "play all" goes through every cue in turn, each background cue for
/// <see cref="BackgroundSeconds"/> (also on the P key; S stops). Leaving the page stops everything.
/// </summary>
public sealed class GallerySoundBoard : Component
{
    /// <summary>Pause after an effect before the next one starts, so that they can be told apart.</summary>
    public const float GapSeconds = 0.4f;

    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private AudioChannel? _effects;
    private AudioChannel? _music;
    private Routine? _playAll;

    public IReadOnlyList<GalleryCue> Cues = [];

    /// <summary>The button of each cue; the one last played is shown a little larger.</summary>
    public Dictionary<string, GameObject> Buttons = new(StringComparer.Ordinal);
    public Label? NowPlaying;
    public float BackgroundSeconds = 4f;

    /// <summary>Whether "play all" is running.</summary>
    public bool IsPlayingAll => _playAll is not null;

    protected override void OnCreate()
    {
        _effects = new AudioChannel(Engine.Services.Audio, "gallery-effects");
        _music = new AudioChannel(Engine.Services.Audio, "gallery-music") { Loop = true };
    }

    public void Play(string cue)
    {
        var entry = Cues.FirstOrDefault(c => c.Name == cue);
        foreach (var (name, button) in Buttons)
            button.LocalScale = name == cue ? new System.Numerics.Vector2(1.1f) : System.Numerics.Vector2.One;
        var clip = Clip(cue);
        if (clip is null)
        {
            Show($"{cue}: no clip");
            return;
        }
        if (entry?.IsBackground == true)
        {
            _music!.Stop();
            _music.Clip = clip;
            _music.Play();
        }
        else
        {
            _effects!.PlayOneShot(clip);
        }
        Show(_playAll is null ? $"\u266A {cue}" : NowPlaying?.Text ?? cue);
    }

    public void PlayAll()
    {
        StopAll();
        _playAll = StartRoutine(PlayAllRoutine());
    }

    public void StopAll()
    {
        if (_playAll is not null)
            StopRoutine(_playAll);
        _playAll = null;
        _effects?.Stop();
        _music?.Stop();
        Show("stopped");
    }

    private IEnumerator PlayAllRoutine()
    {
        for (var i = 0; i < Cues.Count; i++)
        {
            var cue = Cues[i];
            Show($"\u266A {cue.Name}   ({i + 1} / {Cues.Count})");
            Play(cue.Name);
            var clip = Clip(cue.Name);
            if (cue.IsBackground)
            {
                yield return Wait.Seconds(BackgroundSeconds);
                _music!.Stop();
                yield return Wait.Seconds(GapSeconds);
            }
            else
            {
                yield return Wait.Seconds((float)(clip?.Duration ?? 0) + GapSeconds);
            }
        }
        _playAll = null;
        Show("played every cue");
    }

    private AudioClip? Clip(string cue)
    {
        if (_clips.TryGetValue(cue, out var known))
            return known;
        AudioClip? clip = null;
        try
        {
            clip = Engine.Services.Resources.LoadClip(cue);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Engine.Log(nameof(GallerySoundBoard)).LogError(e, "Sound cue {Cue} cannot be made", cue);
        }
        _clips[cue] = clip;
        return clip;
    }

    private void Show(string text)
    {
        if (NowPlaying is not null)
            NowPlaying.Text = text;
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.WasKeyPressed(Key.P))
            PlayAll();
        else if (Engine.Input.WasKeyPressed(Key.S))
            StopAll();
    }

    protected override void OnHide()
    {
        _effects?.Stop();
        _music?.Stop();
    }
}
