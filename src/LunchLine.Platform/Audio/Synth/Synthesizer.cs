using System.Runtime.CompilerServices;
using LunchLine.Platform.Audio.Synth.Score;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>Turns a score into a finished stereo clip: voices, drums, echo, level and limiter.</summary>
public static class Synthesizer
{
    /// <summary>CD rate: the bells' and hats' top partials reach past what a lower rate could hold.</summary>
    public const int SampleRate = 44100;

    /// <summary>A non-looping clip ends this long after its last audible sample, with a short fade.</summary>
    private const double EndPadding = 0.02;

    private const double EndFade = 0.01;

    /// <summary>Renders the score text <paramref name="json"/> as the clip <paramref name="name"/>; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip Render(string json, string name, string? source = null)
    {
        source ??= name;
        return Render(ScoreReader.Parse(json, source), name, source);
    }

    public static AudioClip Render(ScoreDocument score, string name, string? source = null)
    {
        source ??= name;
        var arrangement = Arrangement.From(score, source);
        const int sr = SampleRate;

        double? echoSeconds = score.Echo is { } e ? e.Delay * arrangement.SecondsPerBeat : null;
        int frames;
        if (score.Loop)
        {
            frames = (int)Math.Round(score.Length!.Value * arrangement.SecondsPerBeat * sr);
        }
        else if (score.Length is { } beats)
        {
            frames = (int)Math.Round(beats * arrangement.SecondsPerBeat * sr);
        }
        else
        {
            var end = 0.0;
            foreach (var n in arrangement.Notes)
                end = Math.Max(end, n.Start + (double)VoiceRenderer.Length(n.Instrument, n.Gate, sr) / sr);
            foreach (var h in arrangement.Hits)
                end = Math.Max(end, h.Start + (double)DrumKit.Length(h.Piece, h.Decay, sr) / sr);
            if (echoSeconds is { } d)
                end += PingPongEcho.TailSeconds(d, score.Echo!.Feedback);
            frames = (int)Math.Ceiling(end * sr) + 1;
        }
        if (frames > sr * 120)
            throw new SoundScoreException(source, "the clip would be longer than two minutes");

        var dry = new StereoBus(frames, score.Loop);
        var send = echoSeconds is null ? null : new StereoBus(frames, score.Loop);
        // Tunes repeat the same notes and hits many times; each distinct one is rendered once at full
        // velocity and mixed in at its own level (velocity changes only the level).
        var notes = new Dictionary<(Instrument, double, double?, double), float[]>();
        foreach (var n in arrangement.Notes)
        {
            var key = (n.Instrument, n.Midi, n.SlideMidi, n.Gate);
            if (!notes.TryGetValue(key, out var voice))
            {
                voice = new float[VoiceRenderer.Length(n.Instrument, n.Gate, sr)];
                VoiceRenderer.Render(n.Instrument, n.Midi, n.SlideMidi, n.Gate, 1f, n.Seed, sr, voice);
                notes[key] = voice = Trimmed(voice);
            }
            Mix(dry, send, voice, n.Start, n.Velocity, n.Left, n.Right, n.SendLeft, n.SendRight);
        }
        var hits = new Dictionary<(DrumPiece, double, double), float[]>();
        foreach (var h in arrangement.Hits)
        {
            var key = (h.Piece, h.Tune, h.Decay);
            if (!hits.TryGetValue(key, out var hit))
            {
                hit = new float[DrumKit.Length(h.Piece, h.Decay, sr)];
                DrumKit.Render(h.Piece, 1f, h.Tune, h.Decay, h.Seed, sr, hit);
                hits[key] = hit;
            }
            Mix(dry, send, hit, h.Start, h.Velocity, h.Left, h.Right, h.SendLeft, h.SendRight);
        }

        if (send is not null)
            PingPongEcho.Apply(send, dry, (int)Math.Round(echoSeconds!.Value * sr), score.Echo!.Feedback, score.Echo.Damping, sr);

        return new AudioClip(name, Master(dry, score), sr, 2);
    }

    /// <summary>Drops the silent end of a voice that faded before its release (a mallet, a bell).</summary>
    private static float[] Trimmed(float[] voice)
    {
        var last = voice.Length - 1;
        while (last > 0 && voice[last] == 0) last--;
        return last + 1 == voice.Length ? voice : voice[..(last + 1)];
    }

    private static void Mix(
        StereoBus dry, StereoBus? send, ReadOnlySpan<float> sound, double start, float velocity,
        float left, float right, float sendLeft, float sendRight)
    {
        var offset = (int)Math.Round(start * SampleRate);
        dry.Add(sound, offset, left * velocity, right * velocity);
        if (send is not null && (sendLeft > 0 || sendRight > 0))
            send.Add(sound, offset, sendLeft * velocity, sendRight * velocity);
    }

    /// <summary>Interleaves the bus, sets its level and limits it; a one-shot also loses its silent tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Master(StereoBus bus, ScoreDocument score)
    {
        var frames = bus.Frames;
        var gain = (float)score.Gain;
        var peak = 0f;
        for (var i = 0; i < frames; i++)
            peak = Math.Max(peak, Math.Max(Math.Abs(bus.Left[i]), Math.Abs(bus.Right[i])) * gain);
        if (score.Peak is { } target && peak > 0)
            gain *= (float)(target / peak);

        if (!score.Loop)
        {
            // Cut where the sound has faded below a thousandth of its peak (-60 dB), keeping a little air.
            var floor = peak * 0.001f / Math.Max((float)score.Gain, 1e-9f);
            var last = frames - 1;
            while (last > 0 && Math.Abs(bus.Left[last]) < floor && Math.Abs(bus.Right[last]) < floor)
                last--;
            frames = Math.Min(frames, last + 1 + (int)(EndPadding * SampleRate));
        }

        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            samples[2 * i] = SoftLimiter.Shape(bus.Left[i] * gain);
            samples[2 * i + 1] = SoftLimiter.Shape(bus.Right[i] * gain);
        }
        if (!score.Loop)
        {
            var fade = Math.Min(frames, (int)(EndFade * SampleRate));
            for (var i = 0; i < fade; i++)
            {
                var g = (float)i / fade;
                samples[2 * (frames - 1 - i)] *= g;
                samples[2 * (frames - 1 - i) + 1] *= g;
            }
        }
        return samples;
    }
}
