/*
 * Mirrors the magic-ladle gauge on a bar and a label, redrawn only when the gauge's change event
 * fires, from creation until destruction.
 */
using System.Globalization;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>The magic-ladle gauge bar and its text.</summary>
public sealed class MagicLadleGaugeUI : Component
{
    public Image? barImg;
    public Label? barText;

    protected override void OnCreate() => MagicLadle.currentMagicLadleGauge.OnChange += UpdateMagicLadleBar;

    protected override void OnDestroy() => MagicLadle.currentMagicLadleGauge.OnChange -= UpdateMagicLadleBar;

    public void UpdateMagicLadleBar(MagicLadle.GuageFillInfo info)
    {
        if (barImg is not null)
            barImg.FillAmount = info.filled;
        if (barText is null)
            return;
        // Active: fill times (level + 10), so 0.5 at level 2 shows 6. Otherwise a percentage to
        // one decimal: 0.256 shows 25.6%.
        barText.Text = MagicLadle.isMagicLadleActive
            ? (info.filled * (UserDatas.MagicLadleLevel.Value + 10)).ToString(CultureInfo.InvariantCulture)
            : (MathF.Round(info.filled * 1000f, MidpointRounding.ToEven) * 0.1f).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
