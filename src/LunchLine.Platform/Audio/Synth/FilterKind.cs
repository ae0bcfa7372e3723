/*
 * Names the filter choices that Instrument.From reads from a score.
 */
namespace LunchLine.Platform.Audio.Synth;

internal enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
    OnePoleLowPass,
    OnePoleHighPass,
}
