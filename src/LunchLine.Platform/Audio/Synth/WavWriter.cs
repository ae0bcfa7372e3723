using System.Buffers.Binary;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>Writes a clip as a 16-bit PCM WAV file, for listening and for outside tools.</summary>
public static class WavWriter
{
    /// <summary>Writes the clip as 16-bit WAV data, <paramref name="repeat"/> times in a row.</summary>
    public static void Write(AudioClip clip, Stream stream, int repeat = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(repeat, 1);
        var dataBytes = clip.Samples.Length * 2 * repeat;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        var pcm = new byte[clip.Samples.Length * 2];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var v = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2 * i), v);
        }
        for (var r = 0; r < repeat; r++)
            stream.Write(pcm);
    }

    /// <summary>Writes the clip as a 16-bit WAV file, <paramref name="repeat"/> times in a row.</summary>
    public static void Write(AudioClip clip, string path, int repeat = 1)
    {
        using var file = File.Create(path);
        Write(clip, file, repeat);
    }
}
