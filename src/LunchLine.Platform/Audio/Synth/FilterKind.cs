namespace LunchLine.Platform.Audio.Synth;

public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
    OnePoleLowPass,
    OnePoleHighPass,
}
