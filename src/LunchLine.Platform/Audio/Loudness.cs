namespace LunchLine.Platform.Audio;

/// <summary>
/// How loud a clip sounds and how soon it is heard, for balancing the cues against each other and the music.
/// Loudness is the broadcast measure (ITU-R BS.1770): K-weighted, in 400 ms blocks with 75 % overlap, gated at
/// -70 LUFS and then 10 LU below the ungated level; a clip shorter than a block is measured as one block over
/// its own length, so a short blip is judged by how loud it is while it sounds.
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.4;
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    /// <summary>Integrated loudness in LUFS; negative infinity for silence.</summary>
    public static double Lufs(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var frames = clip.Samples.Length / clip.Channels;
        if (frames == 0)
            return double.NegativeInfinity;
        // Mean square per frame of the K-weighted signal, summed over the channels (left and right weigh 1).
        var power = new double[frames];
        for (var ch = 0; ch < clip.Channels; ch++)
        {
            var shelf = Biquad.HighShelf(clip.SampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
            var highPass = Biquad.HighPass(clip.SampleRate, 38.13547087602444, 0.5003270373238773);
            for (var i = 0; i < frames; i++)
            {
                var y = highPass.Next(shelf.Next(clip.Samples[(i * clip.Channels) + ch]));
                power[i] += y * y;
            }
        }
        var block = Math.Min(frames, (int)(BlockSeconds * clip.SampleRate));
        var hop = Math.Max(1, block / 4);
        var blocks = new List<double>();
        var sum = 0.0;
        for (var i = 0; i < block; i++)
            sum += power[i];
        for (var start = 0; ; start += hop)
        {
            blocks.Add(sum / block);
            if (start + hop + block > frames)
                break;
            for (var i = 0; i < hop; i++)
                sum += power[start + block + i] - power[start + i];
        }
        var loud = blocks.Where(p => ToLufs(p) > AbsoluteGate).ToList();
        if (loud.Count == 0)
            return double.NegativeInfinity;
        var gate = ToLufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(p => ToLufs(p) > gate).ToList();
        return ToLufs(kept.Average());
    }

    /// <summary>Seconds from the start of the clip to its first sample within <paramref name="belowPeakDb"/> of its peak.</summary>
    public static double Onset(AudioClip clip, double belowPeakDb = 30.0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var peak = 0f;
        foreach (var s in clip.Samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f)
            return clip.Duration;
        var threshold = peak * Math.Pow(10, -belowPeakDb / 20);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            if (Math.Abs(clip.Samples[i]) >= threshold)
                return (double)(i / clip.Channels) / clip.SampleRate;
        }
        return clip.Duration;
    }

    private static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + (10 * Math.Log10(meanSquare)) : double.NegativeInfinity;

    /// <summary>A second-order filter (the audio EQ cookbook forms), direct form I.</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public static Biquad HighShelf(int rate, double hz, double gainDb, double q)
        {
            var a = Math.Pow(10, gainDb / 40);
            var w = 2 * Math.PI * hz / rate;
            var (cos, alpha) = (Math.Cos(w), Math.Sin(w) / (2 * q));
            var root = 2 * Math.Sqrt(a) * alpha;
            var a0 = (a + 1) - ((a - 1) * cos) + root;
            return new Biquad(
                a * ((a + 1) + ((a - 1) * cos) + root) / a0,
                -2 * a * ((a - 1) + ((a + 1) * cos)) / a0,
                a * ((a + 1) + ((a - 1) * cos) - root) / a0,
                2 * ((a - 1) - ((a + 1) * cos)) / a0,
                ((a + 1) - ((a - 1) * cos) - root) / a0);
        }

        public static Biquad HighPass(int rate, double hz, double q)
        {
            var w = 2 * Math.PI * hz / rate;
            var (cos, alpha) = (Math.Cos(w), Math.Sin(w) / (2 * q));
            var a0 = 1 + alpha;
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        public double Next(double x)
        {
            var y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}
