using System.Diagnostics;
using LunchLine.Platform.Audio;

namespace LunchLine.Desktop.Audio;

/// <summary>
/// A playback without a device: it keeps the clip's timing (playing for its length, paused while
/// paused, forever when looping) so that code that waits for a sound to end waits just as long.
/// </summary>
internal sealed class SilentPlayback : IAudioPlayback
{
    private readonly long _durationTicks;
    private readonly bool _loop;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _stopped;

    public SilentPlayback(double durationSeconds, bool loop, float volume)
    {
        _durationTicks = (long)(durationSeconds * Stopwatch.Frequency);
        _loop = loop;
        Volume = volume;
    }

    public bool IsPlaying => !_stopped && (_loop || _clock.ElapsedTicks < _durationTicks);

    public float Volume { get; set; }

    public void Pause() => _clock.Stop();

    public void Resume()
    {
        if (!_stopped)
            _clock.Start();
    }

    public void Stop()
    {
        _stopped = true;
        _clock.Stop();
    }
}
