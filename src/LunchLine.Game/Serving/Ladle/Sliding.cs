using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The automatic soup server of the final phase: each order gets its right soup in the frame after it was taken.</summary>
public sealed class Sliding : Component
{
    public bool canServe;

    protected override void OnStart()
    {
        MainGame.OnReadyGame += StopServing;
        MainGame.OnStartCount += StartServing;
    }

    private void StopServing() => canServe = false;

    private void StartServing() => canServe = true;

    protected override void OnUpdate()
    {
        if (MagicLadle.isMagicLadleActive && canServe && MainGame.selectedSoup != MainGame.currentSoup)
            MainGame.I?.OnSoupClicked(MainGame.currentSoup);
    }
}
