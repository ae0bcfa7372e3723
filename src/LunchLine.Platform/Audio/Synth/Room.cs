using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// Reverberation from eight damped feedback combs in parallel (the room's many reflections) followed
/// by four all-pass stages per side (which smear them into a smooth tail). The two sides use slightly
/// different all-pass lengths, which makes the room wide.
/// </summary>
internal static class Room
{
    // Comb and all-pass lengths in samples at 44.1 kHz: mutually prime-ish, so their echoes never line up.
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];
    private const int StereoSpread = 23;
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
        Comb Make(int i) => new((int)(CombLengths[i] * scale), feedback, damp);
        AllPass Left(int i) => new((int)(AllPassLengths[i] * scale));
        AllPass Right(int i) => new((int)((AllPassLengths[i] + StereoSpread) * scale));
        // Separate locals rather than arrays of filters let the compiler keep every state in registers.
        Comb c0 = Make(0), c1 = Make(1), c2 = Make(2), c3 = Make(3), c4 = Make(4), c5 = Make(5), c6 = Make(6), c7 = Make(7);
        AllPass l0 = Left(0), l1 = Left(1), l2 = Left(2), l3 = Left(3);
        AllPass r0 = Right(0), r1 = Right(1), r2 = Right(2), r3 = Right(3);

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
                var wet = c0.Process(x) + c1.Process(x) + c2.Process(x) + c3.Process(x)
                    + c4.Process(x) + c5.Process(x) + c6.Process(x) + c7.Process(x);
                var l = l3.Process(l2.Process(l1.Process(l0.Process(wet))));
                var r = r3.Process(r2.Process(r1.Process(r0.Process(wet))));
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

    private struct Comb(int length, float feedback, float damp)
    {
        private readonly float[] _line = new float[Math.Max(1, length)];
        private int _position;
        private float _store;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            var y = _line[_position];
            // The low-pass inside the loop makes high frequencies die sooner, as in a real room.
            _store = y * (1 - damp) + _store * damp + 1e-20f;
            _line[_position] = x + _store * feedback;
            if (++_position == _line.Length) _position = 0;
            return y;
        }
    }

    private struct AllPass(int length)
    {
        private readonly float[] _line = new float[Math.Max(1, length)];
        private int _position;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            var delayed = _line[_position];
            _line[_position] = x + delayed * 0.5f;
            if (++_position == _line.Length) _position = 0;
            return delayed - x;
        }
    }
}
