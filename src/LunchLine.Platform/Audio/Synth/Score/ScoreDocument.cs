namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>
/// One cue as written in its JSON file: a tempo, named instruments, tracks of notes and drum patterns.
/// Note times are in beats (a quarter note at <see cref="Tempo"/>); instrument times are in seconds.
/// </summary>
public sealed class ScoreDocument
{
    /// <summary>Beats per minute. Effects often use 60 so that a beat is a second.</summary>
    public double Tempo { get; set; } = 120;

    /// <summary>True for background music: the clip is exactly <see cref="Length"/> beats and whatever rings past the end sounds again at the start.</summary>
    public bool Loop { get; set; }

    /// <summary>Length in beats. Required when looping; otherwise the clip lasts until the last sound has died away.</summary>
    public double? Length { get; set; }

    /// <summary>Target peak of the finished clip (0..1), reached by scaling before the soft limiter. Null keeps the mix level as is.</summary>
    public double? Peak { get; set; } = 0.89;

    /// <summary>Master gain applied before the peak scaling (when no peak is set it is the only level control).</summary>
    public double Gain { get; set; } = 1;

    /// <summary>A ping-pong echo that tracks and drum lines send to; null for none.</summary>
    public ScoreEcho? Echo { get; set; }

    /// <summary>A room reverberation that tracks and drum lines send to; null for none.</summary>
    public ScoreRoom? Room { get; set; }

    /// <summary>Instruments by the name tracks use.</summary>
    public Dictionary<string, ScoreInstrument> Instruments { get; set; } = [];

    /// <summary>The melodic tracks.</summary>
    public List<ScoreTrack> Tracks { get; set; } = [];

    /// <summary>The drum lines.</summary>
    public List<ScoreDrumLine> Drums { get; set; } = [];
}
