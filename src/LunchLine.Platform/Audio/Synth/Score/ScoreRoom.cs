namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>A small room's reverberation that tracks and drum lines send to.</summary>
public sealed class ScoreRoom
{
    /// <summary>0 (a cupboard) to 1 (a hall); sets how long the room rings.</summary>
    public double Size { get; set; } = 0.5;

    /// <summary>0 (bright walls) to 1 (soft furnishings); how quickly the highs die in the room.</summary>
    public double Damping { get; set; } = 0.5;
}
