/*
 * Checks the plan file that carries, from one start to the next, which scene followed which and
 * what pictures each scene loaded. Run plays one start: it loads the plan, notes scenes and
 * pictures, and saves it. After then loads the file afresh and asks for the pictures of the scene
 * that came next, so a test sees only what reached the disk.
 */
using LunchLine.Desktop;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.EndToEnd.Tests.Desktop;

/// <summary>What the desktop remembers between starts about the pictures each scene needs.</summary>
public sealed class ScenePicturePlanTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lunchline-plan-").FullName;

    private string File => Path.Combine(_dir, ScenePicturePlan.FileName);

    // One run of the game: the scenes in turn, each loading its pictures.
    private void Run(params (string Scene, string[] Pictures)[] scenes)
    {
        // Loading first is what lets runs add up: saving a new, empty plan would drop what earlier
        // runs had noted.
        var plan = ScenePicturePlan.Load(File, NullLogger.Instance);
        // The first scene of a run has no predecessor, which is passed on as an empty name.
        var previous = "";
        foreach (var (scene, pictures) in scenes)
        {
            plan.NoteNext(previous, scene);
            foreach (var picture in pictures)
                plan.NotePicture(scene, picture);
            previous = scene;
        }
        plan.Save(File, NullLogger.Instance);
    }

    private IReadOnlyCollection<string> After(string scene) => ScenePicturePlan.Load(File, NullLogger.Instance).PicturesAfter(scene);

    [Fact]
    public void The_next_start_knows_the_pictures_of_the_scene_that_followed_each_scene()
    {
        // No file exists yet, and that must read as an empty plan.
        Assert.Empty(After("Splash"));

        Run(("Splash", ["Sprites/Splash/00"]), ("Title", ["ui/title/bg", "ui/title/logo"]), ("MainGame", ["game/bg/cafeteria"]));

        Assert.Equal(["ui/title/bg", "ui/title/logo"], After("Splash").Order());
        Assert.Equal(["game/bg/cafeteria"], After("Title"));
        Assert.Empty(After("MainGame"));
    }

    [Fact]
    public void Later_runs_add_to_what_a_scene_needs_and_follow_the_latest_order()
    {
        Run(("Splash", []), ("Title", ["ui/title/bg"]));
        // A run cut short in a scene sees only part of it; what an earlier run saw stays.
        Run(("Splash", []), ("Title", ["ui/title/logo"]), ("MainGame", ["game/bg/cafeteria"]));
        Assert.Equal(["ui/title/bg", "ui/title/logo"], After("Splash").Order());

        // Splash now leads to MainGame instead of Title, so the answer switches to MainGame's
        // pictures, including the one noted in the run before.
        Run(("Splash", []), ("MainGame", ["game/hud/time_frame"]));
        Assert.Equal(["game/bg/cafeteria", "game/hud/time_frame"], After("Splash").Order());
    }

    [Theory]
    [InlineData("")]
    [InlineData("\u0000\u00ff garbage without tabs\n\t\n>\tTitle\n")]
    [InlineData(">Splash\tTitle\nTitle\tui/title/bg\nbroken line\n\t\nTitle\t\n")]
    public void A_missing_or_damaged_file_gives_what_can_be_read_and_no_error(string content)
    {
        // Needs the full name because the File property of this class hides System.IO.File.
        System.IO.File.WriteAllText(File, content);

        var after = After("Splash");

        // Only the last case holds usable lines: one links Splash to Title and one gives Title its
        // picture, while the broken lines around them are skipped.
        Assert.Equal(content.Contains("ui/title/bg", StringComparison.Ordinal) ? ["ui/title/bg"] : [], after);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
