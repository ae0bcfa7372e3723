using System.Globalization;
using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Ads;

/// <summary>
/// A stand-in advertisement on screen: a little animated spot for "Puffo" rice puffs over the whole window. It takes
/// the app's focus while it is up and gives it back when closed. A rewarded one counts down and earns its reward at
/// the end (closing it before forfeits the reward); an interstitial one can be skipped after a few seconds. It runs on
/// unscaled time, since the app stops its own time while it does not have the focus.
/// </summary>
public sealed class AdOverlay : Component
{
    private static readonly Vector2 Stage = new(1080f, 1920f);
    private static readonly Color Ink = Color.FromHex("4A3328");

    private StandInAd _ad = null!;
    private GameObject _box = null!;
    private Image[] _puffs = [];
    private Label _timer = null!;
    private float _time;
    private float _left;
    private bool _closing;

    /// <summary>The button that closes the advertisement (rewarded: at any time; interstitial: once it can be skipped).</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>True for a rewarded advertisement.</summary>
    public bool IsRewarded => _ad.IsRewarded;

    /// <summary>True once a rewarded advertisement has been watched to the end.</summary>
    public bool Earned { get; private set; }

    /// <summary>True once closing loses nothing: the reward is earned, or the interstitial can be skipped.</summary>
    public bool Finished => IsRewarded ? Earned : _left <= 0f;

    /// <summary>Seconds left of the countdown.</summary>
    public float SecondsLeft => MathF.Max(0f, _left);

    internal static AdOverlay Open(StandInAd ad)
    {
        var engine = ad.Sdk.Engine;
        var res = engine.Services.Resources;
        var root = new GameObject(nameof(AdOverlay), engine.Scenes.ActiveScene);
        engine.Scenes.KeepAlive(root);
        root.AddComponent<Canvas>().SortOrder = ad.Sdk.Options.SortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var stage = new GameObject("Stage", root);
        var stageRect = stage.AddComponent<RectTransform>();
        stageRect.Pivot = Vector2.Zero;
        stageRect.SetAnchored(new Vector2(0.5f, 0.5f), Stage, -Stage * 0.5f);

        // The whole window belongs to the advertisement: nothing under it can be tapped.
        var shade = new GameObject("Shade", root);
        shade.SetAsFirstSibling();
        shade.AddComponent<RectTransform>().Stretch();
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = Color.FromHex("BFE4FF");
        shadeImage.RaycastTarget = true;

        Picture(stage, "Backdrop", res.LoadPicture("ads/backdrop"), Stage * 0.5f, Stage);
        var box = Picture(stage, "Box", res.LoadPicture("ads/box"), new Vector2(540f, 1010f), new Vector2(460f, 600f)).GameObject;
        Text(box, "Name", "PUFFO", 84f, Color.FromHex("C8462A"), new Vector2(-30f, -145f), new Vector2(290f, 86f));
        Text(box, "Slogan", "rice puffs", 30f, Ink, new Vector2(-30f, -235f), new Vector2(230f, 46f));
        var puffs = new Image[7];
        for (var i = 0; i < puffs.Length; i++)
            puffs[i] = Picture(stage, "Puff" + i, res.LoadPicture("ads/puff"), new Vector2(300f + (80f * i), 1800f), new Vector2(92f, 92f));
        Picture(stage, "Bowl", res.LoadPicture("ads/bowl"), new Vector2(540f, 440f), new Vector2(520f, 300f));
        Text(stage, "Tagline", "The crunchiest cloud in your bowl!", 52f, Ink, new Vector2(540f, 1600f), new Vector2(1000f, 80f));
        Text(stage, "Shelf", "In the cereal aisle soon", 34f, Ink, new Vector2(540f, 190f), new Vector2(900f, 60f));

        var badge = Panel(stage, "AdBadge", Color.FromHex("FFD23F"), new Vector2(110f, 1850f), new Vector2(130f, 64f));
        Text(badge.GameObject, "Text", "AD", 40f, Ink, Vector2.Zero, new Vector2(120f, 60f));
        var timerPlate = Panel(stage, "TimerPlate", new Color(0.29f, 0.2f, 0.16f, 0.75f), new Vector2(540f, 1850f), new Vector2(520f, 70f));
        var timer = Text(timerPlate.GameObject, "Text", string.Empty, 36f, Color.White, Vector2.Zero, new Vector2(500f, 64f));

        var close = Picture(stage, "Close", res.LoadPicture("ui/buttons/btn_close"), new Vector2(980f, 1840f), new Vector2(110f, 110f), raycast: true);
        if (close.Picture is null)
            close.Color = Color.FromHex("F0643C");
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;

        var overlay = root.AddComponent<AdOverlay>();
        overlay._ad = ad;
        overlay._box = box;
        overlay._puffs = puffs;
        overlay._timer = timer;
        overlay._left = ad.IsRewarded ? ad.Sdk.Options.RewardedSeconds : ad.Sdk.Options.InterstitialSkipSeconds;
        overlay.CloseButton = closeButton;
        closeButton.Clicked += overlay.Close;
        // An interstitial cannot be left before its skip time; a rewarded one can, at the cost of its reward.
        close.GameObject.SetActive(ad.IsRewarded);
        ad.Sdk.Showing = overlay;
        overlay.ShowTimer();
        return overlay;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // Full-screen advertisements take the focus from the app, as another activity does on a phone.
        Engine.SetFocus(false);
        _ad.Sdk.Post(TimeSpan.Zero, _ad.RaiseOpened);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        _time += dt;
        Animate();
        if (_left <= 0f)
            return;
        _left -= dt;
        if (_left <= 0f)
        {
            if (IsRewarded)
            {
                Earned = true;
                _ad.Sdk.Post(TimeSpan.Zero, _ad.RaiseEarned);
            }
            CloseButton.GameObject.SetActive(true);
        }
        ShowTimer();
    }

    /// <summary>Closes the advertisement: its closed event is delivered before the app gets its focus back.</summary>
    public void Close()
    {
        if (_closing)
            return;
        _closing = true;
        _ad.Sdk.Post(TimeSpan.Zero, _ad.RaiseClosed);
        _ad.Sdk.WaitIdle(TimeSpan.FromSeconds(2));
        _ad.Sdk.Showing = null;
        GameObject.Destroy();
        Engine.SetFocus(true);
    }

    private void ShowTimer()
    {
        var seconds = ((int)MathF.Ceiling(_left)).ToString(CultureInfo.InvariantCulture);
        _timer.Text = IsRewarded
            ? _left > 0f ? "Reward in " + seconds + " s" : "Reward earned!"
            : _left > 0f ? "You can skip in " + seconds + " s" : "Skip the ad";
    }

    private void Animate()
    {
        // The box bobs and sways; puffs pour from the top into the bowl, one after another.
        _box.LocalPosition = new Vector2(540f, 1010f + (18f * MathF.Sin(_time * 2.4f)));
        _box.LocalRotation = 3f * MathF.Sin(_time * 1.7f);
        for (var i = 0; i < _puffs.Length; i++)
        {
            var phase = ((_time * 0.55f) + (i / (float)_puffs.Length)) % 1f;
            var x = 330f + (60f * i) + (25f * MathF.Sin((_time * 3f) + i));
            _puffs[i].GameObject.LocalPosition = new Vector2(x, 1500f - (phase * 950f));
            _puffs[i].GameObject.LocalRotation = phase * 360f;
            _puffs[i].Alpha = phase < 0.9f ? 1f : (1f - phase) * 10f;
        }
    }

    private static Image Picture(GameObject parent, string name, Picture? picture, Vector2 position, Vector2 size, bool raycast = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().SetAnchored(parent.Name == "Stage" ? Vector2.Zero : new Vector2(0.5f, 0.5f), size, position);
        var image = go.AddComponent<Image>();
        image.Picture = picture;
        image.RaycastTarget = raycast;
        if (picture is null)
            image.Color = Color.FromHex("FFF1D6");
        return image;
    }

    private static Image Panel(GameObject parent, string name, Color color, Vector2 position, Vector2 size)
    {
        var image = Picture(parent, name, null, position, size);
        image.Color = color;
        return image;
    }

    private static Label Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().SetAnchored(parent.Name == "Stage" ? Vector2.Zero : new Vector2(0.5f, 0.5f), box, position);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
