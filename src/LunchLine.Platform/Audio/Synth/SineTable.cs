using System.Runtime.CompilerServices;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// Sine from a table with linear interpolation: several times quicker than the runtime's sine, with an
/// error near a ten-millionth, far below anything audible.
/// </summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var table = new float[Size + 1];
        for (var i = 0; i <= Size; i++)
            table[i] = (float)Math.Sin(Math.Tau * i / Size);
        return table;
    }

    /// <summary>Sine of a phase in cycles already in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SinUnit(double cycles)
    {
        var x = cycles * Size;
        var i = (int)x;
        var frac = (float)(x - i);
        var a = Table[i];
        return a + (Table[i + 1] - a) * frac;
    }

    /// <summary>Sine of a phase in cycles (any value; one cycle is a full turn).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double cycles)
    {
        var x = (cycles - Math.Floor(cycles)) * Size;
        var i = (int)x;
        if (i >= Size) i = 0;
        var frac = (float)(x - i);
        var a = Table[i];
        return a + (Table[i + 1] - a) * frac;
    }
}
