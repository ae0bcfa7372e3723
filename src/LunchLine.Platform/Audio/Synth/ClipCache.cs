using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// Rendered clips kept on disk between runs. A clip is found by a hash of its score and of this
/// build of the synthesiser, so an edited score or a rebuilt synthesiser never plays a stale clip.
/// Anything unreadable in the cache counts as a miss; the cache can always be deleted.
/// </summary>
internal static class ClipCache
{
    private static readonly byte[] Magic = "LLSC"u8.ToArray();
    private const int HeaderSize = 16;

    // Every build gets a new module id, which retires all clips rendered by earlier builds.
    private static readonly string BuildId = typeof(ClipCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public static string PathFor(string cacheFolder, string name, string scoreText)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(BuildId + "\n" + scoreText));
        return Path.Combine(cacheFolder, $"{name}.{Convert.ToHexString(hash, 0, 12)}.pcm");
    }

    public static AudioClip? TryRead(string path, string name)
    {
        try
        {
            if (!File.Exists(path) || !BitConverter.IsLittleEndian) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return null;
            var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var channels = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
            if (sampleRate <= 0 || channels is not (1 or 2) || count < 0 || bytes.Length != HeaderSize + 4L * count) return null;
            var samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(HeaderSize)).ToArray();
            return new AudioClip(name, samples, sampleRate, channels);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores a clip and removes the cue's older clips; a cache that cannot be written is skipped.</summary>
    public static void Write(string path, AudioClip clip)
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header, 0);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), clip.Samples.Length);
            // Written beside and moved into place, so a reader never sees half a file.
            var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var file = File.Create(temporary))
            {
                file.Write(header);
                file.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
            }
            File.Move(temporary, path, overwrite: true);
            foreach (var old in Directory.GetFiles(folder, clip.Name + ".*.pcm"))
            {
                if (!string.Equals(old, path, StringComparison.Ordinal))
                    File.Delete(old);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
