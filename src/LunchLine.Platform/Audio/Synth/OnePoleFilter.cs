namespace LunchLine.Platform.Audio.Synth;

/// <summary>A gentle 6 dB-per-octave low-pass; its complement is the matching high-pass.</summary>
internal struct OnePoleFilter
{
    private float _y;
    private float _a;

    public void Set(double cutoff, int sampleRate)
    {
        _a = (float)(1 - Math.Exp(-Math.Tau * Math.Clamp(cutoff, 1, sampleRate * 0.49) / sampleRate));
    }

    public float LowPass(float input)
    {
        // The tiny offset keeps a fading state out of the very slow subnormal number range.
        _y += _a * (input + 1e-20f - _y);
        return _y;
    }

    public float HighPass(float input) => input - LowPass(input);
}
