/*
 * Builds the app's scenes without a window and runs LayoutCheck over their object trees, failing
 * with a list of the faults found. The theory starts the whole app with an embedded backend for
 * each scene, language and scale, steps it until its screens exist, then checks the roots. The
 * fact tests the checker itself on a small hand-made canvas with known faults, so that a clean
 * result from the theory means something. Both measure text with the same static font.
 */
using System.Numerics;
using LunchLine.Backend;
using LunchLine.Desktop.Rendering;
using LunchLine.Game;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.SignIn;
using LunchLine.Platform.UI;

namespace LunchLine.EndToEnd.Tests.Layout;

/// <summary>
/// Every screen and popup of the app, built headless in both languages, checked for texts that overflow their
/// boxes and for buttons that overlap, at the reference window (1080x1920) and the smallest (540x960).
/// </summary>
[Collection(nameof(LayoutCheckTests))]
public sealed class LayoutCheckTests
{
    private const float Frame = 1f / 60f;
    private static readonly string s_contentRoot = ContentRoot.Find();
    /// <summary>
    /// Static fields initialise in the order written, so this must stay below the content root it
    /// reads.
    /// </summary>
    private static readonly TextDrawer s_font = new(Path.Combine(s_contentRoot, "fonts", MonoGameRenderer.FontFileName));

    /// <summary>
    /// Two scenes, two languages and two scales give eight cases. The scale is window pixels per
    /// canvas unit: 540 / 1080 = 0.5 for the smallest window.
    /// </summary>
    public static TheoryData<string, string, float> Screens()
    {
        var data = new TheoryData<string, string, float>();
        foreach (var scene in new[] { TitleScene.Name, MainGameScene.Name })
        {
            foreach (var locale in new[] { "ko", "en" })
            {
                data.Add(scene, locale, 1f);
                data.Add(scene, locale, 0.5f);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box_and_no_two_buttons_overlap(string scene, string locale, float pixelsPerUnit)
    {
        // A fixed seed and a fixed time step keep the screens the same from run to run.
        var host = new HeadlessHost(new EngineOptions
        {
            Random = new SeededRandom(3),
            Resources = new ContentResources(s_contentRoot),
            FixedDeltaTime = Frame,
        });
        // The check reads the object tree, so no frame needs to be drawn.
        host.RenderEachFrame = false;
        try
        {
            new LunchLineApp(host.Engine, new AppOptions { Scene = scene, Locale = locale, Backend = EmbeddedBackend() }).Start();
            // 120 steps of 1/60 s are two game seconds, in which the scene's objects get built.
            host.Step(120);
            var check = new LayoutCheck(s_font);
            // Objects in the kept scene live outside the active one, so its roots are added to be
            // checked too.
            var roots = host.Engine.Scenes.ActiveScene.Roots.Concat(host.Engine.Scenes.KeptScene.Roots).ToList();
            // Had the app moved on to another scene, the faults would be reported under the wrong
            // name.
            Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);

            var faults = check.Check(roots, pixelsPerUnit);

            // An almost empty tree would have no faults either, so the test also demands a minimum
            // of texts and buttons.
            Assert.True(check.Seen.Texts > 20 && check.Seen.Buttons > 10, $"only {check.Seen} looked at");
            Assert.True(faults.Count == 0, $"{scene} in {locale} at {pixelsPerUnit} px a unit:\n" + string.Join("\n", faults));
        }
        finally
        {
            host.Engine.Quit();
        }
    }

    /// <summary>The real embedded service in a temporary folder, as a player's machine has it, so the title gets as far as its menus.</summary>
    private static BackendConnection EmbeddedBackend()
    {
        const string appId = "lunchline-layout-app";
        const string key = "lunchline-layout-key";
        // The client settings and the service options take the same id and key, so the two ends
        // agree. The folder name is fixed, so the cases share it.
        return new BackendConnection
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "lunchline-layout-check"),
            Settings = new BackendAppSettings { AppId = appId, SignatureKey = key },
            Transport = folder => EmbeddedTransport.OpenIn(folder, new BackendOptions
            {
                AppId = appId,
                SignatureKey = key,
                IdentityProviders = LocalIdentityProvider.TrustedProviders(folder, ""),
                PasswordIterations = 1000,
                SeedFolder = Path.Combine(s_contentRoot, "backend"),
            }),
        };
    }

    [Fact]
    public void The_check_reports_a_text_made_too_long_and_buttons_laid_over_each_other()
    {
        var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", host.Engine.Scenes.ActiveScene);
        canvas.AddComponent<Canvas>();
        var fits = Text(canvas, "Fits", "Fish", 40f, new Vector2(300f, 60f));
        Text(canvas, "TooLong", "Pork Cutlet with an extra long name", 40f, new Vector2(300f, 60f));
        var shrinks = Text(canvas, "Shrinks", "Pork Cutlet Sauce", 40f, new Vector2(300f, 60f));
        // Measure uses the minimum size when it is above zero and below the font size, so this
        // text is judged at 24 instead of 40 and must pass.
        shrinks.MinFontSize = 24f;
        Button(canvas, "Left", new Vector2(100f, 100f));
        Button(canvas, "Right", new Vector2(180f, 100f));  // 20 units into Left
        Button(canvas, "Apart", new Vector2(600f, 100f));
        var popup = new GameObject("Popup", canvas);
        popup.AddComponent<RectTransform>().Stretch();
        Button(popup, "OnPopup", new Vector2(100f, 100f)); // over Left, but only while the popup covers it
        // Hiding the popup makes it the nearest hidden object of OnPopup, while Left has none, so
        // the pair is never compared despite sharing a rectangle.
        popup.SetActive(false);
        // A name laid across its button's bottom edge, as a caption pinned to the frame's edge would be.
        var named = Button(canvas, "Named", new Vector2(600f, 400f));
        // Moved down by 50, half the button's height, the caption still fits its own box but
        // leaves the picture behind it. That reaches the backing test, which keeps 3 units clear
        // here (3% of 100).
        Text(named, "Caption", "Fish", 30f, new Vector2(90f, 36f)).GameObject.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(90f, 36f), new Vector2(0f, -50f));

        var faults = new LayoutCheck(s_font).Check([canvas], 0.5f);

        // The exact count also proves that Fits, Shrinks, Apart and OnPopup raise nothing.
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Contains("Named/Caption runs off Canvas/Named", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Canvas/TooLong", StringComparison.Ordinal));
        // Right starts 80 units after Left and both are 100 wide, which leaves 20 shared. Overlaps
        // are in canvas units, so the 0.5 scale does not change them.
        Assert.Contains(faults, f => f.Contains("Canvas/Left and Canvas/Right overlap by 20x", StringComparison.Ordinal));
        Assert.True(Label.Fits(new LayoutCheck(s_font).Measure(fits, 1f), fits.RectTransform.Rect));
    }

    private static Label Text(GameObject parent, string name, string text, float size, Vector2 box)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Label>();
        // The label must be added first: this line relies on the object having a RectTransform by
        // then.
        go.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), box, Vector2.Zero);
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    private static GameObject Button(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(name, parent);
        // The picture makes the button a backing, which Named needs for its caption to be checked
        // against it.
        go.AddComponent<Image>().Picture = new Picture("frame", 100, 100);
        go.AddComponent<Button>();
        go.RectTransform!.SetAnchored(Vector2.Zero, new Vector2(100f, 100f), at);
        return go;
    }
}
