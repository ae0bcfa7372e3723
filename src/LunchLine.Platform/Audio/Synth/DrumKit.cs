/*
 * Turns a drum's name into the samples of one hit. TryParse maps the name to a piece, Length gives
 * the buffer size, and Render fills a span of that size, given the same decay and sample rate.
 * Render has one loop per piece: sines, noise or squares are shaped by exponential falls and, for
 * most pieces, a filter, then scaled by Ramp and the velocity. Nothing is kept between calls, so
 * the same arguments give the same hit.
 */
using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>A small drum kit built from sines, noise and filters: soft and round, to sit under cheerful tunes.</summary>
internal static class DrumKit
{
    /// <summary>
    /// Case is ignored, so "OpenHat" and "openhat" both match; an unknown name gives null rather
    /// than an exception, and the caller must handle it.
    /// </summary>
    public static DrumPiece? TryParse(string name) => name.ToLowerInvariant() switch
    {
        "kick" => DrumPiece.Kick,
        "snare" => DrumPiece.Snare,
        "hat" => DrumPiece.Hat,
        "openhat" => DrumPiece.OpenHat,
        "clap" => DrumPiece.Clap,
        "shaker" => DrumPiece.Shaker,
        "block" => DrumPiece.Block,
        _ => null,
    };

    /// <summary>Samples one hit needs.</summary>
    public static int Length(DrumPiece piece, double decay, int sampleRate)
    {
        // Each hit lasts until its slowest part has fallen by about 60 dB, so that none is cut off audibly.
        var seconds = piece switch
        {
            DrumPiece.Kick => 0.9,
            DrumPiece.Snare => 0.7,
            DrumPiece.Hat => 0.16,
            DrumPiece.OpenHat => 1.1,
            DrumPiece.Clap => 0.66,
            DrumPiece.Shaker => 0.26,
            _ => 0.28,
        };
        // The cast rounds down and the added one makes up for it. A kick at decay 1 gets 0.9 s, in
        // which its body falls to exp(-0.9 / 0.13), about 0.001.
        return (int)(seconds * decay * sampleRate) + 1;
    }

    /// <summary>Writes one hit into <paramref name="output"/>; <paramref name="tune"/> scales its pitch, <paramref name="decay"/> its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(DrumPiece piece, float velocity, double tune, double decay, uint seed, int sampleRate, Span<float> output)
    {
        // All randomness comes from the seed, so two hits with equal arguments are identical;
        // varied hits need varied seeds.
        var noise = new NoiseSource(seed);
        var svf = new StateVariableFilter();
        // The span's length decides where Ramp's closing fade falls, so even a span shorter than
        // Length asks for ends softly. Samples are overwritten, not added to what the span held.
        var n = output.Length;
        var dt = 1.0 / sampleRate;
        switch (piece)
        {
            case DrumPiece.Kick:
                {
                    double phase = 0;
                    var click = new OnePoleFilter();
                    click.Set(3000, sampleRate);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        // The pitch drop from a knock to a low thump is what makes a sine read as a drum.
                        var f = tune * (48 + 120 * Math.Exp(-t / 0.03));
                        // The pitch glides from 168 Hz towards 48 Hz at tune 1, so the phase is
                        // summed step by step; computing it as f * t would bend the pitch wrongly
                        // while f changes.
                        phase += f * dt;
                        var body = Math.Sin(Math.Tau * phase) * Math.Exp(-t / (0.13 * decay));
                        var knock = click.LowPass(noise.Next()) * Math.Exp(-t / 0.004) * 0.6;
                        // Dividing by tanh(1.6) brings an input of 1 back to 1. Velocity is
                        // applied after the saturation, so a soft hit is quieter but keeps the
                        // same tone.
                        output[i] = (float)(Math.Tanh(1.6 * (body + knock)) / Math.Tanh(1.6) * Ramp(t, n * dt) * velocity);
                    }
                    break;
                }
            case DrumPiece.Snare:
                {
                    svf.Set(1800 * tune, 0.2, sampleRate);
                    double p1 = 0, p2 = 0;
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        p1 += 190 * tune * dt;
                        p2 += 335 * tune * dt;
                        // The two tones fade at a fixed rate; decay stretches only the rattle
                        // below.
                        var tone = (0.6 * Math.Sin(Math.Tau * p1) + 0.4 * Math.Sin(Math.Tau * p2)) * Math.Exp(-t / 0.045);
                        svf.Process(noise.Next(), out _, out var high);
                        var rattle = high * Math.Exp(-t / (0.1 * decay));
                        output[i] = (float)((0.55 * tone + 0.75 * rattle) * Ramp(t, n * dt) * velocity);
                    }
                    break;
                }
            case DrumPiece.Hat:
            case DrumPiece.OpenHat:
                {
                    svf.Set(7500 * tune, 0.3, sampleRate);
                    var tau = (piece == DrumPiece.Hat ? 0.022 : 0.16) * decay;
                    // Six detuned squares give the metal; noise gives the sizzle.
                    ReadOnlySpan<double> metal = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];
                    Span<double> phases = stackalloc double[6];
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        double m = 0;
                        for (var k = 0; k < 6; k++)
                        {
                            phases[k] += metal[k] * 1.7 * tune * dt;
                            // One subtraction is enough because a step is far below a whole cycle:
                            // the fastest square runs at 800 * 1.7 = 1360 Hz at tune 1.
                            if (phases[k] >= 1) phases[k] -= 1;
                            m += phases[k] < 0.5 ? 1 : -1;
                        }
                        // The six squares sum to between -6 and 6, so the metal reaches at most
                        // 0.48 beside noise of at most 0.5, and the filter's input stays within 1.
                        var x = (float)(0.5 * noise.Next() + 0.08 * m);
                        svf.Process(x, out _, out var high);
                        output[i] = (float)(high * Math.Exp(-t / tau) * Ramp(t, n * dt) * velocity * 0.8);
                    }
                    break;
                }
            case DrumPiece.Clap:
                {
                    svf.Set(1100 * tune, 0.45, sampleRate);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        // A clap is a few hands a little apart, then the room.
                        var e = 0.0;
                        for (var k = 0; k < 3; k++)
                        {
                            var since = t - k * 0.011;
                            // Each burst owns an 11 ms window starting at 0, 11 or 22 ms and falls
                            // to about 0.06 before the next one restarts the level at 1.
                            if (since >= 0 && since < 0.011) e = Math.Max(e, Math.Exp(-since / 0.004));
                        }
                        // The tail takes over at 33 ms, just as the third window closes. Decay
                        // stretches this tail but not the spacing of the bursts.
                        if (t >= 0.033) e = Math.Max(e, Math.Exp(-(t - 0.033) / (0.09 * decay)));
                        svf.Process(noise.Next(), out var band, out _);
                        output[i] = (float)(band * 2.2 * e * Ramp(t, n * dt) * velocity);
                    }
                    break;
                }
            case DrumPiece.Shaker:
                {
                    svf.Set(6500 * tune, 0.25, sampleRate);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        // The level rises in a line for 12 ms, reaching 0.5 at 6 ms. The inner Max
                        // holds the exponential at 1 until then, so the fall starts from full
                        // level.
                        var e = Math.Min(1, t / 0.012) * Math.Exp(-Math.Max(0, t - 0.012) / (0.035 * decay));
                        svf.Process(noise.Next(), out var band, out _);
                        output[i] = (float)(band * 1.4 * e * Ramp(t, n * dt) * velocity);
                    }
                    break;
                }
            case DrumPiece.Block:
                {
                    // A strongly resonant band-pass struck by a tiny burst rings like hollow wood.
                    svf.Set(1050 * tune, 0.97, sampleRate);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        // Noise enters for 1.5 ms only, about 66 samples at 44.1 kHz. Afterwards
                        // the filter must still be run on zeros, since its ringing is the sound.
                        var strike = t < 0.0015 ? noise.Next() : 0f;
                        svf.Process(strike, out var band, out _);
                        output[i] = (float)(band * 3.0 * Math.Exp(-t / (0.04 * decay)) * Ramp(t, n * dt) * velocity);
                    }
                    break;
                }
        }
    }

    /// <summary>A millisecond fade at both ends of a hit, so that its edges never click.</summary>
    private static double Ramp(double t, double length)
        => Math.Min(1, Math.Min(t / 0.001, (length - t) / 0.004));
}
