/*
 * Turns a score's loosely written instrument into a checked, read-only one. From is the way in: it
 * reads the wave, tests the ranges section by section, and throws a SoundScoreException naming the
 * source and the instrument at the first problem. Only then does it build the object, filling in
 * neutral values for the sections the score leaves out, so code that reads an Instrument need not
 * repeat these checks.
 */
using LunchLine.Platform.Audio.Synth.Score;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>An instrument of a score, checked and turned into the numbers the voice renderer uses.</summary>
internal sealed class Instrument
{
    /// <summary>
    /// Private, like the init accessors, so that From is the only way to get an instance and its
    /// checks cannot be bypassed.
    /// </summary>
    private Instrument()
    {
    }

    public Waveform Wave { get; private init; }
    public double Duty { get; private init; }
    /// <summary>
    /// Share of noise from 0 to 1; From forces it to 1 when the wave itself is noise, whatever the
    /// score says.
    /// </summary>
    public double Noise { get; private init; }
    public int Voices { get; private init; }
    public double DetuneCents { get; private init; }
    public double Gain { get; private init; }
    public Envelope Envelope { get; private init; }
    public FilterKind Filter { get; private init; }
    /// <summary>
    /// In Hz, and 0 when there is no filter, so look at Filter before using it.
    /// </summary>
    public double Cutoff { get; private init; }
    /// <summary>
    /// Null when the score gives no sweep target or no filter; otherwise above 0.
    /// </summary>
    public double? SweepTo { get; private init; }
    public double SweepTime { get; private init; }
    public double Resonance { get; private init; }
    public double KeyTrack { get; private init; }
    public double PitchFrom { get; private init; }
    public double PitchTime { get; private init; }
    public double VibratoRate { get; private init; }
    public double VibratoCents { get; private init; }
    public double VibratoDelay { get; private init; }
    /// <summary>
    /// Empty, never null, when the score lists no partials; it is also empty whenever Fm is set.
    /// </summary>
    public IReadOnlyList<ScorePartial> Partials { get; private init; } = [];
    public ScoreFm? Fm { get; private init; }

    /// <summary>Checks a written instrument; <paramref name="where"/> names it in error messages.</summary>
    public static Instrument From(ScoreInstrument definition, string source, string where)
    {
        // Conditions state what is allowed rather than what is wrong, so NaN, which fails every
        // comparison, is rejected too. Keep that form when adding a check.
        void Require(bool ok, string problem)
        {
            if (!ok) throw new SoundScoreException(source, $"{where}: {problem}");
        }

        // Matching ignores case, while the error message quotes the name as the score spells it.
        var wave = definition.Wave.ToLowerInvariant() switch
        {
            "sine" => Waveform.Sine,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "square" => Waveform.Square,
            "pulse" => Waveform.Pulse,
            "noise" => Waveform.Noise,
            _ => throw new SoundScoreException(source, $"{where}: unknown wave '{definition.Wave}' (sine, triangle, saw, square, pulse, noise)"),
        };
        // Checked for every wave, although Oscillator reads the duty for Pulse alone.
        Require(definition.Duty is >= 0.05 and <= 0.95, "duty must be between 0.05 and 0.95");
        Require(definition.Noise is >= 0 and <= 1, "noise must be between 0 and 1");
        Require(definition.Voices is >= 1 and <= 4, "voices must be 1 to 4");
        Require(definition.Detune is >= 0 and <= 100, "detune must be between 0 and 100 cents");
        Require(definition.Gain >= 0, "gain must not be negative");
        // A missing envelope takes the defaults of ScoreEnvelope, which then pass through the same
        // checks as written values.
        var env = definition.Envelope ?? new ScoreEnvelope();
        // Zero is accepted for all three times. Attack and release are raised to
        // Envelope.MinimumRamp below, so 0 becomes 0.002 s and Envelope never divides by zero
        // there; a decay of 0 can stay, because Held returns the sustain level before it would
        // divide by it.
        Require(env.Attack is >= 0 and <= 10 && env.Decay is >= 0 and <= 10 && env.Release is >= 0 and <= 10,
            "envelope times must be between 0 and 10 seconds");
        Require(env.Sustain is >= 0 and <= 1, "envelope sustain must be between 0 and 1");

        var filter = FilterKind.None;
        if (definition.Filter is { } f)
        {
            filter = f.Type.ToLowerInvariant() switch
            {
                "lowpass" => FilterKind.LowPass,
                "highpass" => FilterKind.HighPass,
                "bandpass" => FilterKind.BandPass,
                "lowpass1" => FilterKind.OnePoleLowPass,
                "highpass1" => FilterKind.OnePoleHighPass,
                _ => throw new SoundScoreException(source, $"{where}: unknown filter type '{f.Type}' (lowpass, highpass, bandpass, lowpass1, highpass1)"),
            };
            // The pattern covers "null or > 0" as a whole: a missing sweep target passes, and a
            // written one must be positive.
            Require(f.Cutoff > 0 && f.SweepTo is null or > 0, "filter cut-off must be above 0 Hz");
            Require(f.SweepTime > 0, "filter sweepTime must be above 0");
            Require(f.Resonance is >= 0 and < 1, "filter resonance must be at least 0 and below 1");
        }
        if (definition.Pitch is { } p)
            Require(p.Time > 0 && p.From is >= -48 and <= 48, "pitch time must be above 0 and from within 48 semitones");
        if (definition.Vibrato is { } v)
            Require(v.Rate is >= 0 and <= 100 && v.Depth is >= 0 and <= 1200 && v.Delay >= 0,
                "vibrato rate must be 0 to 100 Hz, depth 0 to 1200 cents, delay not negative");
        if (definition.Partials is { } partials)
        {
            // An empty list is refused, so an empty Partials on the result can only mean that the
            // score gave none.
            Require(partials.Count is > 0 and <= 32, "partials must list 1 to 32 partials");
            for (var i = 0; i < partials.Count; i++)
                Require(partials[i].Ratio is > 0 and <= 64 && partials[i].Decay >= 0 && Math.Abs(partials[i].Detune) <= 100,
                    $"partials[{i}]: ratio must be above 0 and at most 64, decay not negative, detune within 100 Hz");
        }
        if (definition.Fm is { } fm)
        {
            // Partials and fm exclude each other, so at most one of them is set on a finished
            // instrument.
            Require(definition.Partials is null, "use either partials or fm, not both");
            Require(fm.Ratio is > 0 and <= 64 && fm.Index is >= 0 and <= 100 && fm.IndexEnd is >= 0 and <= 100 && fm.IndexTime > 0,
                "fm ratio must be above 0 and at most 64, indexes between 0 and 100, indexTime above 0");
        }

        // Sections left out get values that do nothing: a pitch offset or vibrato depth of 0. The
        // times SweepTime and PitchTime fall back to 1 instead, which keeps them above 0 as the
        // checks demand of written ones.
        return new Instrument
        {
            Wave = wave,
            Duty = definition.Duty,
            Noise = wave == Waveform.Noise ? 1 : definition.Noise,
            Voices = definition.Voices,
            DetuneCents = definition.Detune,
            Gain = definition.Gain,
            Envelope = new Envelope(
                Math.Max(env.Attack, Envelope.MinimumRamp), env.Decay, env.Sustain,
                Math.Max(env.Release, Envelope.MinimumRamp)),
            Filter = filter,
            Cutoff = definition.Filter?.Cutoff ?? 0,
            SweepTo = definition.Filter?.SweepTo,
            SweepTime = definition.Filter?.SweepTime ?? 1,
            Resonance = definition.Filter?.Resonance ?? 0,
            KeyTrack = definition.Filter?.KeyTrack ?? 0,
            PitchFrom = definition.Pitch?.From ?? 0,
            PitchTime = definition.Pitch?.Time ?? 1,
            VibratoRate = definition.Vibrato?.Rate ?? 0,
            VibratoCents = definition.Vibrato?.Depth ?? 0,
            VibratoDelay = definition.Vibrato?.Delay ?? 0,
            Partials = definition.Partials ?? [],
            Fm = definition.Fm,
        };
    }
}
