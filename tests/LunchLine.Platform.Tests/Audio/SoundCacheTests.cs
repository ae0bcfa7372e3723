/*
 * Checks that SoundBank.Load with a cache folder stores rendered clips and reuses them only while
 * they match their score. Each test writes Kick.json, loads it through LoadKick, then changes the
 * score or the cached file and loads again. xUnit makes a new instance per test, so each has its
 * own temporary folder, removed by Dispose.
 */
using LunchLine.Platform.Audio;
using LunchLine.Platform.Audio.Synth;

namespace LunchLine.Platform.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    private const string Score = """{ "tempo": 60, "drums": [ { "kit": "kick", "pattern": "x" } ] }""";
    private const string OtherScore = """{ "tempo": 60, "drums": [ { "kit": "snare", "pattern": "x" } ] }""";

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("sound-cache-test");

    /// <summary>
    /// Created on first use, while Cache is only a path: loading has to create that folder itself.
    /// </summary>
    private string Sounds => Directory.CreateDirectory(Path.Combine(_root.FullName, "sounds")).FullName;

    private string Cache => Path.Combine(_root.FullName, "cache");

    public void Dispose() => _root.Delete(recursive: true);

    private AudioClip LoadKick() => SoundBank.Load(Sounds, Cache)["Kick"];

    [Fact]
    public void A_cached_clip_is_read_back_instead_of_rendered()
    {
        File.WriteAllText(Path.Combine(Sounds, "Kick.json"), Score);
        var rendered = LoadKick();
        // Exact equality relies on rendering the same score twice giving identical samples.
        Assert.Equal(Synthesizer.Render(Score, "Kick").Samples, rendered.Samples);
        var stored = Assert.Single(Directory.GetFiles(Cache));

        // Put a different clip in the cache file: if the next load reads it, the cache was used.
        ClipCache.Write(stored, new AudioClip("Kick", [0.25f, -0.25f], Synthesizer.SampleRate, 2));
        Assert.Equal([0.25f, -0.25f], LoadKick().Samples);
    }

    [Fact]
    public void An_edited_score_is_rendered_again_and_its_old_clip_removed()
    {
        File.WriteAllText(Path.Combine(Sounds, "Kick.json"), Score);
        LoadKick();
        var first = Assert.Single(Directory.GetFiles(Cache));

        File.WriteAllText(Path.Combine(Sounds, "Kick.json"), OtherScore);
        Assert.Equal(Synthesizer.Render(OtherScore, "Kick").Samples, LoadKick().Samples);
        // A single file under a new name: the name changes with the score's content, and loading
        // removes the clip it replaced.
        var second = Assert.Single(Directory.GetFiles(Cache));
        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// Neither an empty file, nor arbitrary bytes, nor a file that ends too early may throw or
    /// reach the caller; the clip must come out as if rendered from the score.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 })]
    [InlineData(new byte[] { (byte)'L', (byte)'L', (byte)'S', (byte)'C', 0x44, 0xAC, 0, 0, 2, 0, 0, 0, 100, 0, 0, 0, 1, 2 })]
    public void A_damaged_cache_file_is_ignored(byte[] damage)
    {
        File.WriteAllText(Path.Combine(Sounds, "Kick.json"), Score);
        LoadKick();
        File.WriteAllBytes(Assert.Single(Directory.GetFiles(Cache)), damage);
        Assert.Equal(Synthesizer.Render(Score, "Kick").Samples, LoadKick().Samples);
    }
}
