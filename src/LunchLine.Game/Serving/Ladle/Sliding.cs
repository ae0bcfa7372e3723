using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The automatic soup server of the final phase: each order gets its right soup in the frame after it was taken.</summary>
public sealed class Sliding : Component
{
    public bool canServe;

    // The frame in which the alert show ended: the server starts in the frame after it, not within it.
    private long _magicStartFrame = -1;

    protected override void OnStart()
    {
        MainGame.OnReadyGame += StopServing;
        MainGame.OnStartCount += StartServing;
        MainGame.OnStartMagicLadle += MagicStarted;
    }

    protected override void OnDestroy() => MainGame.OnStartMagicLadle -= MagicStarted;

    private void MagicStarted() => _magicStartFrame = Engine.Time.FrameCount;

    private void StopServing() => canServe = false;

    private void StartServing() => canServe = true;

    protected override void OnUpdate()
    {
        if (MagicLadle.isMagicLadleActive && canServe && Engine.Time.FrameCount != _magicStartFrame && MainGame.selectedSoup != MainGame.currentSoup)
            MainGame.I?.OnSoupClicked(MainGame.currentSoup);
    }
}
