using System.Numerics;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>The splash scene: a warm background, the frame image and the <see cref="Splash"/> sequence.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>Cue of the splash sound; the scene is silent when the resources have no such clip.</summary>
    public const string SoundCue = "Splash";

    // Matches the cream of the frames' sunburst, so the round logo sits on one calm colour.
    private static readonly Color Background = Color.FromHex("FFEBC8");

    // The sequence scales the image to 0.2; at that scale this rectangle is 900 units, most of the
    // 1080-unit width, and the frames are square.
    private static readonly Vector2 ImageSize = new(4500f, 4500f);

    public static void Build(Scene scene)
    {
        var canvas = new GameObject("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        var background = new GameObject("Background", canvas);
        background.AddComponent<Image>().Color = Background;
        background.RectTransform!.Stretch();

        var imageObject = new GameObject("SplashImage", canvas);
        var image = imageObject.AddComponent<Image>();
        image.Enabled = false;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        imageObject.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), ImageSize, new Vector2(0f, 60f));

        var splash = new GameObject("Splash", scene).AddComponent<Splash>();
        splash.SplashImage = image;
        splash.SplashAudio = new AudioChannel(scene.Engine.Services.Audio, "splash")
        {
            Clip = scene.Engine.Services.Resources.LoadClip(SoundCue),
        };
    }
}
