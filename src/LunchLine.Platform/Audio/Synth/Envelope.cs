namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// An ADSR level curve. Decay and release follow a cubic fall, which sounds close to an exponential
/// yet reaches its target exactly, so a note never ends on a step.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Shortest attack and release: anything quicker clicks.</summary>
    public const double MinimumRamp = 0.002;

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(double t, double gate)
    {
        if (t < gate)
            return Held(t);
        var r = (t - gate) / Release;
        if (r >= 1) return 0;
        var fall = 1 - r;
        return Held(gate) * (float)(fall * fall * fall);
    }

    private float Held(double t)
    {
        if (t < Attack)
            return (float)(t / Attack);
        var d = t - Attack;
        if (d >= Decay)
            return (float)Sustain;
        var fall = 1 - d / Decay;
        return (float)(Sustain + (1 - Sustain) * fall * fall * fall);
    }
}
