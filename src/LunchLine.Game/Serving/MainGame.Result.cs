using System.Collections;
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

public sealed partial class MainGame
{
    // A game's coins are booked once: after the first result a second press, or a doubling that comes late, raises nothing.
    private bool _resultRaised;
    private Routine? _doubling;

    /// <summary>True once this game's result has been raised (the coins are on their way to the books).</summary>
    public bool ResultRaised => _resultRaised;

    /// <summary>True between a watched rewarded advertisement and the doubled result.</summary>
    public bool IsDoubling => _doubling is not null;

    /// <summary>Takes the game's coins: closes the result and hands score and coins to the ranking panel.</summary>
    public void EndGame()
    {
        if (_resultRaised || _doubling is not null)
            return;
        RaiseResult();
    }

    /// <summary>Doubles the coins after a rewarded advertisement watched to the end; without one nothing happens.</summary>
    public void EndGameWith2XCoin()
    {
        if (_resultRaised || _doubling is not null)
            return;
        ADsManager.Instance.ShowRewardAD(() =>
        {
            if (_resultRaised || _doubling is not null || IsDestroyed)
                return;
            // Up at once, so that no tap reaches the take button while the doubling waits.
            PopUpCanvas.Instance.OpenWaitPopup();
            _doubling = StartRoutine(DoubleCoins());
        });
    }

    private IEnumerator DoubleCoins()
    {
        var counter = 1f;
        while (counter > 0f)
        {
            counter -= Engine.Time.DeltaTime;
            yield return null;
        }
        _doubling = null;
        perfectScore *= 2;
        RaiseResult();
        PopUpCanvas.Instance.CloseWaitPopup();
    }

    private void RaiseResult()
    {
        _resultRaised = true;
        OnResult?.Invoke(currentScore, perfectScore, mode);
    }
}
