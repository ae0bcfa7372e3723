using System.Globalization;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>Shows the perfect meals of the game that just ended on the result page.</summary>
public sealed class PerfectCount : Component
{
    public Label? text;

    protected override void OnStart() => MainGame.OnTimeOver += Show;

    protected override void OnDestroy() => MainGame.OnTimeOver -= Show;

    private void Show(int currentScore, int perfectScore, MainGame.Mode mode)
    {
        if (text is not null)
            text.Text = perfectScore.ToString(CultureInfo.InvariantCulture);
    }
}
