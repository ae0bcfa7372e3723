using System.Collections;
using System.Globalization;
using System.Numerics;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Presentation;

/// <summary>
/// The first thing the player sees: a 42-frame animation at 30 frames per second with its sound,
/// then the title scene.
/// </summary>
public sealed class Splash : Component
{
    /// <summary>Resource path of the frames, followed by the frame number in two digits.</summary>
    public const string FramePath = "Sprites/Splash/";

    public const int FrameCount = 42;

    /// <summary>Seconds each frame stays up.</summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>Seconds between becoming active and the sound and first frame.</summary>
    public const float StartDelay = 0.1f;

    public const string NextScene = "Title";

    // Summing frame times in float leaves residues of about 1e-8 s; without this slack such a residue
    // would hold a frame for one whole extra host frame.
    private const float Slack = 1e-5f;

    /// <summary>The image that shows the frames; set with the scene.</summary>
    public Image? SplashImage;

    /// <summary>The splash sound; set with the scene (its clip may be absent: then it is silent).</summary>
    public AudioChannel? SplashAudio;

    protected override void OnShow()
    {
        StopAllRoutines();
        StartRoutine(RunSplash());
    }

    public IEnumerator RunSplash()
    {
        var image = SplashImage ?? throw new InvalidOperationException("The splash has no SplashImage.");
        image.GameObject.LocalScale = new Vector2(0.2f, 0.2f);
        var frames = LoadFrames();

        // Each wait counts down by the frame time and carries its overshoot into the next wait, so the
        // frames stay on a 1/30 s grid whatever the host's frame rate.
        var remaining = StartDelay;
        while ((remaining -= Engine.Time.DeltaTime) > Slack)
            yield return null;
        SplashAudio?.Play();

        for (var i = 0; i < frames.Length; i++)
        {
            // A missing frame shows nothing rather than the image's plain white square.
            image.Picture = frames[i];
            image.Enabled = frames[i] is not null;
            remaining += FrameTime;
            do
                yield return null;
            while ((remaining -= Engine.Time.DeltaTime) > Slack);
        }
        OnSplashDone();
    }

    /// <summary>Loads the title scene directly; that ends the splash scene and this sequence.</summary>
    public void OnSplashDone() => Engine.Scenes.Load(NextScene);

    /// <summary>Quits the app (target of a button).</summary>
    public void ExitGame() => Engine.Services.App.Quit();

    private Picture?[] LoadFrames()
    {
        var frames = new Picture?[FrameCount];
        var missing = 0;
        for (var i = 0; i < FrameCount; i++)
        {
            frames[i] = Engine.Services.Resources.LoadPicture(FramePath + i.ToString("00", CultureInfo.InvariantCulture));
            if (frames[i] is null)
                missing++;
        }
        if (missing > 0)
            Engine.Log(nameof(Splash)).LogWarning("{Missing} of the {Count} splash frames are missing under {Path}", missing, FrameCount, FramePath);
        return frames;
    }
}
