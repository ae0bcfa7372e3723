/*
 * Scores a finished meal, hands it over and brings the next order, all within one call. Part
 * choices and a landed soup call CheckCollect, which runs SetScore and then DelayEnd. That order
 * matters: DelayEnd shows scoreAdd, and its SetNextMeal clears the selections being judged.
 */
using LunchLine.Game.Foundation;

namespace LunchLine.Game.Serving;

public sealed partial class MainGame
{
    private static readonly string[] s_scoreNames = ["0", "1", "2", "3", "4", "5"];

    /// <summary>Judges the meal once all four parts are on the plate and no soup is still on its way.</summary>
    public void CheckCollect()
    {
        // selectedSoup is already set at the tap, so servingSoupCo holds the judgement back until
        // the soup lands.
        if (servingSoupCo is not null || selectedSide == -1 || selectedSoup == -1 || selectedSauce == -1 || selectedRice == -1)
            return;
        SetScore();
        waitForServe = true;
        var perfect = selectedSide == currentSide && selectedSoup == currentSoup && selectedSauce == currentSauce && selectedRice == currentRice;
        if (!perfect)
        {
            OnChecked?.Invoke();
            DelayEnd(false);
            return;
        }
        perfectScore += 1;
        correctCount += 1;
        // Counts perfect meals in a row, so the second raises the first combo; DelayEnd(false)
        // resets it.
        if (correctCount >= 2)
            OnCombo?.Invoke();
        if (currentScoreText is not null)
            currentScoreText.Text = perfectScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        OnChecked?.Invoke();
        DelayEnd(true);
    }

    /// <summary>Rice 1, soup 2, sauce 1, dish 1, and 5 more when all four are right: a perfect meal scores 10.</summary>
    public void SetScore()
    {
        var riceRight = selectedRice == currentRice;
        var soupRight = selectedSoup == currentSoup;
        var sauceRight = selectedSauce == currentSauce;
        var sideRight = selectedSide == currentSide;
        // With only the sauce wrong this gives 1 + 2 + 0 + 1 = 4 and no bonus.
        scoreAdd = (riceRight ? 1 : 0) + (soupRight ? 2 : 0) + (sauceRight ? 1 : 0) + (sideRight ? 1 : 0);
        if (riceRight && soupRight && sauceRight && sideRight)
            scoreAdd += 5;
        currentScore += scoreAdd;
    }

    /// <summary>The hand-over of a judged meal; runs at once inside the judgement.</summary>
    private void DelayEnd(bool isCollect)
    {
        if (!isCollect)
            correctCount = 0;
        var m = CharacterController.I?.BeforeServeMeal(isCollect) ?? Mode.none;
        if (m != Mode.none && isCollect)
            StartMode(m);
        waitForServe = true;
        // An imperfect meal reaches 4 at most, within s_scoreNames; 0 shows nothing.
        if (scoreAdd >= 10)
            scoreEffect?.PlayScore("5");
        else if (scoreAdd >= 1)
            scoreEffect?.PlayScore(s_scoreNames[scoreAdd]);
        CharacterController.I?.ServeMeal(isCollect);
        SetNextMeal();
        waitForServe = false;
    }

    private void StartMode(Mode m)
    {
        // Listeners run before mode changes, so they still read the previous one there.
        OnModeTrigger?.Invoke(m);
        mode = m;
        // Replaces the time left of a running mode instead of adding to it.
        modeTime = maxModeTime;
        if (m == Mode.stopTime)
            modeTime = 3f;
        if (m == Mode.fever)
        {
            feverUI?.SetActive(true);
            modeTime = 5f;
        }
    }
}
