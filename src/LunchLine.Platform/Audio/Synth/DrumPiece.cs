/*
 * Names the drums that DrumKit parses, sizes and renders.
 */
namespace LunchLine.Platform.Audio.Synth;

internal enum DrumPiece
{
    Kick,
    Snare,
    Hat,
    OpenHat,
    Clap,
    Shaker,
    Block,
}
