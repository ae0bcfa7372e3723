/*
 * Renders single notes as mono samples: the caller sizes a buffer with Length, and Render fills it
 * from front to back. Render prepares oscillator and partial state, then works in blocks of 32
 * samples, setting pitch, cutoff, modulation depth and envelope at each block edge while phases,
 * partial levels and filter memory carry over. Inside a block the order is fixed: tone source,
 * noise blend, filter, envelope gain. The class holds only constants and Render works in locals,
 * which lets Synthesizer render several notes at once into separate buffers.
 */
using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>Renders one note of an instrument into a mono buffer.</summary>
internal static class VoiceRenderer
{
    /// <summary>Pitch, filter and modulation move in steps of this many samples; fast enough to be heard as smooth.</summary>
    private const int ControlBlock = 32;

    /// <summary>
    /// Bounds the stack space taken per note; partials past the first 32 in the instrument's list
    /// are not heard.
    /// </summary>
    private const int MaxPartials = 32;

    /// <summary>Samples the note needs: its held time plus the release.</summary>
    public static int Length(Instrument instrument, double gateSeconds, int sampleRate)
        => (int)Math.Ceiling((gateSeconds + instrument.Envelope.Release) * sampleRate) + 1;

    /// <summary>
    /// Writes the note into <paramref name="output"/> (whose length is the note's length), starting at
    /// <paramref name="midi"/> and gliding to <paramref name="slideMidi"/> over the held time when given.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(
        Instrument instrument, double midi, double? slideMidi, double gateSeconds, float velocity,
        uint seed, int sampleRate, Span<float> output)
    {
        var n = output.Length;
        var inst = instrument;
        var env = inst.Envelope;
        var noise = new NoiseSource(seed);
        var svf = new StateVariableFilter();
        var onePole = new OnePoleFilter();
        var level = (float)(inst.Gain * velocity);
        var noiseMix = (float)inst.Noise;

        // Stacked voices apply to the plain oscillator only; partials and FM run as one. The spans
        // below have four slots, so Voices may not exceed 4.
        var voices = inst.Partials.Count > 0 || inst.Fm is not null ? 1 : inst.Voices;
        Span<double> phases = stackalloc double[4];
        Span<double> spread = stackalloc double[4];
        for (var v = 0; v < voices; v++)
        {
            // Copies spread evenly around the note: three at 12 cents sit at -6, 0 and +6. A
            // single voice is handled apart because 0 / 0.0 would give NaN.
            spread[v] = voices == 1 ? 1 : Math.Pow(2, (inst.DetuneCents * (v / (voices - 1.0) - 0.5)) / 1200);
            // Copies start apart so that they do not sum into one loud spike at the note start.
            phases[v] = voices == 1 ? 0 : (seed * 0.618034 + v * 0.37) % 1.0;
        }
        // Detuned copies add up roughly by power, so four voices play at half level each.
        var voiceScale = 1f / MathF.Sqrt(voices);

        var partialCount = Math.Min(inst.Partials.Count, MaxPartials);
        Span<double> pPhase = stackalloc double[partialCount];
        Span<double> pRatio = stackalloc double[partialCount];
        Span<double> pShift = stackalloc double[partialCount];
        Span<float> pAmp = stackalloc float[partialCount];
        Span<float> pFall = stackalloc float[partialCount];
        for (var k = 0; k < partialCount; k++)
        {
            var p = inst.Partials[k];
            pRatio[k] = p.Ratio;
            // Hz become cycles per sample, the unit of inc, so the detune stays the same number of
            // Hz at any pitch.
            pShift[k] = p.Detune / sampleRate;
            pAmp[k] = (float)p.Gain;
            // Decay is the time to fall by 60 dB, that is to a thousandth.
            pFall[k] = p.Decay > 0 ? (float)Math.Exp(Math.Log(0.001) / (p.Decay * sampleRate)) : 1f;
        }
        var fmRatio = inst.Fm?.Ratio ?? 0;
        var filterKind = inst.Filter;

        double fmPhase = 0;
        for (var blockStart = 0; blockStart < n; blockStart += ControlBlock)
        {
            var t = (double)blockStart / sampleRate;
            var semis = midi;
            // The glide is linear in semitones: from 60 to 72 over 0.5 s it is at 66 after 0.25 s,
            // then holds 72. A zero gate would divide by zero, so it skips the glide.
            if (slideMidi is { } target && gateSeconds > 0)
                semis += (target - midi) * Math.Min(1, t / gateSeconds);
            // The starting offset dies away exponentially; about 37% of it is left after
            // PitchTime.
            if (inst.PitchFrom != 0)
                semis += inst.PitchFrom * Math.Exp(-t / inst.PitchTime);
            if (inst.VibratoCents > 0 && t > inst.VibratoDelay)
            {
                // Vibrato fades in over a span as long as its delay: with 0.2 s it starts at 0.2
                // s, is half deep at 0.3 s and full from 0.4 s.
                var fadeIn = inst.VibratoDelay > 0 ? Math.Min(1, (t - inst.VibratoDelay) / inst.VibratoDelay) : 1;
                semis += fadeIn * inst.VibratoCents / 100 * Math.Sin(Math.Tau * inst.VibratoRate * t);
            }
            var freq = NoteName.Frequency(semis);
            // Kept below the Nyquist limit, however far slides, scoops and vibrato push the pitch.
            var inc = Math.Min(freq / sampleRate, 0.45);

            if (inst.Filter != FilterKind.None)
            {
                var cutoff = inst.Cutoff;
                // The sweep moves by equal ratios: from 400 to 1600 Hz it passes 800 halfway, then
                // stays at its target.
                if (inst.SweepTo is { } to)
                    cutoff *= Math.Pow(to / inst.Cutoff, Math.Min(1, t / inst.SweepTime));
                // Tracking pivots on note 60 and follows the written note, not the glide: at 0.5,
                // note 72 raises the cutoff by about 1.41.
                if (inst.KeyTrack != 0)
                    cutoff *= Math.Pow(2, inst.KeyTrack * (midi - 60) / 12);
                if (inst.Filter is FilterKind.OnePoleLowPass or FilterKind.OnePoleHighPass)
                    onePole.Set(cutoff, sampleRate);
                else
                    svf.Set(cutoff, inst.Resonance, sampleRate);
            }

            var fmIndex = 0.0;
            if (inst.Fm is { } fm)
                fmIndex = fm.IndexEnd + (fm.Index - fm.IndexEnd) * Math.Exp(-t / fm.IndexTime);

            var end = Math.Min(n, blockStart + ControlBlock);
            // The envelope moves in straight lines between block edges; at 32 samples that is inaudible.
            var envStart = level * env.Level(t, gateSeconds);
            // Taken at the very time the next block starts from, so the gain joins up without a
            // step.
            var envEnd = level * env.Level((double)end / sampleRate, gateSeconds);
            var envStep = (envEnd - envStart) / (end - blockStart);
            var gain = envStart;
            // The rest is written as exact zeros, which Synthesizer's Trimmed looks for when it
            // shortens a voice.
            if (partialCount > 0 && envStart == 0 && envEnd == 0 && blockStart > 0)
            {
                output[blockStart..].Clear();
                return;
            }
            if (partialCount > 0 && blockStart > 0)
            {
                // A partial without decay keeps its level, so one with an audible gain holds the
                // note open here.
                var loudest = 0f;
                foreach (var a in pAmp) loudest = Math.Max(loudest, a);
                // Bells and mallets fade out long before their release; stop working once they have.
                if (loudest < 1e-5f)
                {
                    output[blockStart..].Clear();
                    return;
                }
            }
            var block = output[blockStart..end];
            // Partials add onto the block, and the Noise waveform fills nothing itself, so both
            // rely on starting from zero.
            block.Clear();
            if (partialCount > 0)
            {
                for (var k = 0; k < partialCount; k++)
                {
                    var pInc = inc * pRatio[k] + pShift[k];
                    var phase = pPhase[k];
                    var amp = pAmp[k];
                    var fall = pFall[k];
                    // Partials above the Nyquist limit would fold back as noise: keep their phase, skip their sound.
                    var audible = pInc < 0.5;
                    for (var i = 0; i < block.Length; i++)
                    {
                        if (audible) block[i] += amp * SineTable.SinUnit(phase);
                        phase += pInc;
                        // A negative detune can outweigh a low pitch and run the phase backwards,
                        // hence the check below zero.
                        if (phase >= 1 || phase < 0) phase -= Math.Floor(phase);
                        // The level falls even while the partial is skipped, so it returns at the
                        // right strength if the pitch drops.
                        amp *= fall;
                    }
                    pPhase[k] = phase;
                    pAmp[k] = amp;
                }
            }
            else if (fmRatio > 0)
            {
                var carrier = phases[0];
                // The index is in radians and phases are in cycles.
                var depth = fmIndex / Math.Tau;
                var fmInc = inc * fmRatio;
                for (var i = 0; i < block.Length; i++)
                {
                    block[i] = SineTable.Sin(carrier + depth * SineTable.SinUnit(fmPhase));
                    fmPhase += fmInc;
                    // A high ratio can advance more than one cycle per sample, so whole cycles are
                    // removed; the carrier moves at most 0.45 and needs one subtraction.
                    if (fmPhase >= 1) fmPhase -= Math.Floor(fmPhase);
                    carrier += inc;
                    if (carrier >= 1) carrier -= 1;
                }
                phases[0] = carrier;
            }
            else if (inst.Wave != Waveform.Noise)
            {
                for (var v = 0; v < voices; v++)
                    phases[v] = Oscillator.Fill(inst.Wave, phases[v], inc * spread[v], inst.Duty, voiceScale, block);
            }

            // This is a crossfade: at 0.25, three quarters of the tone remain. For the Noise
            // waveform the mix acts as plain level.
            if (noiseMix > 0)
            {
                for (var i = 0; i < block.Length; i++)
                    block[i] += noiseMix * (noise.Next() - block[i]);
            }

            // The filters remember earlier samples, so each sample must pass through once and in
            // order.
            switch (filterKind)
            {
                case FilterKind.LowPass:
                    for (var i = 0; i < block.Length; i++) block[i] = svf.Process(block[i], out _, out _);
                    break;
                case FilterKind.HighPass:
                    for (var i = 0; i < block.Length; i++)
                    {
                        svf.Process(block[i], out _, out var high);
                        block[i] = high;
                    }
                    break;
                case FilterKind.BandPass:
                    for (var i = 0; i < block.Length; i++)
                    {
                        svf.Process(block[i], out var band, out _);
                        block[i] = band;
                    }
                    break;
                case FilterKind.OnePoleLowPass:
                    for (var i = 0; i < block.Length; i++) block[i] = onePole.LowPass(block[i]);
                    break;
                case FilterKind.OnePoleHighPass:
                    for (var i = 0; i < block.Length; i++) block[i] = onePole.HighPass(block[i]);
                    break;
            }

            for (var i = 0; i < block.Length; i++)
            {
                // Gain restarts from the envelope at every block, so rounding in the repeated
                // steps cannot build up over a long note.
                block[i] *= gain;
                gain += envStep;
            }
        }
    }
}
