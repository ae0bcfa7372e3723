/*
 * Selects a synth wave shape; Sine is 0, so default values mean Sine.
 */
namespace LunchLine.Platform.Audio.Synth;

internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
    Noise,
}
