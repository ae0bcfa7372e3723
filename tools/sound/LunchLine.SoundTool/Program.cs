using System.Diagnostics;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Audio.Synth;
using LunchLine.Platform.Content;

// Renders every sound cue to WAV so that it can be heard and inspected:
//   dotnet run --project tools/sound/LunchLine.SoundTool -- [output folder] [--cue Name] [--spectrograms] [--cache folder]
// Looping cues are also written twice in a row ("<Cue>.loop2.wav") so that the seam can be heard.

var output = "sound-out";
string? only = null;
var spectrograms = false;
string? cache = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--cue": only = args[++i]; break;
        case "--spectrograms": spectrograms = true; break;
        case "--cache": cache = args[++i]; break;
        default: output = args[i]; break;
    }
}

var folder = Path.Combine(ContentRoot.Find(), "sounds");
if (Environment.GetEnvironmentVariable("SOUND_BENCH") is { } benchCue)
{
    if (benchCue == "all")
    {
        for (var round = 0; round < 3; round++)
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                var watch = Stopwatch.StartNew();
                SoundBank.LoadFile(file);
                if (round == 2) Console.WriteLine($"{Path.GetFileName(file),-18} {watch.Elapsed.TotalMilliseconds,7:F1} ms");
            }
        }
        return;
    }
    if (benchCue == "levels")
    {
        // Level of every line of every score on its own, to balance a mix by numbers.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var json = File.ReadAllText(file);
            var lines = ScoreReader.Parse(json, file);
            var count = lines.Tracks.Count + lines.Drums.Count;
            for (var k = 0; k < count; k++)
            {
                var solo = ScoreReader.Parse(json, file);
                solo.Peak = null;
                solo.Loop = false;
                if (k < solo.Tracks.Count) { solo.Tracks = [solo.Tracks[k]]; solo.Drums = []; }
                else { solo.Drums = [solo.Drums[k - solo.Tracks.Count]]; solo.Tracks = []; }
                var clip = Synthesizer.Render(solo, "solo");
                var rms = Math.Sqrt(clip.Samples.Average(x => (double)x * x));
                var label = k < lines.Tracks.Count ? lines.Tracks[k].Instrument : lines.Drums[k - lines.Tracks.Count].Kit;
                Console.WriteLine($"{Path.GetFileNameWithoutExtension(file),-14} {label,-10} rms {20 * Math.Log10(rms + 1e-9),6:F1} dB  peak {20 * Math.Log10(clip.Samples.Max(MathF.Abs) + 1e-9),6:F1} dB");
            }
        }
        return;
    }
    var text = File.ReadAllText(File.Exists(benchCue) ? benchCue : Path.Combine(folder, benchCue + ".json"));
    for (var round = 0; round < 12; round++)
    {
        var watch = Stopwatch.StartNew();
        Synthesizer.Render(text, benchCue);
        Console.WriteLine($"round {round}: {watch.Elapsed.TotalMilliseconds:F1} ms");
    }
    return;
}
Directory.CreateDirectory(output);

var clock = Stopwatch.StartNew();
IReadOnlyDictionary<string, AudioClip> clips = only is null
    ? SoundBank.Load(folder, cache)
    : new Dictionary<string, AudioClip> { [only] = SoundBank.LoadFile(Path.Combine(folder, only + ".json"), cache) };
var first = clock.Elapsed;
clock.Restart();
if (only is null) SoundBank.Load(folder, cache);
var second = clock.Elapsed;

Console.WriteLine($"rendered {clips.Count} cues: first load {first.TotalMilliseconds:F0} ms, warm load {second.TotalMilliseconds:F0} ms");
foreach (var clip in clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal))
{
    var peak = 0f;
    double sum = 0;
    foreach (var s in clip.Samples)
    {
        peak = Math.Max(peak, Math.Abs(s));
        sum += s * s;
    }
    var rms = Math.Sqrt(sum / Math.Max(1, clip.Samples.Length));
    Console.WriteLine($"  {clip.Name,-14} {clip.Duration,6:F2} s  peak {peak:F3}  rms {rms:F3}");

    var wav = Path.Combine(output, clip.Name + ".wav");
    WavWriter.Write(clip, wav);
    if (ScoreReader.Parse(File.ReadAllText(Path.Combine(folder, clip.Name + ".json")), clip.Name).Loop)
        WavWriter.Write(clip, Path.Combine(output, clip.Name + ".loop2.wav"), repeat: 2);
    if (spectrograms)
        Sox(wav, "-n", "spectrogram", "-t", clip.Name, "-o", Path.Combine(output, clip.Name + ".png"));
}

static void Sox(params string[] arguments)
{
    try
    {
        using var process = Process.Start(new ProcessStartInfo("sox", arguments) { RedirectStandardError = true });
        process?.WaitForExit();
    }
    catch (System.ComponentModel.Win32Exception)
    {
        Console.Error.WriteLine("sox is not installed; skipping spectrograms");
    }
}
