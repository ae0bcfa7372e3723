/*
 * Turns the command-line arguments into a DesktopOptions record and hands it to the caller's
 * function, whose return value becomes the exit code. Build declares the options, attaches checks
 * that run during parsing, and sets an action that runs only when parsing found no errors. The
 * action can therefore read values without checking them again. Size text goes through
 * TryParseSize both in its check and in the action, so the two cannot disagree. Settings load on a
 * worker task that travels inside the options and may still be running when the function is
 * called.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using LunchLine.Game;

namespace LunchLine.Desktop;

/// <summary>The command line of the desktop host.</summary>
internal static class DesktopCommandLine
{
    /// <summary>Environment variable that switches the frame-time log on ("1").</summary>
    public const string FrameStatsVariable = "LUNCHLINE_FRAME_STATS";

    /// <summary>Builds the root command; <paramref name="run"/> gets the parsed options and returns the exit code.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        // The value options are nullable so that the action can tell one left out from one given:
        // no --seed yields null, which the host replaces with a tick count, while --seed 0 stays
        // 0.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved settings and the device id (default: the user's data folder).", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window's picture to FILE.", HelpName = "FILE" };
        var at = new Option<double?>("--at") { Description = "Seconds after start at which --screenshot is taken (default 2).", HelpName = "SECONDS" };
        var quitAfter = new Option<double?>("--quit-after") { Description = "Close the game after this many seconds.", HelpName = "SECONDS" };
        var locale = new Option<string?>("--locale") { Description = "Language of the texts (ko, en).", HelpName = "LOCALE" };
        var backend = new Option<string?>("--backend") { Description = "URL of a backend server (default: the embedded backend).", HelpName = "URL" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the splash.", HelpName = "NAME" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays the game like a person." };
        var gallery = new Option<bool>("--gallery") { Description = "Show the content gallery (pictures, skeletons, sounds, strings)." };
        var galleryPage = new Option<string?>("--gallery-page") { Description = "Open the gallery at a page: its number (1 is the first) or a word of its heading (pupil1, sounds); implies --gallery.", HelpName = "N|WORD" };
        var frameStats = new Option<bool>("--frame-stats") { Description = $"Log frame times every second (also {FrameStatsVariable}=1)." };
        var fastForward = new Option<bool>("--fast-forward") { Description = "Run in fixed 1/60 s steps as fast as the window draws them; --at and --quit-after count game seconds." };
        var ads = new Option<string?>("--ads") { Description = "Advertisements: off, fail (every load fails) or fill (every load filled); default as the settings' fill rate.", HelpName = "off|fail|fill" };
        // Any other word is a parse error, so the switch in the action reaches its Normal branch
        // only when --ads is left out.
        ads.AcceptOnlyFromAmong("off", "fail", "fill");
        var size = new Option<string?>("--size") { Description = "Initial window size, WIDTHxHEIGHT (default 540x960).", HelpName = "WxH" };

        galleryPage.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            // Only text that parses as an integer is held to the minimum: 0 and -3 are refused, 1
            // passes, and pupil1 passes because it is a word, not a number.
            if (v is null || v.Trim().Length == 0 || (int.TryParse(v, out var n) && n < 1))
                r.AddError("--gallery-page must be a page number from 1 or a word of a page heading.");
        });
        NonNegative(at);
        NonNegative(quitAfter);
        at.Validators.Add(r =>
        {
            // The command's result holds an entry for --screenshot only if it was given, so this
            // check works whichever of the two options comes first.
            if (r.Parent is CommandResult c && c.GetResult(screenshot) is null)
                r.AddError("--at needs --screenshot.");
        });
        size.Validators.Add(r =>
        {
            if (!TryParseSize(r.GetValueOrDefault<string?>(), out _, out _))
                r.AddError("--size must look like 540x960, from 90x160 up to 8192x8192.");
        });
        backend.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && !(Uri.TryCreate(v, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"))
                r.AddError("--backend must be an http:// or https:// URL.");
        });

        // An option is recognised only if it is listed here; declaring it above is not enough.
        var root = new RootCommand("LunchLine: a school-cafeteria serving game.")
        {
            dataDir, seed, screenshot, at, quitAfter, locale, backend, scene, autoplay, gallery, galleryPage, frameStats, size, fastForward, ads,
        };
        root.SetAction(result =>
        {
            // The result can be ignored: a malformed size has already stopped the parse, and a
            // missing one gives 540x960.
            TryParseSize(result.GetValue(size), out var w, out var h);
            // Read on a worker: the first frame does not need them, and the configuration binder takes tens of milliseconds.
            var backendUrl = result.GetValue(backend);
            // An exception in the load stays in the task and surfaces when the host asks for its
            // result, not here.
            var settings = Task.Run(() => DesktopSettings.Load(backendUrl));
            // Both paths are made absolute against the current folder now, so a later change of
            // folder cannot move them. Defaults are filled in here with ??, and --gallery-page
            // alone also turns the gallery on.
            var options = new DesktopOptions
            {
                DataDir = Path.GetFullPath(result.GetValue(dataDir) ?? DesktopOptions.DefaultDataDir()),
                ScreenshotFile = result.GetValue(screenshot) is { } file ? Path.GetFullPath(file) : null,
                ScreenshotAt = result.GetValue(at) ?? 2,
                QuitAfter = result.GetValue(quitAfter),
                FastForward = result.GetValue(fastForward),
                FrameStats = result.GetValue(frameStats) || Environment.GetEnvironmentVariable(FrameStatsVariable) == "1",
                Settings = settings,
                WindowWidth = w,
                WindowHeight = h,
                App = new AppOptions
                {
                    Seed = result.GetValue(seed),
                    Locale = result.GetValue(locale),
                    Scene = result.GetValue(scene),
                    Autoplay = result.GetValue(autoplay),
                    Ads = result.GetValue(ads) switch { "off" => AdsMode.Off, "fail" => AdsMode.Fail, "fill" => AdsMode.Fill, _ => AdsMode.Normal },
                    Gallery = result.GetValue(gallery) || result.GetValue(galleryPage) is not null,
                    GalleryPage = result.GetValue(galleryPage),
                },
            };
            return run(options);
        });
        return root;
    }

    /// <summary>
    /// Checks the raw text in the invariant culture, so 2.5 uses a point on every machine. NaN
    /// parses as a number and is not less than zero, hence its own test.
    /// </summary>
    private static void NonNegative(Option<double?> option) =>
        option.Validators.Add(r =>
        {
            // The parser runs validators even on a value it could not convert, and reading that value throws.
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
                r.AddError($"{option.Name} needs a number of seconds, such as 2.5 (got '{text}').");
            else if (seconds < 0 || double.IsNaN(seconds))
                r.AddError($"{option.Name} must be zero or more seconds.");
        });

    /// <summary>
    /// Returns true for null (option left out) or for two plain whole numbers in range, split by x
    /// or X: 540x960 gives 540 and 960, while 80x160 fails because the width is under 90. After
    /// false the out values are not usable, as they may hold 0 or an out-of-range number.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = 540;
        height = 960;
        if (text is null)
            return true;
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail, as does a number too
        // large for an int. The part count is tested first, which keeps the indexing in bounds.
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width is >= 90 and <= 8192 && height is >= 160 and <= 8192;
    }
}
