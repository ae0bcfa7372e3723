using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>
/// The title scene: for now the game's logo and name on a warm background, and a start button into the game
/// scene so that a run from the splash can be played until the title menus and sign-in exist.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    public const string BackgroundPicture = "ui/title/background";

    public const string LogoPicture = "ui/title/logo";

    public const string StartPicture = "ui/title/btn_start";

    /// <summary>Path of the start button below the scene's root.</summary>
    public const string StartButtonPath = "Canvas/Start";

    private static readonly Color Background = Color.FromHex("FFD59A");
    private static readonly Color Band = Color.FromHex("FFF1D9");
    private static readonly Color Ink = Color.FromHex("4A3328");
    private static readonly Color Accent = Color.FromHex("E0672E");

    public static void Build(Scene scene)
    {
        var canvas = new GameObject("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        var resources = scene.Engine.Services.Resources;
        var background = new GameObject("Background", canvas);
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Picture = resources.LoadPicture(BackgroundPicture);
        if (backgroundImage.Picture is null)
            backgroundImage.Color = Background;
        background.RectTransform!.Stretch();

        var logo = resources.LoadPicture(LogoPicture);
        if (logo is not null)
        {
            var logoObject = new GameObject("Logo", canvas);
            var image = logoObject.AddComponent<Image>();
            image.Picture = logo;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            logoObject.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(900f, 900f), new Vector2(0f, 360f));
        }
        else
        {
            Text(canvas, "Name", "LunchLine", 170f, Accent, new Vector2(0f, 330f), new Vector2(1000f, 220f));
        }

        Panel(canvas, "Band", new Vector2(0f, -330f), new Vector2(1080f, 360f), Band);
        Panel(canvas, "BandEdgeTop", new Vector2(0f, -150f), new Vector2(1080f, 12f), Accent);
        Panel(canvas, "BandEdgeBottom", new Vector2(0f, -510f), new Vector2(1080f, 12f), Accent);
        // The Korean name stays in every language (it is the logo's reading); the tagline is translated.
        Text(canvas, "KoreanName", "런치라인", 130f, Ink, new Vector2(0f, -290f), new Vector2(1000f, 170f));
        Text(canvas, "Tagline", string.Empty, 56f, Accent, new Vector2(0f, -430f), new Vector2(1000f, 80f))
            .GameObject.AddComponent<LocalizedLabel>().Key = "학교 급식 서빙 게임";

        var start = new GameObject("Start", canvas);
        var startImage = start.AddComponent<Image>();
        startImage.Picture = resources.LoadPicture(StartPicture);
        if (startImage.Picture is null)
            startImage.Color = Accent;
        start.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(560f, 190f), new Vector2(0f, -720f));
        var button = start.AddComponent<Button>();
        button.TargetGraphic = startImage;
        button.Clicked += () =>
        {
            SoundManager.Instance.Play("UIButton", oneShot: true);
            GameManager.Instance.ChangeScene(MainGameScene.Name);
        };
        // The picture carries a play mark at its left end; the words sit in the rest.
        var label = Text(start, "Label", string.Empty, 72f, Color.White, new Vector2(50f, 0f), new Vector2(420f, 150f));
        label.RaycastTarget = false;
        label.GameObject.AddComponent<LocalizedLabel>().Key = "게임 시작";
    }

    private static void Panel(GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        go.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), size, position);
    }

    private static Label Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        go.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), box, position);
        return label;
    }
}
