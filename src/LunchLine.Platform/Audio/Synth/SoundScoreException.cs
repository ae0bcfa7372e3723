namespace LunchLine.Platform.Audio.Synth;

/// <summary>A sound score that cannot be read or rendered; the message names the file and the place in it.</summary>
public sealed class SoundScoreException : FormatException
{
    /// <summary>A fault in the score <paramref name="source"/>, described by <paramref name="problem"/>.</summary>
    public SoundScoreException(string source, string problem, Exception? inner = null)
        : base($"{source}: {problem}", inner)
    {
        ScoreName = source;
        Problem = problem;
    }

    /// <summary>The score's file name (or the name given for a score rendered from text).</summary>
    public string ScoreName { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
