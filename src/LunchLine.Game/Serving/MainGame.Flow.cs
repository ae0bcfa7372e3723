using System.Collections;
using System.Globalization;
using LunchLine.Game.Foundation;

namespace LunchLine.Game.Serving;

public sealed partial class MainGame
{
    /// <summary>Length of the ready count before the clock runs, in seconds.</summary>
    public const float ReadyCountSeconds = 2.2f;

    private static readonly string[] s_seconds = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private int _shownSeconds = int.MinValue;
    private Action? _onMagicAlert;

    /// <summary>Starts a game from the lobby: sets the time from the bonus-time level and passes the first tutorial page.</summary>
    public void StartGame()
    {
        foreach (var button in soupButtons)
            button.Interactable = true;
        ladle?.Idle();
        SoundManager.Instance.StopAfter();
        feverUI?.SetActive(false);
        mode = Mode.none;
        state = MainGameState.start;
        _resultRaised = false;
        perfectScore = 0;
        currentScore = 0;
        currentWave = -1;
        maxTime = currentTime = StageDatas.bonusTimes[UserDatas.BonusTimeLevel.Value] / 10f;
        LoadGameSounds();
        PopUpCanvas.Instance.OpenTutorialPopup1(OnTutorial1Passed);
    }

    /// <summary>The cues a game plays from the ready count to the bell, and those of the screens after it.</summary>
    internal static readonly string[] GameSoundCues =
    [
        SoundCues.ReadyGo, SoundCues.BGM, SoundCues.ServeSide, SoundCues.ServeSauce, SoundCues.ServeSoup, SoundCues.FeverClick,
        SoundCues.ServeSuccess, SoundCues.ServeFail, SoundCues.Scroll, SoundCues.Last10Time, SoundCues.Bell, SoundCues.End2,
        SoundCues.UpgradeBGM,
    ];

    // A cue's clip is loaded at its first play, and a host readies a loaded clip for its sound device on a
    // worker: loaded here, at the start press, the game's clips are ready before the clock runs, instead of the
    // music being readied in the frame the clock starts.
    private static void LoadGameSounds()
    {
        var sounds = SoundManager.Instance.soundContainer;
        foreach (var cue in GameSoundCues)
            sounds.TryGetClip(cue, out _);
    }

    private void OnTutorial1Passed()
    {
        startGameEvent.Raise();
        if (_tablesWait is not null)
            StopRoutine(_tablesWait);
        _tablesWait = null;
        // Signed in, the tables are there at once; before that the count waits for them.
        if (StageDatas.isLoaded)
            StartCount();
        else
            _tablesWait = StartRoutine(WaitForTablesThenCount());
    }

    private IEnumerator WaitForTablesThenCount()
    {
        while (!StageDatas.isLoaded)
            yield return null;
        _tablesWait = null;
        StartCount();
    }

    /// <summary>The count start: draws the game's soups and the first order, then runs the ready count.</summary>
    public void StartCount()
    {
        maxSoup = 3;
        currentWave += 1;
        DrawSoupMap();
        timeCount = false;
        playList.Clear();
        SoundManager.Instance.Play(SoundCues.ReadyGo);
        if (_readyCount is not null)
            StopRoutine(_readyCount);
        _readyCount = this.StartNow(Waits.ReadyCount.Arm(ReadyCountSeconds, Waits.ClockStarts), ref _readyCountRoutine);
        if (currentScoreText is not null)
            currentScoreText.Text = "0";
        currentTime = maxTime;
        ShowTime();
        OnWaveStart?.Invoke(currentWave, currentSoupSprites);
        waitForServe = false;
        SetNextMeal();
    }

    private void DrawSoupMap()
    {
        currentSoupSprites.Clear();
        var random = Engine.Services.Random;
        var count = foodContainer.soupSprite.Count;
        for (var key = 0; key < 3; key++)
        {
            int r;
            do
                r = random.Range(0, count);
            while (currentSoupSprites.ContainsValue(r));
            currentSoupSprites[key] = r;
            if (key < soupBtnImages.Length)
                soupBtnImages[key].Picture = foodContainer.soupSprite[r];
        }
    }

    private void ClockStarts()
    {
        _readyCount = null;
        timeCount = true;
        state = MainGameState.play;
        SoundManager.Instance.Play(SoundCues.BGM, oneShot: false);
        OnStartCount?.Invoke();
    }

    protected override void OnUpdate()
    {
        switch (state)
        {
            case MainGameState.play:
                PlayPhase();
                break;
            case MainGameState.afterPlay:
                FinalPhase();
                break;
            case MainGameState.magicLadleShow:
                AlertShow();
                break;
        }
    }

    /// <summary>Runs the clock; false while the clock is stopped (the phase then does nothing at all).</summary>
    private bool ClockStep()
    {
        if (!timeCount)
            return false;
        var frameTime = Engine.Time.DeltaTime;
        if (mode != Mode.stopTime)
            currentTime -= frameTime * GlobalDatas.globalTimeSpeed.Value;
        // Mode time runs on unscaled frame time: a frozen clock must not freeze a running mode.
        if (mode != Mode.none)
        {
            modeTime -= frameTime;
            if (modeTimeText is not null)
                modeTimeText.Text = modeTime.ToString(CultureInfo.InvariantCulture);
            if (modeTime <= 0f)
            {
                OnStopMode?.Invoke(mode);
                feverUI?.SetActive(false);
                mode = Mode.none;
            }
        }
        return true;
    }

    private void PlayPhase()
    {
        if (!ClockStep())
            return;
        // Asked again every frame while it holds: the tutorial page keeps the clock frozen until it is closed,
        // and a page seen before runs the alert at once.
        if (currentTime <= StageDatas.magicTimes[UserDatas.MagicLadleLevel.Value] / 10f)
        {
            PopUpCanvas.Instance.OpenBlockPopup();
            PopUpCanvas.Instance.OpenTutorialPopup2(_onMagicAlert);
        }
        ShowTime();
    }

    private void OnMagicAlert()
    {
        state = MainGameState.magicLadleShow;
        GlobalDatas.globalTimeSpeed.Value = 0f;
        onMagicAlert.Raise();
    }

    private void AlertShow()
    {
        // The clock stands still during the show; the first show lasts 1.5 s, later ones 1 s.
        magicLadleEffectTime -= Engine.Time.DeltaTime;
        if (magicLadleEffectTime > 0f)
            return;
        state = MainGameState.afterPlay;
        magicLadleEffectTime = 1f;
        GlobalDatas.globalTimeSpeed.Value = 1f;
        PopUpCanvas.Instance.CloseBlockPopup();
        foreach (var button in soupButtons)
            button.Interactable = false;
        OnStartMagicLadle?.Invoke();
    }

    private void FinalPhase()
    {
        if (!ClockStep())
            return;
        if (currentTime <= 10f && playList.Add(SoundCues.Last10Time))
            SoundManager.Instance.Play(SoundCues.Last10Time);
        ShowTime();
        if (currentTime <= 0f)
        {
            SoundManager.Instance.StopPlay();
            SoundManager.Instance.Play(SoundCues.Bell);
            currentTime = 0f;
            state = MainGameState.timeOver;
            OnTimeOver?.Invoke(currentScore, perfectScore, mode);
            timeCount = false;
        }
    }

    private void ShowTime()
    {
        if (timeBar is not null)
            timeBar.FillAmount = currentTime / maxTime;
        if (timeText is null)
            return;
        var seconds = (int)currentTime; // toward zero: 9.99 shows as 9
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        timeText.Text = seconds >= 0 && seconds < s_seconds.Length ? s_seconds[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the next order from the generator and shows it.</summary>
    private void SetNextMeal()
    {
        waitForServe = false;
        var menu = menuGenerator!.GetNextMenu();
        currentSide = menu.side;
        currentSoup = menu.soup;
        currentRice = menu.rice;
        OnSetNextMeal?.Invoke();
        currentSauce = currentSide;
        if (nextSideImage is not null)
        {
            nextSideImage.Picture = foodContainer.nextMainSprite[currentSide];
            nextSideImage.SetNativeSize();
        }
        if (nextSoupImage is not null)
            nextSoupImage.Picture = foodContainer.soupBubble[currentSoupSprites[currentSoup]];
        if (nextRiceImage is not null)
            nextRiceImage.Picture = foodContainer.nextRiceSprite[currentRice];
        selectedSide = -1;
        selectedSoup = -1;
        selectedSauce = -1;
        selectedRice = -1;
    }
}
