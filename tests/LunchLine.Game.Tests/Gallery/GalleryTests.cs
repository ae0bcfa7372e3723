/*
 * Checks the gallery, a book of pages showing the game's pictures, skeletons, sounds and strings,
 * and the making of sounds from score files. GalleryRun starts the app in gallery mode on a
 * headless host; a test opens a page, steps a frame and reads the components on it. Expected
 * pictures, skeletons and cues come from listing the content folder, so a new file without a page
 * fails. SynthesizedSoundsTests works on scores it writes to a temporary folder instead.
 * CapturingLogs collects warnings and errors for both, so a test can demand a silent run or one
 * certain line.
 */
using System.Collections.Concurrent;
using LunchLine.Game.Foundation;
using LunchLine.Game.Gallery;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Audio.Synth;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Tests.Gallery;

public sealed class GalleryTests
{
    private static readonly string Content = ContentRoot.Find();

    /// <summary>The gallery as the desktop opens it, with every warning and error of the run kept.</summary>
    private sealed class GalleryRun
    {
        /// <summary>
        /// Logs has its value before this body runs, since property initializers come first, so the
        /// host can be given it here. The one step lets the app build the book before it is looked
        /// up.
        /// </summary>
        public GalleryRun(string? startPage = null)
        {
            Host = new HeadlessHost(HeadlessHost.DefaultOptions() with { Logs = Logs });
            new LunchLineApp(Host.Engine, new AppOptions { Gallery = true, GalleryPage = startPage }).Start();
            Host.Step();
            Book = Host.Engine.FindObjectOfType<GalleryBook>() ?? throw new InvalidOperationException("no gallery");
        }

        public CapturingLogs Logs { get; } = new();

        public HeadlessHost Host { get; }

        public GalleryBook Book { get; }

        /// <summary>
        /// Gives -1 when no page has the title.
        /// </summary>
        public int PageOf(string title) => Book.Pages.ToList().FindIndex(p => p.Title == title);

        /// <summary>
        /// Steps one frame after turning the page, so that its content is up before it is searched.
        /// A page without the component fails with its number and the type, not with a null
        /// reference later on.
        /// </summary>
        public T Open<T>(int page) where T : Component
        {
            Book.ShowPage(page);
            Host.Step();
            return Book.Content!.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"page {page} has no {typeof(T).Name}");
        }
    }

    /// <summary>
    /// Names are relative to the folder, use forward slashes on every system and lose only their
    /// last extension, so that they can be compared with the names the game uses:
    /// skeletons/pupil0.json gives "pupil0".
    /// </summary>
    private static IEnumerable<string> Files(string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(Content, folder), pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(Content, folder), f).Replace('\\', '/'))
            .Select(f => f[..f.LastIndexOf('.')]);

    /// <summary>
    /// One test case per skeleton file, sorted so that the order does not depend on the file
    /// system.
    /// </summary>
    public static TheoryData<string> SkeletonFiles() => [.. Files("skeletons", "*.json").Order(StringComparer.Ordinal)];

    [Fact]
    public void Picture_pages_show_every_picture_file_once_under_its_folder_and_skeleton_pages_every_skeleton_file()
    {
        var run = new GalleryRun();
        var shown = new List<string>();
        for (var i = 0; i < run.Book.Pages.Count; i++)
        {
            var page = run.Book.Pages[i];
            if (page.Section != GallerySection.Pictures)
                continue;
            run.Book.ShowPage(i);
            run.Host.Step();
            var thumbs = run.Book.Content!.GetComponentsInChildren<Image>().Where(img => img.GameObject.Name.StartsWith("Thumb", StringComparison.Ordinal)).ToList();
            // The lower bound of 1 rules out an empty picture page.
            Assert.InRange(thumbs.Count, 1, GalleryScene.PicturesPerPage);
            foreach (var thumb in thumbs)
            {
                Assert.NotNull(thumb.Picture);
                var folder = thumb.Picture!.Path[..thumb.Picture.Path.LastIndexOf('/')];
                Assert.Contains(folder, page.Folders);
                // The title must hold the last part of the folder: for a folder "a/b" that is "b".
                Assert.Contains(folder[(folder.LastIndexOf('/') + 1)..], page.Title, StringComparison.Ordinal);
                // Thumbnail and label are paired by the number at the end of their names: Thumb3
                // belongs to Path3.
                var label = run.Book.Content.Find("Path" + thumb.GameObject.Name["Thumb".Length..])!.GetComponent<Label>()!;
                Assert.Equal(thumb.Picture.Path, label.Text);
                shown.Add(thumb.Picture.Path);
            }
        }
        // The two sorted lists must match entry by entry, so a picture that is missing, shown
        // twice or not on disk fails.
        Assert.Equal(Files("art", "*.svg").Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));

        // A tap on a thumbnail shows that picture large; Escape closes the close-up, not the page.
        run.Book.ShowPage(0);
        run.Host.Step();
        var first = run.Book.Content!.Find("Thumb0")!.GetComponent<Image>()!.Picture!;
        // The tap goes to the backdrop with the thumbnail's number, and the close-up must show
        // that thumbnail's picture object.
        Assert.True(run.Host.Tap("Canvas/Stage/Page/Content/Backdrop0"));
        var closeUp = run.Book.Content.GetComponentInChildren<GalleryCloseUp>();
        Assert.NotNull(closeUp);
        Assert.Same(first, closeUp!.GameObject.Find("Picture")!.GetComponent<Image>()!.Picture);
        run.Host.PressKey(Key.Escape);
        run.Host.Step();
        Assert.Null(run.Book.Content.GetComponentInChildren<GalleryCloseUp>());
        // A tap anywhere on the close-up closes it and opens nothing under it.
        Assert.True(run.Host.Tap("Canvas/Stage/Page/Content/Backdrop5"));
        Assert.True(run.Host.Tap("Canvas/Stage/Page/Content/CloseUp/BackdropPaper"));
        run.Host.Step();
        Assert.Null(run.Book.Content.GetComponentInChildren<GalleryCloseUp>());
        // Still on the first page: neither Escape nor the taps turned it.
        Assert.Equal(0, run.Book.PageIndex);
        Assert.Equal(shown.Count, shown.Distinct().Count());

        var skeletonPages = run.Book.Pages.Where(p => p.Section == GallerySection.Skeletons).Select(p => p.Title);
        Assert.Equal(Files("skeletons", "*.json").Select(n => "skeletons/" + n).Order(StringComparer.Ordinal), skeletonPages.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(SkeletonFiles))]
    public void Every_animation_of_a_skeleton_plays_through_with_its_events_and_nothing_logged(string skeleton)
    {
        var run = new GalleryRun();
        var player = run.Open<GallerySkeletonPlayer>(run.PageOf("skeletons/" + skeleton));
        var data = run.Host.Engine.Skeletons().Get(skeleton)!;
        Assert.NotEmpty(data.AnimationNames);
        // The time for one full round: each animation's duration plus 0.1 seconds, times the
        // passes the player gives each.
        var longest = data.AnimationNames.Sum(a => data.FindAnimation(a)!.Duration + 0.1f) * player.PassesEach;

        // Turns the seconds into frames at 60 a second and adds 120 as a margin. One animation of
        // 0.9 seconds with 2 passes gives about 2 seconds, so a limit of about 240 frames.
        Assert.True(run.Host.RunUntil(() => player.Rounds >= 1, (int)(longest * 60f) + 120), $"{skeleton} did not play every animation: {string.Join(", ", player.Played)}");

        Assert.Equal(data.AnimationNames.Order(StringComparer.Ordinal), player.Played.Order(StringComparer.Ordinal));
        var expectedEvents = data.AnimationNames.SelectMany(a => data.FindAnimation(a)!.Events.Select(e => a + ":" + e.Name)).Distinct();
        // Works one way: every event in the data must have fired at least once, while how often it
        // fired is not checked. Events are named with their animation, so the same event in two
        // animations counts separately.
        Assert.Empty(expectedEvents.Except(player.FiredEvents));
        // Every picture of the figure exists.
        Assert.All(run.Host.Engine.Skeletons().GetPictures(data).Select((p, i) => (p, i)), x => Assert.True(x.p is not null, $"attachment {data.Attachments[x.i].Name}: no picture {data.Attachments[x.i].Image}"));
        Assert.Empty(run.Logs.Entries);
    }

    [Fact]
    public void Every_cue_button_plays_its_cue_and_play_all_goes_through_every_cue_in_turn()
    {
        var run = new GalleryRun();
        var board = run.Open<GallerySoundBoard>(run.Book.Pages.ToList().FindIndex(p => p.Section == GallerySection.Sounds));
        var cues = Files("sounds", "*.json").ToList();
        // The board must have one button per score file, with none left out and none without a
        // file.
        Assert.Equal(cues.Order(StringComparer.Ordinal), board.Cues.Select(c => c.Name).Order(StringComparer.Ordinal));

        foreach (var cue in board.Cues)
        {
            // Clears the record before each tap, so the single play found below belongs to this
            // cue.
            run.Host.Audio.Clear();
            Assert.True(run.Host.Tap($"Canvas/Stage/Page/Content/Cue_{cue.Name}"), cue.Name);
            var play = Assert.Single(run.Host.Audio.Plays);
            Assert.Equal(cue.Name, play.Clip);
            Assert.Equal(cue.IsBackground, play.Loop);
        }
        // This list is fixed by hand and in the board's order: a new background tune has to be
        // added here.
        Assert.Equal(["BGM", "End2", "TitleBGM", "UpgradeBGM"], board.Cues.Where(c => c.IsBackground).Select(c => c.Name));

        run.Host.Audio.Clear();
        Assert.True(run.Host.Tap("Canvas/Stage/Page/Content/PlayAll"));
        // Allows 60 * 60 frames, one minute of engine time, for the whole board.
        Assert.True(run.Host.RunUntil(() => !board.IsPlayingAll, 60 * 60));
        Assert.Equal(board.Cues.Select(c => c.Name), run.Host.Audio.PlayedClips);
        // Each tune is stopped before the next cue starts.
        var events = run.Host.Audio.Events;
        foreach (var cue in board.Cues.Where(c => c.IsBackground))
        {
            // Looks for the tune's start, the next play of anything, and the next stop on the
            // tune's own channel.
            var start = events.ToList().FindIndex(e => e.Kind == AudioEventKind.Play && e.Clip == cue.Name);
            var nextPlay = events.ToList().FindIndex(start + 1, e => e.Kind == AudioEventKind.Play);
            var stop = events.ToList().FindIndex(start + 1, e => e.Kind == AudioEventKind.Stop && e.Channel == events[start].Channel);
            // The stop has to lie between the tune's start and the next play. A tune that is last
            // has no next play, so its upper bound is open; a stop that never came is -1 and falls
            // below the range.
            Assert.InRange(stop, start + 1, nextPlay < 0 ? int.MaxValue : nextPlay);
        }
        Assert.Empty(run.Logs.Entries);

        // Leaving the page silences it.
        run.Host.Tap("Canvas/Stage/Page/Content/Cue_BGM");
        run.Host.PressKey(Key.Right);
        // Turning the page must leave a stop as the last audio event, or the tune would play on
        // over the next page.
        Assert.Equal(AudioEventKind.Stop, run.Host.Audio.Events[^1].Kind);
    }

    [Fact]
    public void Paging_by_keys_and_buttons_reaches_the_last_page_and_comes_back()
    {
        var run = new GalleryRun();
        var count = run.Book.Pages.Count;
        var label = run.Host.Engine.Find("Canvas/Stage/PageNumber")!.GetComponent<Label>()!;
        Assert.Equal(0, run.Book.PageIndex);

        // From the first page it takes count - 1 presses to reach the last; alternating the keys
        // tests both on the way.
        for (var i = 1; i < count; i++)
            run.Host.PressKey(i % 2 == 0 ? Key.Right : Key.PageDown);
        Assert.Equal(count - 1, run.Book.PageIndex);
        Assert.Equal($"{count} / {count}", label.Text);
        Assert.Equal(GallerySection.Strings, run.Book.CurrentPage!.Section);
        // The book wraps around: next on the last page leads to the first, and previous on the
        // first leads back to the last.
        Assert.True(run.Host.Tap("Canvas/Stage/Next"));
        Assert.Equal(0, run.Book.PageIndex);
        Assert.True(run.Host.Tap("Canvas/Stage/Previous"));
        Assert.Equal(count - 1, run.Book.PageIndex);
        for (var i = 1; i < count; i++)
            run.Host.PressKey(i % 2 == 0 ? Key.Left : Key.PageUp);
        Assert.Equal(0, run.Book.PageIndex);
        Assert.Equal($"1 / {count}", label.Text);

        // The order is chosen so that each key leads to another part than the one being shown; a
        // key that did nothing would fail.
        foreach (var (key, section) in new[] { (Key.D3, GallerySection.Sounds), (Key.D2, GallerySection.Skeletons), (Key.D4, GallerySection.Strings), (Key.D1, GallerySection.Pictures) })
        {
            run.Host.PressKey(key);
            Assert.Equal(section, run.Book.CurrentPage!.Section);
            Assert.True(run.Book.PageIndex == 0 || run.Book.Pages[run.Book.PageIndex - 1].Section != section, "a number key opens the first page of its part");
        }
        Assert.True(run.Host.Tap("Canvas/Stage/Tab3"));
        Assert.Equal(GallerySection.Sounds, run.Book.CurrentPage!.Section);
        run.Host.PressKey(Key.End);
        Assert.Equal(count - 1, run.Book.PageIndex);
        run.Host.PressKey(Key.Home);
        Assert.Equal(0, run.Book.PageIndex);
        // A start page can be a page number counted from 1, so "6" is Pages[5], or a name, which
        // may leave out the folder or differ in case. A number past the end gives the last page
        // and an unknown name the first.
        foreach (var (start, title) in new[] { ("6", run.Book.Pages[5].Title), ("pupil1", "skeletons/pupil1"), ("SOUNDS", run.Book.Pages[^2].Title), ("9999", run.Book.Pages[^1].Title), ("no-such-page", run.Book.Pages[0].Title) })
            Assert.Equal(title, new GalleryRun(start).Book.CurrentPage!.Title);
        Assert.Empty(run.Logs.Entries);
    }

    [Fact]
    public void The_string_page_lists_both_tables_in_a_recycled_list()
    {
        var run = new GalleryRun();
        // The strings are on the last page of the book.
        var list = run.Open<GalleryStringList>(run.Book.Pages.Count - 1);
        Assert.NotEmpty(list.Strings);
        // Only a missing text fails here; an empty one passes.
        Assert.All(list.Strings, s => Assert.False(s.Ko is null || s.En is null, $"'{s.Key}' misses a text"));
        list.View.JumpToDataIndex(list.Strings.Count - 1);
        run.Host.Step();
        // After the jump the last visible row must show the last string, which proves that a
        // reused row gets its new text.
        var last = (GalleryStringRow)list.View.ActiveCellViews[^1];
        Assert.Equal(list.Strings[^1].En, last.En.Text);
        // The count covers all rows made so far, the jump included, so it stays small only if rows
        // are reused.
        Assert.InRange(list.View.CreatedCellViewCount, 1, 20);
    }

    [Fact]
    public void The_default_resources_serve_a_clip_for_every_cue_of_the_sound_table()
    {
        var host = new HeadlessHost();
        var table = new SoundContainer(host.Engine.Services.Resources);
        Assert.All(SoundCues.All, cue => Assert.True(table.TryGetClip(cue, out _), cue));
        Assert.Equal(SoundCues.All, table.audios.Keys);
        // Each clip must hold samples and carry the name it is filed under.
        Assert.All(table.audios, kv => Assert.True(kv.Value.Samples.Length > 0 && kv.Value.Name == kv.Key, kv.Key));
        // Each set of resources has clip objects of its own over the same samples (a host keeps its buffer on the clip).
        var other = new HeadlessHost().Engine.Services.Resources.LoadClip("Bell")!;
        Assert.NotSame(table.audios["Bell"], other);
        Assert.Same(table.audios["Bell"].Samples, other.Samples);
    }
}

/// <summary>
/// Each test gets a content folder of its own, since xUnit makes a new instance per test, and
/// Dispose removes it with all scores in it.
/// </summary>
public sealed class SynthesizedSoundsTests : IDisposable
{
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("lunchline-sounds-");

    public void Dispose() => _content.Delete(recursive: true);

    [Fact]
    public void A_broken_score_gives_no_clip_while_the_others_play_and_the_fault_is_reported()
    {
        var sounds = Directory.CreateDirectory(Path.Combine(_content.FullName, "sounds")).FullName;
        File.WriteAllText(Path.Combine(sounds, "Pop.json"),
            """{ "tempo": 60, "instruments": { "p": { "wave": "sine", "envelope": { "attack": 0.001, "decay": 0.05, "sustain": 0, "release": 0.01 } } }, "tracks": [ { "instrument": "p", "sequence": "A5/0.06" } ] }""");
        // The track names an instrument that the score does not define.
        File.WriteAllText(Path.Combine(sounds, "Broken.json"), """{ "tempo": 60, "tracks": [ { "instrument": "missing", "sequence": "H9" } ] }""");

        var resources = ContentResources.WithSynthesizedSounds(_content.FullName);
        Assert.Null(resources.LoadClip("Broken"));
        // A cue without a file gives null just as a broken one does; only the broken one counts as
        // a fault below.
        Assert.Null(resources.LoadClip("NoSuchCue"));
        var pop = resources.LoadClip("Pop");
        Assert.NotNull(pop);
        // One sample above 0.01 is enough to show that the clip is not silence.
        Assert.Contains(pop!.Samples, x => MathF.Abs(x) > 0.01f);
        var all = SynthesizedSounds.ForContent(_content.FullName).AllRendered();
        // GetResult throws the task's own exception and not an AggregateException around it, so
        // its type can be checked directly.
        var fault = Assert.ThrowsAny<Exception>(() => all.GetAwaiter().GetResult());
        Assert.IsType<SoundScoreException>(fault);
        Assert.StartsWith("Broken.json", fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The number goes to Start alone; the outcome has to be the same for each.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task The_first_cues_are_made_alone_and_the_others_only_once_started_or_asked_for(int? atATime)
    {
        string[] cues = ["Sting", "Tune", "Click", "Pop", "Chime"];
        foreach (var cue in cues)
            WriteScore(cue, Pop);
        var sounds = SynthesizedSounds.ForContent(_content.FullName).StartFirst(["Sting", "Tune", "NoSuchCue"]);

        // A name without a score must not hold up the wait: the result is true although NoSuchCue
        // can never be made.
        Assert.True(sounds.WaitFor(["Sting", "Tune", "NoSuchCue"], TimeSpan.FromSeconds(30)));
        // The last three scores are on disk but nobody has asked for them yet, so they must not be
        // ready.
        Assert.Equal([true, true, false, false, false], cues.Select(sounds.IsReady));

        // Asked for before the rest is started: made on the spot, its neighbours stay unmade.
        var click = new ContentResources(_content.FullName, sounds.ClipSource(startAll: false)).LoadClip("Click");
        Assert.Contains(click!.Samples, x => MathF.Abs(x) > 0.01f);
        Assert.Equal([true, false, false], cues[2..].Select(sounds.IsReady));

        sounds.Start(atATime);
        // The time limit turns a render that hangs into a failed test.
        await sounds.AllRendered().WaitAsync(TimeSpan.FromSeconds(30));
        // Asking twice must give the same sample array, so a cue is not made anew for each
        // request.
        Assert.All(cues, cue => Assert.Same(sounds.Clip(cue)!.Samples, sounds.Clip(cue)!.Samples));
    }

    [Fact]
    public async Task A_broken_score_is_logged_once_naming_its_file_and_stays_silent()
    {
        WriteScore("Pop", Pop);
        WriteScore("Broken", """{ "tempo": 60, "tracks": [ { "instrument": "missing", "sequence": "H9" } ] }""");
        var logs = new CapturingLogs();
        // The logger is set before Start, so it is in place when the first render fails.
        var sounds = SynthesizedSounds.ForContent(_content.FullName).LogTo(logs.CreateLogger("Sounds")).Start(2);
        var source = sounds.ClipSource(startAll: false);

        Assert.Null(source("Broken"));
        // The second request must neither throw nor log again; the single entry below depends on
        // it.
        Assert.Null(source("Broken"));
        Assert.NotNull(source("Pop"));
        await Assert.ThrowsAsync<SoundScoreException>(() => sounds.AllRendered().WaitAsync(TimeSpan.FromSeconds(30)));
        // The line is written by a continuation of the failed render.
        SpinWait.SpinUntil(() => !logs.Entries.IsEmpty, TimeSpan.FromSeconds(10));
        var entry = Assert.Single(logs.Entries);
        // The first part comes from CapturingLogs, as level, category and colon; the file name
        // then appears twice, in the logged line and at the start of the exception's own message.
        Assert.StartsWith("Error Sounds: Sound Broken.json cannot be made: Broken.json", entry, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_sounds_folder_is_logged_and_every_cue_is_silent()
    {
        var logs = new CapturingLogs();
        var sounds = SynthesizedSounds.ForContent(_content.FullName).LogTo(logs.CreateLogger("Sounds")).StartFirst(["Splash"]);

        // With no folder there is nothing to make, so the wait must succeed without any time to
        // spend.
        Assert.True(sounds.WaitFor(["Splash"], TimeSpan.Zero));
        Assert.Null(sounds.ClipSource()("Splash"));
        // One entry in all: neither the wait nor the request for a clip adds a second warning.
        Assert.Contains("Warning Sounds: No sounds folder", Assert.Single(logs.Entries), StringComparison.Ordinal);
    }

    /// <summary>
    /// A small valid score: its track uses the instrument that it defines itself.
    /// </summary>
    private const string Pop =
        """{ "tempo": 60, "instruments": { "p": { "wave": "sine", "envelope": { "attack": 0.001, "decay": 0.05, "sustain": 0, "release": 0.01 } } }, "tracks": [ { "instrument": "p", "sequence": "A5/0.06" } ] }""";

    /// <summary>
    /// Creates the sounds folder when needed and leaves an existing one as it is. A test that never
    /// calls this has no such folder, which the missing-folder test relies on.
    /// </summary>
    private void WriteScore(string cue, string score)
    {
        var sounds = Directory.CreateDirectory(Path.Combine(_content.FullName, "sounds")).FullName;
        File.WriteAllText(Path.Combine(sounds, cue + ".json"), score);
    }
}

/// <summary>Keeps every warning and error logged during a run.</summary>
internal sealed class CapturingLogs : ILoggerFactory
{
    /// <summary>
    /// A concurrent queue, because renders can log from other threads while the test reads.
    /// </summary>
    public ConcurrentQueue<string> Entries { get; } = new();

    /// <summary>
    /// Loggers of all categories write to the one queue; the category is kept in the text of the
    /// entry.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Extra providers are ignored, so entries go to the queue alone.
    /// </summary>
    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(CapturingLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level is checked again here because a caller may log without asking IsEnabled
            // first. The exception appears in the entry only as far as the formatter puts it
            // there.
            if (IsEnabled(logLevel))
                owner.Entries.Enqueue($"{logLevel} {category}: {formatter(state, exception)}");
        }
    }
}
