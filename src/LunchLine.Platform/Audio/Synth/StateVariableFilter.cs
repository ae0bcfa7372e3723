namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// A resonant two-pole filter in the trapezoidal state-variable form, which stays stable while its
/// cut-off moves every few samples (needed for sweeps).
/// </summary>
internal struct StateVariableFilter
{
    private double _ic1, _ic2, _a1, _a2, _a3, _k;

    /// <summary>Sets the cut-off (Hz) and resonance (0..~0.95) for the samples that follow.</summary>
    public void Set(double cutoff, double resonance, int sampleRate)
    {
        var fc = Math.Clamp(cutoff, 10, sampleRate * 0.45);
        var g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 2 - 2 * Math.Clamp(resonance, 0, 0.98);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample; returns the low-pass output and gives band- and high-pass.</summary>
    public float Process(float input, out float band, out float high)
    {
        // The tiny offset keeps a fading state out of the very slow subnormal number range.
        var v3 = input + 1e-20 - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        band = (float)v1;
        high = (float)(input - _k * v1 - v2);
        return (float)v2;
    }
}
