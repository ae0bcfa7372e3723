using System.Globalization;
using LunchLine.Game.Foundation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Development;

/// <summary>
/// Development entry into a game until the lobby and the result page exist: starts a game as the lobby's start
/// action would once the stage tables are in, and after the time-over shows the scores with a replay button.
/// </summary>
public sealed class DevelopmentGameEntry : Component
{
    public GameObject? resultPanel;
    public Label? perfectText;
    public Label? scoreText;
    public Button? replayButton;

    /// <summary>Games started by this entry.</summary>
    public int GamesStarted { get; private set; }

    protected override void OnCreate()
    {
        MainGame.OnTimeOver += ShowResult;
        if (replayButton is not null)
            replayButton.Clicked += Replay;
    }

    protected override void OnDestroy()
    {
        MainGame.OnTimeOver -= ShowResult;
        if (replayButton is not null)
            replayButton.Clicked -= Replay;
    }

    protected override void OnStart() => StartRoutine(StartWhenLoaded());

    private System.Collections.IEnumerator StartWhenLoaded()
    {
        while (!StageDatas.isLoaded || MainGame.I is null)
            yield return null;
        StartGame();
    }

    private void StartGame()
    {
        GamesStarted++;
        MainGame.I!.StartGame();
    }

    private void ShowResult(int currentScore, int perfectScore, MainGame.Mode mode)
    {
        Engine.Log(nameof(DevelopmentGameEntry)).LogInformation("Time over: score {Score}, {Perfect} perfect meals", currentScore, perfectScore);
        if (perfectText is not null)
            perfectText.Text = perfectScore.ToString(CultureInfo.InvariantCulture);
        if (scoreText is not null)
            scoreText.Text = currentScore.ToString(CultureInfo.InvariantCulture);
        resultPanel?.SetActive(true);
    }

    /// <summary>Closes the result (raising it for its listeners), rebuilds the lobby state and starts the next game.</summary>
    public void Replay()
    {
        resultPanel?.SetActive(false);
        MainGame.I?.EndGame();
        MainGame.I?.ReadyGame();
        StartGame();
    }
}
