using System.Runtime.CompilerServices;
using LunchLine.Platform.Audio.Synth.Score;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>Turns a score into a finished stereo clip: voices, drums, echo, room, level and limiter.</summary>
public static class Synthesizer
{
    /// <summary>CD rate: the bells' and hats' top partials reach past what a lower rate could hold.</summary>
    public const int SampleRate = 44100;

    /// <summary>A non-looping clip ends this long after its last audible sample, with a short fade.</summary>
    private const double EndPadding = 0.02;

    private const double EndFade = 0.01;

    /// <summary>Longest clip a score may make, in seconds; beyond it a score is surely mistyped.</summary>
    public const double MaxSeconds = 120;

    /// <summary>Frames per piece of work when a long clip is finished in parallel.</summary>
    private const int Chunk = 1 << 16;

    /// <summary>Renders the score text <paramref name="json"/> as the clip <paramref name="name"/>; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip Render(string json, string name, string? source = null)
    {
        source ??= name;
        return Render(ScoreReader.Parse(json, source), name, source);
    }

    /// <summary>Renders a parsed score into a stereo 44.1 kHz clip named <paramref name="name"/>; <paramref name="source"/> names it in error messages.</summary>
    public static AudioClip Render(ScoreDocument score, string name, string? source = null)
    {
        source ??= name;
        var arrangement = Arrangement.From(score, source);
        const int sr = SampleRate;

        double? echoSeconds = score.Echo is { } e ? e.Delay * arrangement.SecondsPerBeat : null;
        double seconds;
        if (score.Length is { } beats)
        {
            seconds = beats * arrangement.SecondsPerBeat;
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
            if (score.Room is { } r)
                end += Room.TailSeconds(r.Size);
            seconds = end;
        }
        if (seconds > MaxSeconds)
            throw new SoundScoreException(source, "the clip would be longer than two minutes");
        var frames = score.Length is null ? (int)Math.Ceiling(seconds * sr) + 1 : (int)Math.Round(seconds * sr);

        var dry = new StereoBus(frames, score.Loop);
        var send = echoSeconds is null ? null : new StereoBus(frames, score.Loop);
        var room = score.Room is null ? null : new StereoBus(frames, score.Loop);
        // Tunes repeat the same notes and hits many times; each distinct one is rendered once at full
        // velocity (in parallel: they are independent) and mixed in at its own level.
        var notes = new Dictionary<(Instrument, double, double?, double), float[]>();
        var firsts = new List<ScheduledNote>();
        foreach (var n in arrangement.Notes)
        {
            if (notes.TryAdd((n.Instrument, n.Midi, n.SlideMidi, n.Gate), []))
                firsts.Add(n);
        }
        var rendered = new float[firsts.Count][];
        Parallel.For(0, firsts.Count, i =>
        {
            var n = firsts[i];
            var voice = new float[VoiceRenderer.Length(n.Instrument, n.Gate, sr)];
            VoiceRenderer.Render(n.Instrument, n.Midi, n.SlideMidi, n.Gate, 1f, n.Seed, sr, voice);
            rendered[i] = Trimmed(voice);
        });
        for (var i = 0; i < firsts.Count; i++)
            notes[(firsts[i].Instrument, firsts[i].Midi, firsts[i].SlideMidi, firsts[i].Gate)] = rendered[i];

        var hits = new Dictionary<(DrumPiece, double, double), float[]>();
        foreach (var h in arrangement.Hits)
        {
            var key = (h.Piece, h.Tune, h.Decay);
            if (!hits.ContainsKey(key))
            {
                var hit = new float[DrumKit.Length(h.Piece, h.Decay, sr)];
                DrumKit.Render(h.Piece, 1f, h.Tune, h.Decay, h.Seed, sr, hit);
                hits[key] = hit;
            }
        }

        // Each bus is written by one task only, so the three can be mixed side by side.
        Parallel.Invoke(
            () => MixInto(dry, arrangement, notes, hits, n => (n.Left, n.Right), h => (h.Left, h.Right)),
            () => MixInto(send, arrangement, notes, hits, n => (n.SendLeft, n.SendRight), h => (h.SendLeft, h.SendRight)),
            // The room is mono: only the bus's left side carries it.
            () => MixInto(room, arrangement, notes, hits, n => (n.RoomSend, 0f), h => (h.RoomSend, 0f)));

        // The room hears the dry mix only; the echo's repeats stay out of it so they remain distinct.
        // The two effects are independent, so they run side by side, the room into a bus of its own.
        var roomWet = room is null ? null : new StereoBus(frames, score.Loop);
        Parallel.Invoke(
            () =>
            {
                if (room is not null)
                    Room.Apply(room, roomWet!, score.Room!.Size, score.Room.Damping, sr);
            },
            () =>
            {
                if (send is not null)
                    PingPongEcho.Apply(send, dry, (int)Math.Round(echoSeconds!.Value * sr), score.Echo!.Feedback, score.Echo.Damping, sr);
            });
        if (roomWet is not null)
            dry.AddBus(roomWet);

        return new AudioClip(name, Master(dry, score), sr, 2);
    }

    /// <summary>Drops the silent end of a voice that faded before its release (a mallet, a bell).</summary>
    private static float[] Trimmed(float[] voice)
    {
        var last = voice.Length - 1;
        while (last > 0 && voice[last] == 0) last--;
        return last + 1 == voice.Length ? voice : voice[..(last + 1)];
    }

    private static void MixInto(
        StereoBus? bus, Arrangement arrangement,
        Dictionary<(Instrument, double, double?, double), float[]> notes,
        Dictionary<(DrumPiece, double, double), float[]> hits,
        Func<ScheduledNote, (float Left, float Right)> noteGains,
        Func<ScheduledHit, (float Left, float Right)> hitGains)
    {
        if (bus is null) return;
        foreach (var n in arrangement.Notes)
        {
            var (left, right) = noteGains(n);
            if (left > 0 || right > 0)
                bus.Add(notes[(n.Instrument, n.Midi, n.SlideMidi, n.Gate)], Offset(n.Start), left * n.Velocity, right * n.Velocity);
        }
        foreach (var h in arrangement.Hits)
        {
            var (left, right) = hitGains(h);
            if (left > 0 || right > 0)
                bus.Add(hits[(h.Piece, h.Tune, h.Decay)], Offset(h.Start), left * h.Velocity, right * h.Velocity);
        }
    }

    private static int Offset(double start) => (int)Math.Round(start * SampleRate);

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
        var left = bus.Left;
        var right = bus.Right;
        // Independent samples: the limiter has no memory, so chunks can be shaped side by side.
        Parallel.For(0, (frames + Chunk - 1) / Chunk, c =>
        {
            var end = Math.Min(frames, (c + 1) * Chunk);
            for (var i = c * Chunk; i < end; i++)
            {
                samples[2 * i] = SoftLimiter.Shape(left[i] * gain);
                samples[2 * i + 1] = SoftLimiter.Shape(right[i] * gain);
            }
        });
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
