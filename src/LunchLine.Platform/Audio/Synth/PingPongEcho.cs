using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>An echo whose repeats bounce between the left and the right side, each a little darker.</summary>
public static class PingPongEcho
{
    /// <summary>
    /// Adds the echo of <paramref name="send"/> to <paramref name="output"/>. On a wrapping bus the echo
    /// runs over the loop twice and keeps only the second pass, so the repeats of the loop's end are
    /// heard at its start, as when the loop plays on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(StereoBus send, StereoBus output, int delayFrames, double feedback, double damping, int sampleRate)
    {
        if (delayFrames <= 0 || send.Frames == 0) return;
        var lineLeft = new float[delayFrames];
        var lineRight = new float[delayFrames];
        var darkLeft = new OnePoleFilter();
        var darkRight = new OnePoleFilter();
        darkLeft.Set(damping, sampleRate);
        darkRight.Set(damping, sampleRate);
        var fb = (float)feedback;
        var position = 0;
        var passes = send.Wrap ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            var keep = pass == passes - 1;
            for (var i = 0; i < send.Frames; i++)
            {
                var outLeft = lineLeft[position];
                var outRight = lineRight[position];
                lineLeft[position] = 0.5f * (send.Left[i] + send.Right[i]) + fb * darkRight.LowPass(outRight);
                lineRight[position] = fb * darkLeft.LowPass(outLeft);
                if (keep)
                {
                    output.Left[i] += outLeft;
                    output.Right[i] += outRight;
                }
                if (++position == delayFrames) position = 0;
            }
        }
    }

    /// <summary>Seconds until the repeats have fallen below a thousandth.</summary>
    public static double TailSeconds(double delaySeconds, double feedback)
    {
        if (feedback <= 0.001) return delaySeconds;
        var repeats = Math.Ceiling(Math.Log(0.001) / Math.Log(feedback));
        return Math.Min(4, (repeats + 1) * delaySeconds);
    }
}
