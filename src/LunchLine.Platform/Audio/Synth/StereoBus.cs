using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// A stereo mix buffer. A wrapping bus is one loop long: a sound that rings past the end carries on at
/// the start, which is exactly what the listener hears when the loop plays again, so the seam is seamless.
/// </summary>
internal sealed class StereoBus
{
    public StereoBus(int frames, bool wrap)
    {
        Left = new float[frames];
        Right = new float[frames];
        Wrap = wrap;
    }

    public float[] Left { get; }

    public float[] Right { get; }

    public bool Wrap { get; }

    public int Frames => Left.Length;

    /// <summary>Gains for a pan position (-1 left .. 1 right) at constant power; the centre keeps full level on both sides.</summary>
    public static (float Left, float Right) PanGains(double pan, double gain)
    {
        var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)(gain * Math.Cos(angle) * Math.Sqrt(2)), (float)(gain * Math.Sin(angle) * Math.Sqrt(2)));
    }

    /// <summary>Mixes a mono sound in from frame <paramref name="offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(float[] mono, int offset, float gainLeft, float gainRight)
    {
        var frames = Frames;
        if (frames == 0) return;
        var position = Wrap ? ((offset % frames) + frames) % frames : offset;
        // Plain arrays and indices: this is the innermost loop of a mix, and it stays quick even in
        // unoptimised debug builds, where span indexers are real calls.
        float[] left = Left, right = Right;
        var i = 0;
        while (i < mono.Length)
        {
            if (position >= frames)
            {
                if (!Wrap) return;
                position = 0;
            }
            var run = Math.Min(mono.Length - i, frames - position);
            var shift = position - i;
            for (var k = i; k < i + run; k++)
            {
                var v = mono[k];
                left[k + shift] += v * gainLeft;
                right[k + shift] += v * gainRight;
            }
            i += run;
            position += run;
        }
    }

    /// <summary>Mixes another bus of the same length in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddBus(StereoBus other)
    {
        var frames = Math.Min(Frames, other.Frames);
        for (var i = 0; i < frames; i++)
        {
            Left[i] += other.Left[i];
            Right[i] += other.Right[i];
        }
    }
}
