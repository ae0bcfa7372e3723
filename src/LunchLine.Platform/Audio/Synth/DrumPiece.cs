namespace LunchLine.Platform.Audio.Synth;

public enum DrumPiece
{
    Kick,
    Snare,
    Hat,
    OpenHat,
    Clap,
    Shaker,
    Block,
}
