namespace LunchLine.Platform.Audio.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
    Noise,
}
