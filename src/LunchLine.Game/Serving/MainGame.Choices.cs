using LunchLine.Game.Foundation;

namespace LunchLine.Game.Serving;

public sealed partial class MainGame
{
    /// <summary>Seconds taken off the clock by every wrong part.</summary>
    public const float WrongPartPenalty = 2f;

    /// <summary>Seconds from a soup choice to the soup on the plate.</summary>
    public const float SoupServeSeconds = 0.5f;

    /// <summary>Ladle steps: scoop at the pot, then pour at the plate.</summary>
    public const float LadleScoopSeconds = 0.3f;
    public const float LadlePourSeconds = 0.2f;

    // Choices count only while the clock runs and no meal is being handed over; otherwise they are silent and free.
    private bool IgnoresChoices => waitForServe || !timeCount;

    private void PlayPartCue(string cue) =>
        SoundManager.Instance.Play(mode == Mode.fever ? SoundCues.FeverClick : cue);

    public void OnSideClicked(int i)
    {
        if (IgnoresChoices)
            return;
        selectedSauce = -1; // a new main dish needs its sauce again
        PlayPartCue(SoundCues.ServeSide);
        selectedSide = i;
        var right = i == currentSide;
        if (!right)
            currentTime -= WrongPartPenalty;
        PlateSlide.I?.Last.ServeSide(foodContainer.mainSprite[i], right);
        CheckCollect();
    }

    public void OnSauceClicked(int j)
    {
        if (IgnoresChoices || selectedSide == -1)
            return;
        PlayPartCue(SoundCues.ServeSauce);
        selectedSauce = j;
        // The right sauce on the wrong dish is still wrong.
        var right = j == currentSauce && selectedSide == currentSide;
        if (!right)
            currentTime -= WrongPartPenalty;
        foodContainer.main_WithSauces[selectedSide].TryGetValue(j, out var dishWithSauce);
        PlateSlide.I?.Last.ServeSide(dishWithSauce, right);
        CheckCollect();
    }

    public void OnRiceClicked(int k)
    {
        if (IgnoresChoices)
            return;
        PlayPartCue(SoundCues.ServeSauce);
        selectedRice = k;
        var right = k == currentRice;
        if (!right)
            currentTime -= WrongPartPenalty;
        PlateSlide.I?.Last.ServeRice(foodContainer.riceMiniSprite[k], right);
        CheckCollect();
    }

    /// <summary>A soup choice by key; a choice while a serve is pending sounds but starts nothing and costs nothing.</summary>
    public void OnSoupClicked(int SoupIndex)
    {
        if (IgnoresChoices)
            return;
        PlayPartCue(SoundCues.ServeSoup);
        OnSoupStartServe?.Invoke();
        if (servingSoupCo is not null)
            return;
        // The serve's first step runs inside the tap: the ladle starts, and the tap's frame is the wait's first.
        selectedSoup = SoupIndex;
        _servingSoup = SoupIndex;
        StartLadle(SoupIndex);
        servingSoupCo = this.StartNow(Waits.SoupServe.Arm(SoupServeSeconds, Waits.LandSoup), ref _soupServeRoutine);
    }

    /// <summary>The end of a soup's serve: it lands on the plate (and is judged) unless the clock has stopped.</summary>
    private void LandSoup()
    {
        var key = _servingSoup;
        // A soup that lands after the clock stopped is dropped, like one landing during a hand-over: the result
        // already showed the coins, and they are the coins booked.
        if (state == MainGameState.timeOver)
        {
            servingSoupCo = null;
            return;
        }
        // The wrong soup costs when it reaches the plate, not at the tap.
        if (!waitForServe)
        {
            selectedSoup = key;
            var right = key == currentSoup;
            if (!right)
                currentTime -= WrongPartPenalty;
            PlateSlide.I?.Last.ServeSoup(foodContainer.soupMiniSprite[currentSoupSprites[key]], right);
        }
        servingSoupCo = null;
        CheckCollect();
    }

    /// <summary>Scoop at the pot, pour at the plate, back to the rest; a new soup restarts it from the scoop.</summary>
    private void StartLadle(int key)
    {
        if (ladleAnimation is not null)
            StopRoutine(ladleAnimation);
        _ladleSoup = key;
        MoveLadleTo(key < ladlePositions.Length ? ladlePositions[key] : null);
        ladle?.StartServe1(key + 1);
        ladleAnimation = this.StartNow(Waits.Ladle.Arm(LadleScoopSeconds, Waits.Pour), ref _ladleRoutine);
    }

    private void Pour()
    {
        ladle?.StartServe2(_ladleSoup + 1);
        MoveLadleTo(ladlePos2);
        Waits.Ladle.Arm(LadlePourSeconds, Waits.LadleRests);
    }

    private void LadleRests()
    {
        MoveLadleTo(ladlePos1);
        ladle?.Idle();
        ladleAnimation = null;
    }

    private void MoveLadleTo(Platform.Core.GameObject? point)
    {
        if (ladle is not null && point is not null)
            ladle.GameObject.WorldPosition = point.WorldPosition;
    }

    /// <summary>In fever mode one press makes one right choice: the soup first, then the dish, then its sauce; never the rice.</summary>
    public void FeverClick()
    {
        if (mode != Mode.fever)
            return;
        if (selectedSoup != currentSoup)
            OnSoupClicked(currentSoup);
        else if (selectedSide != currentSide)
            OnSideClicked(currentSide);
        else if (selectedSauce != currentSauce)
            OnSauceClicked(currentSauce);
    }
}
