/*
 * Turns a parsed score into flat lists of notes and drum hits timed in seconds, throwing a
 * SoundScoreException that names the place of the first fault it finds. From is the way in: it
 * builds the instruments first, because tracks look them up by name, then lets each track and drum
 * line append to its list. A track's single notes and its compact sequence are gathered as Written
 * records in beats, and only then repeated, transposed and converted to seconds. No state outlives
 * a call, and seeds come only from a note's place and pitch, so the same score gets the same seeds
 * each time.
 */
using System.Globalization;
using System.Text.Json;
using LunchLine.Platform.Audio.Synth.Score;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>Every note and hit of a score, checked and placed in seconds.</summary>
internal sealed class Arrangement
{
    private Arrangement(List<ScheduledNote> notes, List<ScheduledHit> hits, double secondsPerBeat)
    {
        Notes = notes;
        Hits = hits;
        SecondsPerBeat = secondsPerBeat;
    }

    /// <summary>
    /// Ordered by track, then repeat, then written note, not by time: a later track's notes follow
    /// an earlier track's even when they begin sooner.
    /// </summary>
    public IReadOnlyList<ScheduledNote> Notes { get; }

    public IReadOnlyList<ScheduledHit> Hits { get; }

    public double SecondsPerBeat { get; }

    public static Arrangement From(ScoreDocument score, string source)
    {
        // Tempo counts beats per minute, so 120 gives 0.5 seconds per beat.
        var spb = 60.0 / score.Tempo;
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        foreach (var (name, definition) in score.Instruments)
            instruments[name] = Instrument.From(definition, source, $"instrument '{name}'");

        var notes = new List<ScheduledNote>();
        for (var t = 0; t < score.Tracks.Count; t++)
            AddTrack(score.Tracks[t], t, $"tracks[{t}]", instruments, spb, source, notes);

        var hits = new List<ScheduledHit>();
        for (var d = 0; d < score.Drums.Count; d++)
            AddDrums(score.Drums[d], d, $"drums[{d}]", spb, source, hits);

        return new Arrangement(notes, hits, spb);
    }

    /// <summary>
    /// One note or chord as written: start and length in beats from the start of a single repeat,
    /// pitches before transposing. SlideBy is an interval in semitones, not a target pitch, and
    /// null means no slide.
    /// </summary>
    private readonly record struct Written(double[] Midis, double Start, double Length, double Velocity, double? SlideBy);

    private static void AddTrack(
        ScoreTrack track, int index, string where, Dictionary<string, Instrument> instruments, double spb, string source,
        List<ScheduledNote> output)
    {
        if (!instruments.TryGetValue(track.Instrument, out var instrument))
            throw new SoundScoreException(source, $"{where}: unknown instrument '{track.Instrument}'");
        CheckPlacement(track.Start, track.Repeat, track.Gain, track.Pan, track.Echo, track.Room, source, where);
        // A missing Every passes this test, since null matches no relational pattern; the sequence
        // length stands in for it further down.
        if (track.Gate is <= 0 or > 1 || track.Hold < 0 || track.Every is <= 0 || track.Transpose is < -48 or > 48)
            throw new SoundScoreException(source, $"{where}: gate must be above 0 and at most 1, hold not negative, every above 0, transpose within 48 semitones");

        var written = new List<Written>();
        for (var n = 0; n < track.Notes.Count; n++)
        {
            var note = track.Notes[n];
            var at = $"{where}.notes[{n}]";
            var midi = ReadPitch(note.Note, source, at) ?? throw new SoundScoreException(source, $"{at}: a note needs a pitch");
            var slide = ReadPitch(note.Slide, source, at);
            if (note.Start < 0 || note.Length <= 0 || note.Velocity is < 0 or > 1)
                throw new SoundScoreException(source, $"{at}: start must not be negative, length must be above 0 and velocity between 0 and 1");
            // The slide is stored as a difference, so 60 sliding to 62 gives 2; subtracting from a
            // null slide leaves null.
            written.Add(new Written([midi], note.Start, note.Length, note.Velocity, slide - midi));
        }
        // The sequence also counts from beat 0 of the repeat, so it sounds together with the
        // single notes above instead of following them.
        var sequenceLength = track.Sequence is null ? 0 : ReadSequence(track.Sequence, source, $"{where}.sequence", written);
        if (written.Count == 0)
            throw new SoundScoreException(source, $"{where}: the track has no notes");

        // Without 'every', repeats follow each other at the sequence's length, trailing rests
        // included. Single notes do not count towards it, so a track of them alone gets 0 here and
        // may play only once.
        var every = track.Every ?? sequenceLength;
        if (track.Repeat > 1 && every <= 0)
            throw new SoundScoreException(source, $"{where}: a repeated track of single notes needs 'every' (beats between repeats)");

        var (left, right) = StereoBus.PanGains(track.Pan, track.Gain);
        // Uses ungated lengths, which is an upper bound because gate is at most 1. Start 0, 4
        // repeats every 4 beats, a last note ending at beat 4 and no hold give 16 beats, or 8
        // seconds at 0.5 seconds per beat. Checking before the loop keeps a huge repeat count from
        // filling the list.
        var lastEnd = track.Start + (track.Repeat - 1) * every + written.Max(w => w.Start + w.Length) + track.Hold;
        if (lastEnd * spb > Synthesizer.MaxSeconds)
            throw new SoundScoreException(source, $"{where}: the track would end after two minutes");
        for (var r = 0; r < track.Repeat; r++)
        {
            var offset = track.Start + r * every;
            for (var w = 0; w < written.Count; w++)
            {
                var note = written[w];
                foreach (var midi in note.Midis)
                {
                    // The repeat and note index give repeated notes different seed input; the
                    // pitch, cut to a whole number, does the same for the notes of a chord.
                    var seed = Seed(index, r, w, (int)midi);
                    // Gate shortens the written length, then hold is added unscaled: length 1,
                    // gate 0.8 and hold 0.5 last 1.3 beats. The slide target is transposed with
                    // the note, so the interval stays. Echo sends keep the panning; the room send
                    // is a single unpanned value.
                    output.Add(new ScheduledNote(
                        instrument, (offset + note.Start) * spb, (note.Length * track.Gate + track.Hold) * spb, midi + track.Transpose,
                        note.SlideBy is { } by ? midi + track.Transpose + by : null, (float)note.Velocity,
                        left, right, (float)(left * track.Echo), (float)(right * track.Echo), (float)(track.Gain * track.Room), seed));
                }
            }
        }
    }

    /// <summary>Reads a compact note sequence into <paramref name="output"/>; returns its length in beats.</summary>
    private static double ReadSequence(string text, string source, string where, List<Written> output)
    {
        // Bar lines are only for the reader: they become blanks and are not counted in the token
        // numbers of error messages.
        var tokens = text.Replace('|', ' ').Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        // Length and velocity carry over from token to token until changed, so in "C5/0.5 D5" both
        // notes last half a beat. A slide belongs to its own token only.
        double at = 0, length = 1, velocity = 0.8;
        for (var k = 0; k < tokens.Length; k++)
        {
            var token = tokens[k];
            // Returns the exception instead of throwing it, so that it can stand after '??'.
            // Tokens are numbered from 1 here, unlike the zero-based indexes in the other
            // messages.
            SoundScoreException Bad(string problem) => new(source, $"{where} token {k + 1} '{token}': {problem}");

            var cut = token.IndexOfAny(['/', '@', '>']);
            var body = cut < 0 ? token : token[..cut];
            double? slideTo = null;
            while (cut >= 0)
            {
                var mark = token[cut];
                var next = token.IndexOfAny(['/', '@', '>'], cut + 1);
                var value = next < 0 ? token[(cut + 1)..] : token[(cut + 1)..next];
                switch (mark)
                {
                    case '/':
                        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out length) || length <= 0)
                            throw Bad("the length after '/' must be a number of beats above 0");
                        break;
                    case '@':
                        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity is < 0 or > 1)
                            throw Bad("the velocity after '@' must be a number between 0 and 1");
                        break;
                    default:
                        slideTo = ParsePitchText(value) ?? throw Bad($"'{value}' after '>' is not a note name or MIDI number");
                        break;
                }
                cut = next;
            }

            // A rest adds no note but still advances the time, and a length written on it carries
            // over to the tokens after it.
            if (body is not ("-" or "r"))
            {
                var parts = body.Split('+');
                var midis = new double[parts.Length];
                for (var p = 0; p < parts.Length; p++)
                    midis[p] = ParsePitchText(parts[p]) ?? throw Bad($"'{parts[p]}' is not a note name (like C5, F#3, Bb4) or MIDI number");
                // The slide is measured from the chord's first note, and the other notes move by
                // the same interval: "C4+E4>D4" raises both by 2 semitones.
                output.Add(new Written(midis, at, length, velocity, slideTo - midis[0]));
            }
            at += length;
        }
        return at;
    }

    private static void AddDrums(ScoreDrumLine line, int index, string where, double spb, string source, List<ScheduledHit> output)
    {
        var piece = DrumKit.TryParse(line.Kit)
            ?? throw new SoundScoreException(source, $"{where}: unknown drum '{line.Kit}' (kick, snare, hat, openhat, clap, shaker, block)");
        CheckPlacement(line.Start, line.Repeat, line.Gain, line.Pan, line.Echo, line.Room, source, where);
        if (line.Steps <= 0 || line.Tune is <= 0 or > 8 || line.Decay is <= 0 or > 8 || line.Swing is < 0 or > 0.5)
            throw new SoundScoreException(source, $"{where}: steps must be above 0, tune and decay above 0 and at most 8, swing between 0 and 0.5");

        var steps = new List<float>();
        foreach (var c in line.Pattern)
        {
            switch (c)
            {
                case 'X': steps.Add(1f); break;
                case 'x': steps.Add(0.75f); break;
                case 'o': steps.Add(0.45f); break;
                case '.' or '-': steps.Add(0f); break;
                // Blanks and bar lines take up no step, unlike '.' and '-', which are silent steps
                // and keep later hits in place.
                case ' ' or '|': break;
                default: throw new SoundScoreException(source, $"{where}: pattern character '{c}' is not X, x, o, '.' or '-'");
            }
        }
        if (!steps.Exists(v => v > 0))
            throw new SoundScoreException(source, $"{where}: the pattern has no hits");

        var stepBeats = 1 / line.Steps;
        if ((line.Start + line.Repeat * steps.Count * stepBeats) * spb > Synthesizer.MaxSeconds)
            throw new SoundScoreException(source, $"{where}: the drum line would end after two minutes");
        var (left, right) = StereoBus.PanGains(line.Pan, line.Gain);
        for (var r = 0; r < line.Repeat; r++)
        {
            for (var s = 0; s < steps.Count; s++)
            {
                if (steps[s] == 0) continue;
                // Swing delays every second step of the pattern by a fraction of a step: with
                // steps of 0.25 beats and swing 0.5, step 3 moves from beat 0.75 to 0.875.
                // Counting restarts with each repeat, so the first step is never delayed.
                var beat = line.Start + (r * steps.Count + s) * stepBeats + (s % 2 == 1 ? line.Swing * stepBeats : 0);
                // The 1000 added to the line's index keeps its seed input apart from that of
                // tracks with lower indexes.
                output.Add(new ScheduledHit(
                    piece, beat * spb, steps[s], line.Tune, line.Decay, left, right,
                    (float)(left * line.Echo), (float)(right * line.Echo), (float)(line.Gain * line.Room), Seed(1000 + index, r, s, 0)));
            }
        }
    }

    private static void CheckPlacement(double start, int repeat, double gain, double pan, double echo, double room, string source, string where)
    {
        if (start < 0 || repeat < 1)
            throw new SoundScoreException(source, $"{where}: start must not be negative and repeat must be at least 1");
        if (gain < 0 || pan is < -1 or > 1 || echo is < 0 or > 1 || room is < 0 or > 1)
            throw new SoundScoreException(source, $"{where}: gain must not be negative, pan must be between -1 and 1, echo and room between 0 and 1");
    }

    /// <summary>
    /// An absent or null element gives null, leaving the caller to decide whether a pitch is
    /// required. A number outside 0 to 127 fails its guard and falls through to the last arm, which
    /// throws.
    /// </summary>
    private static double? ReadPitch(JsonElement element, string source, string where) => element.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => null,
        JsonValueKind.Number when element.TryGetDouble(out var midi) && midi is >= 0 and <= 127 => midi,
        JsonValueKind.String => ParsePitchText(element.GetString()!)
            ?? throw new SoundScoreException(source, $"{where}: '{element.GetString()}' is not a note name (like C5, F#3, Bb4) or MIDI number"),
        _ => throw new SoundScoreException(source, $"{where}: a pitch must be a note name or a MIDI number from 0 to 127"),
    };

    /// <summary>A fixed mix of the note's place (the runtime's hash codes change from run to run; renders must not).</summary>
    private static uint Seed(int a, int b, int c, int d)
    {
        var h = 2166136261u;
        // The order of the four values matters, as each is mixed into the result of those before;
        // the product is meant to wrap around at 32 bits.
        foreach (var v in (ReadOnlySpan<int>)[a, b, c, d])
            h = (h ^ (uint)v) * 16777619u;
        return h;
    }

    private static double? ParsePitchText(string text)
    {
        // Note names are tried first, then plain numbers, fractions included, so "60.5" lies
        // halfway between two semitones. The invariant culture keeps the decimal point the same on
        // every machine.
        if (NoteName.TryParseMidi(text) is { } midi) return midi;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number is >= 0 and <= 127
            ? number
            : null;
    }
}
