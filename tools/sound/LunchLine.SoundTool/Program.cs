/*
 * Command-line bench that renders the game's scores to WAV files or measures them. The options are
 * declared and validated first; the root action then copies the parsed values into the top-level
 * variables and runs one mode. The modes are local functions that read those variables, so they
 * give meaningful results only when called from the action. Rendering is the default, while the
 * others print render times, the levels of single lines, repeated timings of one score, or
 * loudness against the music.
 */
using System.CommandLine;
using System.Diagnostics;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Audio.Synth;
using LunchLine.Platform.Content;

// The sound designer's bench. Usage (from the repository root):
//   dotnet run -c Release --project tools/sound/LunchLine.SoundTool -- [output folder] [--cue Name] [--spectrograms] [--cache folder]
//       renders every cue (or one) to WAV; looping cues also twice in a row ("<Cue>.loop2.wav") to hear the seam
//   ... -- --times           render time of every score, one after another
//   ... -- --levels          level of every track and drum line of every score on its own, to balance a mix
//   ... -- --bench Cue|path  renders one score twelve times and prints each time
//   ... -- --loudness        loudness (LUFS) of every cue against the play music, and when each is first heard

var folder = Path.Combine(ContentRoot.Find(), SoundBank.FolderName);
// These four are captured by the local functions below and overwritten by the action before a mode
// runs.
var output = "sound-out";
string? only = null;
string? cache = null;
var spectrograms = false;

var outputArgument = new Argument<string>("output") { Description = "Folder for the WAV files.", DefaultValueFactory = _ => "sound-out" };
var cueOption = new Option<string?>("--cue") { Description = "Render only this cue.", HelpName = "NAME" };
var cacheOption = new Option<string?>("--cache") { Description = "Keep rendered clips in this folder and reuse them.", HelpName = "DIR" };
var spectrogramsOption = new Option<bool>("--spectrograms") { Description = "Also draw a spectrogram of every cue (needs sox)." };
var timesOption = new Option<bool>("--times") { Description = "Print the render time of every score, one after another." };
var levelsOption = new Option<bool>("--levels") { Description = "Print the level of every track and drum line of every score on its own." };
var benchOption = new Option<string?>("--bench") { Description = "Render one score (a cue or a score file) twelve times and print each time.", HelpName = "CUE|PATH" };
var loudnessOption = new Option<bool>("--loudness") { Description = "Print the loudness of every cue against the play music, and when each is first heard." };

// Runs during parsing, so a mistyped cue is reported before anything is rendered or a folder
// created.
cueOption.Validators.Add(r =>
{
    var cue = r.GetValueOrDefault<string?>();
    if (cue is not null && !File.Exists(Path.Combine(folder, cue + ".json")))
        r.AddError($"There is no score named '{cue}' in {folder}.");
});
// Accepts what Bench can open: an existing file path, or the name of a cue in the sound folder.
benchOption.Validators.Add(r =>
{
    var cue = r.GetValueOrDefault<string?>();
    if (cue is not null && !File.Exists(cue) && !File.Exists(Path.Combine(folder, cue + ".json")))
        r.AddError($"--bench needs a cue of {folder} or a score file; '{cue}' is neither.");
});

var root = new RootCommand("The sound designer's bench: renders the scores of content/sounds to WAV files, or measures them.")
{
    outputArgument, cueOption, cacheOption, spectrogramsOption, timesOption, levelsOption, benchOption, loudnessOption,
};
root.Validators.Add(r =>
{
    // Counts the mode options found by the parser: "--times --bench BGM" gives 2 and is refused,
    // while 0 is allowed and means rendering.
    var modes = new[] { r.GetResult(timesOption), r.GetResult(levelsOption), r.GetResult(benchOption), r.GetResult(loudnessOption) }.Count(m => m is not null);
    if (modes > 1)
        r.AddError("Choose one of --times, --levels, --bench and --loudness.");
});
root.SetAction(result =>
{
    output = result.GetValue(outputArgument)!;
    only = result.GetValue(cueOption);
    cache = result.GetValue(cacheOption);
    spectrograms = result.GetValue(spectrogramsOption);
    // The order of the tests does not matter, as the validator has already refused combinations.
    if (result.GetValue(timesOption))
        Times();
    else if (result.GetValue(levelsOption))
        Levels();
    else if (result.GetValue(benchOption) is { } cue)
        Bench(cue);
    else if (result.GetValue(loudnessOption))
        LoudnessTable();
    else
        Render();
    return 0;
});
// When parsing or a validator reports errors, Invoke prints them and returns a non-zero exit code
// without running the action.
return root.Parse(args).Invoke();

void Render()
{
    Directory.CreateDirectory(output);
    var clock = Stopwatch.StartNew();
    // A single cue gets a dictionary of one entry, so the loop below serves both cases.
    IReadOnlyDictionary<string, AudioClip> clips = only is null
        ? SoundBank.Load(folder, cache)
        : new Dictionary<string, AudioClip> { [only] = SoundBank.LoadFile(Path.Combine(folder, only + ".json"), cache) };
    var first = clock.Elapsed;
    clock.Restart();
    // Loads the whole bank again to time a repeated load; the clips are discarded.
    if (only is null) SoundBank.Load(folder, cache);
    var second = clock.Elapsed;

    Console.WriteLine($"rendered {clips.Count} cues: first load {first.TotalMilliseconds:F0} ms, warm load {second.TotalMilliseconds:F0} ms");
    foreach (var clip in clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal))
    {
        // Peak is the largest absolute sample and rms the root of the mean square, summed as
        // double for precision. Samples 0.6 and -0.8 give a peak of 0.8 and an rms of about 0.707.
        var peak = clip.Samples.Max(MathF.Abs);
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Console.WriteLine($"  {clip.Name,-14} {clip.Duration,6:F2} s  peak {peak:F3}  rms {rms:F3}");

        var wav = Path.Combine(output, clip.Name + ".wav");
        WavWriter.Write(clip, wav);
        // Whether a cue loops is read from its score, which is parsed again here. Two passes in
        // one file make the seam audible.
        if (ScoreReader.Parse(File.ReadAllText(Path.Combine(folder, clip.Name + ".json")), clip.Name).Loop)
            WavWriter.Write(clip, Path.Combine(output, clip.Name + ".loop2.wav"), repeat: 2);
        // The WAV file must already be written, since sox reads it from disk.
        if (spectrograms)
            Sox(wav, "-n", "spectrogram", "-t", clip.Name, "-o", Path.Combine(output, clip.Name + ".png"));
    }
}

void Times()
{
    var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
    // Two rounds first, so that the times shown are of compiled code rather than of compiling it.
    for (var round = 0; round < 3; round++)
    {
        foreach (var file in files)
        {
            var watch = Stopwatch.StartNew();
            // No cache folder is passed, even when --cache was given, so the option does not
            // affect these times.
            SoundBank.LoadFile(file);
            if (round == 2) Console.WriteLine($"{Path.GetFileName(file),-18} {watch.Elapsed.TotalMilliseconds,7:F1} ms");
        }
    }
}

void Levels()
{
    foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
    {
        var json = File.ReadAllText(file);
        var score = ScoreReader.Parse(json, file);
        var lines = score.Tracks.Count + score.Drums.Count;
        // One index runs over the tracks and then the drum lines: with 3 tracks and 2 drum lines,
        // k = 4 selects Drums[1].
        for (var k = 0; k < lines; k++)
        {
            // Parsed anew for each line because the solo score is cut down below, while the full
            // score is still needed for counts and labels.
            var solo = ScoreReader.Parse(json, file);
            // The score's own peak and loop settings are cleared so that they do not shape the
            // measured solo. Nothing is written back to the file.
            solo.Peak = null;
            solo.Loop = false;
            if (k < solo.Tracks.Count)
            {
                solo.Tracks = [solo.Tracks[k]];
                solo.Drums = [];
            }
            else
            {
                solo.Drums = [solo.Drums[k - solo.Tracks.Count]];
                solo.Tracks = [];
            }
            var clip = Synthesizer.Render(solo, "solo");
            var rms = Math.Sqrt(clip.Samples.Average(x => (double)x * x));
            var label = k < score.Tracks.Count ? score.Tracks[k].Instrument : score.Drums[k - score.Tracks.Count].Kit;
            Console.WriteLine($"{Path.GetFileNameWithoutExtension(file),-14} {label,-10} rms {Decibels(rms),6:F1} dB  peak {Decibels(clip.Samples.Max(MathF.Abs)),6:F1} dB");
        }
    }
}

void Bench(string cue)
{
    // An existing file wins over a cue of the same name. Reading happens once, outside the timed
    // rounds, so disk access is not measured.
    var text = File.ReadAllText(File.Exists(cue) ? cue : Path.Combine(folder, cue + ".json"));
    for (var round = 0; round < 12; round++)
    {
        var watch = Stopwatch.StartNew();
        // Takes the score as text, so turning the text into a score is part of each round's time.
        Synthesizer.Render(text, cue);
        Console.WriteLine($"round {round}: {watch.Elapsed.TotalMilliseconds:F1} ms");
    }
}

void LoudnessTable()
{
    var clips = SoundBank.Load(folder, cache);
    // The clip named "BGM" is the reference for the comparison; without it the lookup throws.
    var music = Loudness.Lufs(clips["BGM"]);
    Console.WriteLine($"{"cue",-14} {"LUFS",7} {"vs BGM",7} {"onset",8}");
    // Quietest cue first.
    foreach (var clip in clips.Values.OrderBy(c => Loudness.Lufs(c)))
    {
        var lufs = Loudness.Lufs(clip);
        // The third column is the distance from the music: a cue at -14 LUFS against music at -16
        // shows +2.0, so positive means louder. The onset is multiplied by 1000 to print
        // milliseconds.
        Console.WriteLine($"{clip.Name,-14} {lufs,7:F1} {lufs - music,+7:+0.0;-0.0} {Loudness.Onset(clip) * 1000,6:F1} ms");
    }
}

// The small addend keeps silence finite: level 0 gives -180 dB instead of minus infinity, while 1
// stays at 0 dB and 0.5 at about -6 dB.
static double Decibels(double level) => 20 * Math.Log10(level + 1e-9);

static void Sox(params string[] arguments)
{
    try
    {
        // The arguments are passed as a list, so paths with spaces need no quoting. Waiting for
        // the exit keeps the spectrograms one at a time.
        using var process = Process.Start(new ProcessStartInfo("sox", arguments) { RedirectStandardError = true });
        process?.WaitForExit();
    }
    catch (System.ComponentModel.Win32Exception)
    {
        Console.Error.WriteLine("sox is not installed; skipping spectrograms");
    }
}
