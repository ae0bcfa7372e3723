namespace LunchLine.Platform.Audio;

/// <summary>A sound ready to play: interleaved 32-bit float samples in -1..1.</summary>
public sealed class AudioClip
{
    /// <summary>A clip of interleaved float samples in -1..1.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The cue name ("Bell", "TitleBGM").</summary>
    public string Name { get; }

    /// <summary>Interleaved samples (left, right, left, ... when stereo).</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int SampleRate { get; }

    /// <summary>Interleaved channels: 1 mono, 2 stereo.</summary>
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)Samples.Length / Channels / SampleRate;

    /// <summary>Owned by the playing host (for example its sound buffer); null until first played.</summary>
    public object? HostData { get; set; }
}
