using System.Collections;
using System.Globalization;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Serving;

/// <summary>
/// The result after the time-over: a short "time over" beat, then the panel with the coins won, the take and double
/// buttons and the closing music. It also hands the better of the stored and the new score to the rank table.
/// </summary>
public sealed class ResultPage : Component
{
    public GameObject? resultUI;
    public Label? goldText;
    /// <summary>Pops the panel open each time it shows.</summary>
    public FadeInOutAnimation? anim;

    /// <summary>The "time over" banner shown for <see cref="beatSeconds"/> before the panel.</summary>
    public GameObject? timeOverBeat;
    public float beatSeconds = 1.2f;

    /// <summary>The coins shown, stored when the panel opens.</summary>
    public int count;

    private Routine? _beat;
    private Routine? _music;

    protected override void OnStart()
    {
        MainGame.OnTimeOver += OpenResult;
        MainGame.OnResult += CloseResult;
    }

    protected override void OnDestroy()
    {
        MainGame.OnTimeOver -= OpenResult;
        MainGame.OnResult -= CloseResult;
    }

    public void OpenResult(int currentScore, int perfectScore, MainGame.Mode mode)
    {
        Engine.Log(nameof(ResultPage)).LogInformation("Time over: score {Score}, {Perfect} perfect meals", currentScore, perfectScore);
        count = perfectScore;
        if (goldText is not null)
            goldText.Text = "+" + perfectScore.ToString(CultureInfo.InvariantCulture);
        if (_beat is not null)
            StopRoutine(_beat);
        _beat = StartRoutine(BeatThenPanel());
        if (ServerManager.isLogin)
        {
            var server = ServerManager.Instance;
            var stored = server.GetIntUserData("score");
            server.UpdateUserScoreRank(Math.Max(stored, currentScore));
        }
        if (_music is not null)
            StopRoutine(_music);
        _music = StartRoutine(PlayEndMusic());
    }

    // The bell and the banner have the screen to themselves for a moment before the panel covers the game.
    private IEnumerator BeatThenPanel()
    {
        timeOverBeat?.SetActive(true);
        var counter = beatSeconds;
        while (counter > 0f)
        {
            counter -= Engine.Time.DeltaTime;
            yield return null;
        }
        timeOverBeat?.SetActive(false);
        resultUI?.SetActive(true);
        _beat = null;
    }

    private IEnumerator PlayEndMusic()
    {
        var counter = 1f;
        while (true)
        {
            counter -= Engine.Time.DeltaTime;
            if (counter <= 0f)
                break;
            yield return null;
        }
        _music = null;
        SoundManager.Instance.Play(SoundCues.End2, oneShot: false, Loop: true);
    }

    public void CloseResult(int currentScore, int perfectScore, MainGame.Mode mode)
    {
        if (_beat is not null)
            StopRoutine(_beat);
        _beat = null;
        timeOverBeat?.SetActive(false);
        resultUI?.SetActive(false);
    }

    /// <summary>True while the panel (or the beat before it) is up.</summary>
    public bool IsOpen => _beat is not null || resultUI is { ActiveSelf: true };
}
