/*
 * Turns score JSON into a ScoreDocument in one pass: deserialise, replace null collections with
 * empty ones, reject null entries, then check ranges. The first failed check throws a
 * SoundScoreException carrying the source name, so one error is reported at a time. Instrument
 * settings, note pitches and sequence text pass through unchecked.
 */
using System.Text.Json;
using LunchLine.Platform.Audio.Synth.Score;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>Reads a score's JSON text and checks its top level.</summary>
public static class ScoreReader
{
    /// <summary>Parses and checks the top level of a score; <paramref name="source"/> names it in errors.</summary>
    public static ScoreDocument Parse(string json, string source)
    {
        ScoreDocument? score;
        try
        {
            score = JsonSerializer.Deserialize(json, ScoreJsonContext.Default.ScoreDocument);
        }
        catch (JsonException ex)
        {
            // LineNumber and BytePositionInLine count from zero, hence the added ones; without a
            // line number the position is left out.
            var at = ex.LineNumber is { } line ? $" at line {line + 1}, column {ex.BytePositionInLine + 1}" : "";
            throw new SoundScoreException(source, $"not a valid score{at}: {ex.Message}", ex);
        }
        // The JSON literal null deserialises without an exception and ends up here.
        if (score is null)
            throw new SoundScoreException(source, "the file holds no score object");
        // A field written as null reads as absent.
        score.Instruments ??= [];
        score.Tracks ??= [];
        score.Drums ??= [];
        // Needs the three collections filled in above, and lets the loop below use each track
        // without a null test.
        if (score.Tracks.Contains(null!) || score.Drums.Contains(null!) || score.Instruments.ContainsValue(null!))
            throw new SoundScoreException(source, "tracks, drums and instruments must not hold null entries");
        foreach (var track in score.Tracks)
        {
            track.Notes ??= [];
            if (track.Notes.Contains(null!))
                throw new SoundScoreException(source, "notes must not hold null entries");
        }
        if (score.Tempo is < 20 or > 400)
            throw new SoundScoreException(source, "tempo must be between 20 and 400 beats per minute");
        // A missing length also matches "is not > 0", whereas the next check lets null through for
        // scores that don't loop.
        if (score.Loop && score.Length is not > 0)
            throw new SoundScoreException(source, "a looping score needs a length in beats above 0");
        if (score.Length is <= 0)
            throw new SoundScoreException(source, "length must be above 0 beats");
        if (score.Peak is not null and (<= 0 or > 1))
            throw new SoundScoreException(source, "peak must be above 0 and at most 1");
        if (score.Gain < 0)
            throw new SoundScoreException(source, "gain must not be negative");
        if (score.Tracks.Count == 0 && score.Drums.Count == 0)
            throw new SoundScoreException(source, "the score has no tracks and no drums, so it would be silent");
        // The delay limit depends on tempo, already known to be at least 20: 0.75 beats is 0.375
        // seconds at 120, but 2.25 at 20, which is refused.
        if (score.Echo is { } echo && (echo.Delay <= 0 || echo.Delay * 60 / score.Tempo > 2 || echo.Feedback is < 0 or > 0.95 || echo.Damping <= 0))
            throw new SoundScoreException(source, "echo needs a delay above 0 beats and at most 2 seconds, feedback between 0 and 0.95 and damping above 0 Hz");
        if (score.Room is { } room && (room.Size is < 0 or > 1 || room.Damping is < 0 or > 1))
            throw new SoundScoreException(source, "room size and damping must be between 0 and 1");
        return score;
    }
}
