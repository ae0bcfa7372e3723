using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>An echo whose repeats bounce between the left and the right side, each a little darker.</summary>
internal static class PingPongEcho
{
    /// <summary>
    /// Adds the echo of <paramref name="send"/> to <paramref name="output"/>. On a wrapping bus the echo
    /// runs over the loop twice and keeps only the second pass, so the repeats of the loop's end are
    /// heard at its start, as when the loop plays on.
    /// </summary>
    public static void Apply(StereoBus send, StereoBus output, int delayFrames, double feedback, double damping, int sampleRate)
    {
        // The first pass over a loop only has to fill the delay lines with the loop's last repeats; its
        // start has died away long before the end and would only cost time.
        var tailFrames = (int)Math.Ceiling(TailSeconds((double)delayFrames / sampleRate, feedback) * sampleRate);
        Run(send, output, delayFrames, feedback, damping, sampleRate, tailFrames);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Run(StereoBus send, StereoBus output, int delayFrames, double feedback, double damping, int sampleRate, int tailFrames)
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
        float[] inLeft = send.Left, inRight = send.Right, outLeftBus = output.Left, outRightBus = output.Right;
        var frames = Math.Min(inLeft.Length, outLeftBus.Length);
        for (var pass = 0; pass < passes; pass++)
        {
            var keep = pass == passes - 1;
            var from = keep ? 0 : Math.Max(0, frames - tailFrames);
            for (var i = from; i < frames; i++)
            {
                var outLeft = lineLeft[position];
                var outRight = lineRight[position];
                lineLeft[position] = 0.5f * (inLeft[i] + inRight[i]) + fb * darkRight.LowPass(outRight);
                lineRight[position] = fb * darkLeft.LowPass(outLeft);
                if (keep)
                {
                    outLeftBus[i] += outLeft;
                    outRightBus[i] += outRight;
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
        return Math.Min(8, (repeats + 1) * delaySeconds);
    }
}
