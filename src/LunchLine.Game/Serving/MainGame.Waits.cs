using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

public sealed partial class MainGame
{
    private GameWaits? _waits;
    private Routine? _soupServeRoutine;
    private Routine? _ladleRoutine;
    private Routine? _readyCountRoutine;
    private int _servingSoup;
    private int _ladleSoup;

    // Made at creation, so the first tap of a game makes no garbage either.
    private GameWaits Waits => _waits ??= new GameWaits(this);

    /// <summary>
    /// The waits a game starts again and again (a soup and a ladle move per soup tap, a ready count per game) and
    /// the steps that follow them, made once with the controller: taps then make no garbage.
    /// </summary>
    private sealed class GameWaits(MainGame game)
    {
        public readonly FrameCountdown SoupServe = new(game);
        public readonly FrameCountdown Ladle = new(game);
        public readonly FrameCountdown ReadyCount = new(game);
        public readonly Action LandSoup = game.LandSoup;
        public readonly Action Pour = game.Pour;
        public readonly Action LadleRests = game.LadleRests;
        public readonly Action ClockStarts = game.ClockStarts;
    }
}
