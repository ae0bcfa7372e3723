using System.Text;
using LunchLine.Game.Autoplay;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Services;

namespace LunchLine.Game.Tests.Serving;

/// <summary>
/// Steady play makes no garbage on the main thread: a whole game played by the bot in the real scene, taps,
/// wrong parts, hand-overs and the magic-ladle phase included, drawn every frame.
/// </summary>
public class SteadyPlayAllocationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Stands in for the sound device: the headless host's recorder keeps an object per sound, which is the
    /// recorder's garbage, not the game's. Every play is over at once.
    /// </summary>
    private sealed class SilentDevice : IAudioOutput
    {
        private readonly Playback _over = new();

        public IAudioPlayback Play(AudioClip clip, float volume, bool loop) => _over;

        private sealed class Playback : IAudioPlayback
        {
            public bool IsPlaying => false;

            public float Volume { get; set; }

            public void Pause() { }

            public void Resume() { }

            public void Stop() { }
        }
    }

    /// <summary>
    /// The stretch measured is a second game of the scene, from its ready count to the frame before the bell. The
    /// first game is the warm-up: it still makes what is made once on first use (this content's clip of each sound
    /// cue the first time it plays; in a fresh process the shared array pool's first array of a size), which
    /// other tests may or may not have made already. The bell's frame and what follows (the result, the coins
    /// booked with the backend, the ranking, the lobby) are the end-of-game screens, not play.
    /// </summary>
    [Fact]
    public void A_whole_game_of_taps_wrong_parts_hand_overs_and_the_magic_ladle_allocates_nothing()
    {
        RunState.Reset();
        var engine = new Engine(new EngineOptions
        {
            Random = new SeededRandom(3),
            Resources = new ContentResources(ContentRoot.Find(), cue => new AudioClip(cue, new float[64], 8000, 1)),
            FixedDeltaTime = Frame,
            Store = new MemoryKeyValueStore(),
            Audio = new SilentDevice(),
        });
        engine.Services.Store.SetInt("tutorial1", 1);
        engine.Services.Store.SetInt("tutorial2", 1);
        engine.Scenes.Register("Empty", _ => { });
        var renderer = new NullRenderer();
        try
        {
            new LunchLineApp(engine, new AppOptions { Scene = MainGameScene.Name, Autoplay = true, Seed = 3, Ads = AdsMode.Off, Backend = TestBackend.Shared() }).Start();
            var gamesStarted = 0;
            var joined = 0;
            MainGame.OnStartCount += () => gamesStarted++;
            CharacterController.I!.CharacterJoined += _ => joined++;
            void Step()
            {
                engine.Tick(Frame);
                engine.Render(renderer);
            }
            bool RunUntil(Func<bool> condition, float seconds)
            {
                for (var i = 0; i < seconds / Frame && !condition(); i++)
                    Step();
                return condition();
            }

            Assert.True(RunUntil(() => MainGame.I is { state: MainGame.MainGameState.timeOver }, 180f), "the first game did not end");
            // The bot goes through the result, the ranking and the lobby to the next game's ready count.
            Assert.True(RunUntil(() => MainGame.I is { state: MainGame.MainGameState.start, currentWave: 0 } && gamesStarted == 1, 60f), "no second game");
            var game = MainGame.I!;
            var bot = engine.FindObjectOfType<AutoplayBot>()!;
            var (taps, mistakes, handOvers) = (bot.Taps, bot.Mistakes, joined);
            var sawMagicLadle = false;
            var frames = 0;
            var allocating = new StringBuilder();
            long total = 0;

            while (game.state != MainGame.MainGameState.timeOver && frames < 120 * 60)
            {
                var frameStart = GC.GetAllocatedBytesForCurrentThread();
                Step();
                var spent = GC.GetAllocatedBytesForCurrentThread() - frameStart;
                // The bell rings inside the last frame: from there on it is the end-of-game screens.
                if (game.state == MainGame.MainGameState.timeOver)
                    break;
                frames++;
                sawMagicLadle |= game.state == MainGame.MainGameState.afterPlay;
                if (spent != 0)
                {
                    total += spent;
                    allocating.Append(" frame ").Append(frames).Append(": ").Append(spent).Append(" B in ").Append(game.state).Append(';');
                }
            }

            Assert.Equal(MainGame.MainGameState.timeOver, game.state);
            Assert.True(frames > 50 * 60, "the game was short: " + frames + " frames");
            Assert.True(bot.Taps - taps > 80, "few taps: " + (bot.Taps - taps));
            Assert.True(bot.Mistakes > mistakes, "no wrong part was tapped");
            Assert.True(joined - handOvers > 15, "few hand-overs: " + (joined - handOvers));
            Assert.True(sawMagicLadle);
            Assert.True(total == 0, total + " B in the frames of the game:" + allocating);
        }
        finally
        {
            engine.Scenes.Load("Empty");
            engine.Quit();
            RunState.Reset();
        }
    }
}
