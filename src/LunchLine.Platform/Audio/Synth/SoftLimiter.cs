namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// Leaves samples below the knee alone and bends louder ones smoothly towards full scale, so no sample
/// ever reaches 1. It has no memory, so it keeps a loop seamless.
/// </summary>
internal static class SoftLimiter
{
    public const float Knee = 0.8f;

    public static float Shape(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var bent = Knee + (1 - Knee) * MathF.Tanh((a - Knee) / (1 - Knee));
        // Single precision would round the top of the curve up to exactly 1.
        return MathF.CopySign(MathF.Min(bent, 0.9999f), x);
    }

    public static void Apply(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
            samples[i] = Shape(samples[i]);
    }
}
