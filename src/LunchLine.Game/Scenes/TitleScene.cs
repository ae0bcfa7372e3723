using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>The title scene: for now the game's logo and name on a warm background.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public const string BackgroundPicture = "ui/title/background";

    public const string LogoPicture = "ui/title/logo";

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
        Text(canvas, "KoreanName", "런치라인", 130f, Ink, new Vector2(0f, -290f), new Vector2(1000f, 170f));
        Text(canvas, "Tagline", "학교 급식 서빙 게임", 56f, Accent, new Vector2(0f, -430f), new Vector2(1000f, 80f));
    }

    private static void Panel(GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        go.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), size, position);
    }

    private static void Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        go.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), box, position);
    }
}
