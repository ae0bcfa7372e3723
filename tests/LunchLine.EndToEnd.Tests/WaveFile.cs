namespace LunchLine.EndToEnd.Tests;

/// <summary>Reads the samples of a RIFF WAVE file as written by OpenAL's wave recorder (16-bit or float PCM).</summary>
public static class WaveFile
{
    public static (int Channels, int SampleRate, float[] Samples) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || BitConverter.ToUInt32(bytes, 0) != 0x46464952 || BitConverter.ToUInt32(bytes, 8) != 0x45564157)
            throw new InvalidDataException($"{path} is not a RIFF WAVE file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
        for (var i = 12; i + 8 <= bytes.Length;)
        {
            var id = BitConverter.ToUInt32(bytes, i);
            // The recorder may stop before it fixes up the sizes: a data chunk runs to the end then.
            var size = (int)Math.Min(BitConverter.ToUInt32(bytes, i + 4), (uint)(bytes.Length - i - 8));
            var body = i + 8;
            if (id == 0x20746D66) // "fmt "
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                if (format == 0xFFFE) // extensible: the real format leads the sub-format id
                    format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (id == 0x61746164) // "data"
            {
                return (channels, rate, Decode(bytes.AsSpan(body, size), format, bits));
            }
            i = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk.");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits)
    {
        if (format == 3 && bits == 32)
        {
            var floats = new float[data.Length / 4];
            for (var i = 0; i < floats.Length; i++)
                floats[i] = BitConverter.ToSingle(data.Slice(i * 4, 4));
            return floats;
        }
        if (format == 1 && bits == 16)
        {
            var shorts = new float[data.Length / 2];
            for (var i = 0; i < shorts.Length; i++)
                shorts[i] = BitConverter.ToInt16(data.Slice(i * 2, 2)) / 32768f;
            return shorts;
        }
        throw new InvalidDataException($"Unsupported wave format {format} with {bits} bits.");
    }
}
