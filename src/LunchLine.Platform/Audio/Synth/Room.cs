using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// Reverberation from eight damped feedback combs in parallel (the room's many reflections) followed
/// by four all-pass stages per side (which smear them into a smooth tail). The two sides use slightly
/// different all-pass lengths, which makes the room wide.
/// </summary>
internal static class Room
{
    // Comb and all-pass lengths in samples at 44.1 kHz (24 to 39 ms and 5 to 13 ms), unrelated to one
    // another so that their echoes never line up into a flutter.
    private static readonly int[] CombLengths = [1051, 1163, 1249, 1319, 1433, 1511, 1601, 1699];
    private static readonly int[] AllPassLengths = [577, 439, 347, 229];
    private const int StereoSpread = 29;
    private const float InputGain = 0.015f;

    /// <summary>Seconds the room keeps ringing audibly, for sizing a one-shot clip.</summary>
    public static double TailSeconds(double size) => 1 + 3 * size;

    /// <summary>
    /// Adds the room's sound of the mono send (the left side of <paramref name="send"/>) to
    /// <paramref name="output"/>. On a wrapping bus the end of the loop is run through the room
    /// first, so that its reverberation sounds at the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(StereoBus send, StereoBus output, double size, double damping, int sampleRate)
    {
        // The room runs at half the sample rate: its damped tail holds almost nothing above a quarter
        // of the rate, and it is by far the most costly step of a long tune.
        var rate = sampleRate / 2.0;
        var scale = rate / 44100.0;
        var feedback = (float)(0.7 + 0.28 * Math.Clamp(size, 0, 1));
        var damp = (float)(0.4 * Math.Clamp(damping, 0, 1));
        // Flat arrays and plain loops: quick when optimised and still bearable in debug builds.
        var combs = new float[CombLengths.Length][];
        for (var c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)(CombLengths[c] * scale))];
        var combPos = new int[combs.Length];
        var combStore = new float[combs.Length];
        var stages = new float[2 * AllPassLengths.Length][];
        for (var k = 0; k < AllPassLengths.Length; k++)
        {
            stages[k] = new float[Math.Max(1, (int)(AllPassLengths[k] * scale))];
            stages[AllPassLengths.Length + k] = new float[Math.Max(1, (int)((AllPassLengths[k] + StereoSpread) * scale))];
        }
        var stagePos = new int[stages.Length];
        var sides = AllPassLengths.Length;

        var input = send.Left;
        float[] outLeft = output.Left, outRight = output.Right;
        var frames = Math.Min(input.Length, outLeft.Length);
        var half = frames / 2;
        var tail = (int)(TailSeconds(size) * rate);
        var passes = send.Wrap ? 2 : 1;
        float lastLeft = 0, lastRight = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            var keep = pass == passes - 1;
            var from = keep ? 0 : Math.Max(0, half - tail);
            for (var k = from; k < half; k++)
            {
                var x = (input[2 * k] + input[2 * k + 1]) * (0.5f * InputGain);
                var wet = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var p = combPos[c];
                    var y = line[p];
                    // The low-pass inside the loop makes high frequencies die sooner, as in a real room.
                    var store = y * (1 - damp) + combStore[c] * damp + 1e-20f;
                    combStore[c] = store;
                    line[p] = x + store * feedback;
                    combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                    wet += y;
                }
                float l = wet, r = wet;
                for (var a = 0; a < 2 * sides; a++)
                {
                    var line = stages[a];
                    var p = stagePos[a];
                    var delayed = line[p];
                    var v = a < sides ? l : r;
                    line[p] = v + delayed * 0.5f;
                    stagePos[a] = p + 1 == line.Length ? 0 : p + 1;
                    if (a < sides) l = delayed - v;
                    else r = delayed - v;
                }
                if (keep)
                {
                    // Back to the full rate by drawing a straight line between neighbouring outputs.
                    if (k > 0 || send.Wrap)
                    {
                        var between = k == 0 ? frames - 1 : 2 * k - 1;
                        outLeft[between] += 0.5f * (lastLeft + l);
                        outRight[between] += 0.5f * (lastRight + r);
                    }
                    outLeft[2 * k] += l;
                    outRight[2 * k] += r;
                }
                lastLeft = l;
                lastRight = r;
            }
        }
    }
}
