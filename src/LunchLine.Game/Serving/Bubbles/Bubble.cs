/*
 * Follows the static events of MainGame: the target is hidden when a game gets ready, shown when
 * the count starts and hidden again at time-over.
 */
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>Shows the order bubble from the count start to the time-over.</summary>
public sealed class Bubble : Component
{
    /// <summary>
    /// May stay null; showing and hiding then do nothing.
    /// </summary>
    public GameObject? target;

    protected override void OnCreate()
    {
        MainGame.OnReadyGame += UnShow;
        MainGame.OnStartCount += Show;
        MainGame.OnTimeOver += OnTimeOverUnShow;
    }

    protected override void OnDestroy()
    {
        // The events are static, so without this they would keep calling a destroyed bubble.
        MainGame.OnReadyGame -= UnShow;
        MainGame.OnStartCount -= Show;
        MainGame.OnTimeOver -= OnTimeOverUnShow;
    }

    public void UnShow() => target?.SetActive(false);

    public void Show() => target?.SetActive(true);

    public void OnTimeOverUnShow(int currentScore, int perfectScore, MainGame.Mode mode) => UnShow();
}
