using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// Band-limited basic waveforms from a phase in [0, 1). Saw and pulse get a polynomial correction at
/// their jumps so that high notes do not alias into harsh whistles.
/// </summary>
internal static class Oscillator
{
    /// <summary>One sample of the wave at <paramref name="phase"/>; <paramref name="increment"/> is the phase step per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Waveform wave, double phase, double increment, double duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return SineTable.Sin(phase);
            case Waveform.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Waveform.Saw:
                return (float)(2 * phase - 1 - PolyBlep(phase, increment));
            case Waveform.Square:
            case Waveform.Pulse:
                {
                    var d = wave == Waveform.Square ? 0.5 : duty;
                    var value = phase < d ? 1.0 : -1.0;
                    value += PolyBlep(phase, increment);
                    var shifted = phase - d;
                    if (shifted < 0) shifted += 1;
                    value -= PolyBlep(shifted, increment);
                    // Remove the offset of an uneven pulse so that it adds no DC to the mix.
                    return (float)(value - (2 * d - 1));
                }
            default:
                return 0;
        }
    }

    /// <summary>
    /// Adds <paramref name="gain"/> times the wave to every sample of <paramref name="block"/>, from
    /// <paramref name="phase"/> on; returns the phase after the block. One loop per wave keeps the
    /// choice of wave out of the per-sample work.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Fill(Waveform wave, double phase, double increment, double duty, float gain, Span<float> block)
    {
        switch (wave)
        {
            case Waveform.Sine:
                for (var i = 0; i < block.Length; i++)
                {
                    block[i] += gain * SineTable.SinUnit(phase);
                    phase += increment;
                    if (phase >= 1) phase -= 1;
                }
                break;
            case Waveform.Triangle:
                for (var i = 0; i < block.Length; i++)
                {
                    block[i] += gain * (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
                    phase += increment;
                    if (phase >= 1) phase -= 1;
                }
                break;
            default:
                for (var i = 0; i < block.Length; i++)
                {
                    block[i] += gain * Sample(wave, phase, increment, duty);
                    phase += increment;
                    if (phase >= 1) phase -= 1;
                }
                break;
        }
        return phase;
    }

    /// <summary>The residual that rounds off a unit jump at phase 0 over one sample either side.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
