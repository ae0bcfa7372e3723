using LunchLine.Game.Autoplay;
using LunchLine.Game.Gallery;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game;

/// <summary>
/// The app as every host starts it: registers the scenes with the engine and loads the first one.
/// The desktop window and the headless tests share it, so both run the same game.
/// </summary>
public sealed class LunchLineApp
{
    public const string FirstScene = SplashScene.Name;

    public LunchLineApp(Engine engine, AppOptions? options = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Options = options ?? new AppOptions();
        Options.Backend?.AttachTo(Engine);
        Engine.Quitted += RunState.Reset;
        // The splash's own pictures are loaded ahead of the shell's popups: they are shown first.
        Engine.Scenes.Register(SplashScene.Name, scene =>
        {
            SplashScene.Build(scene);
            WithShell(_ => { })(scene);
        });
        Engine.Scenes.Register(TitleScene.Name, WithShell(scene =>
        {
            TitleScene.Build(scene);
            // The bot stops at the card screens on the title before it starts a game.
            if (Options.Autoplay)
                CardsAutoplay.AttachTo(scene, Options.Seed ?? 11);
        }));
        Engine.Scenes.Register(MainGameScene.Name, WithShell(scene => MainGameScene.Build(scene, Options)));
        if (Options.Gallery)
            Engine.Scenes.Register(GalleryScene.Name, scene => GalleryScene.Build(scene, Options));
    }

    public Engine Engine { get; }

    /// <summary>The popup layer, sound manager and scene changer come to life with the first scene and then survive every change.</summary>
    private Action<Scene> WithShell(Action<Scene> build) => scene =>
    {
        ShellBuilder.EnsureShell(scene);
        AdsBuilder.EnsureAds(scene, Options);
        build(scene);
    };

    public AppOptions Options { get; }

    /// <summary>Loads the first scene: the gallery when asked for, else the splash, or the one the options name when it exists.</summary>
    public void Start()
    {
        // Chosen like the settings' language switch does, so the choice also stays for the next start.
        if (Options.Locale is { Length: > 0 } locale)
            Engine.Localization().SelectedLocale = locale;
        var first = Options.Gallery ? GalleryScene.Name : Options.Scene ?? FirstScene;
        if (!Engine.Scenes.IsRegistered(first))
        {
            Engine.Log(nameof(LunchLineApp)).LogWarning("There is no scene '{Scene}'; starting with {First}", first, FirstScene);
            first = FirstScene;
        }
        Engine.Scenes.Load(first);
    }
}
