using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Progression;

/// <summary>A row of pips that fills as an upgrade level climbs from 0 to its maximum, while shown.</summary>
public sealed class LevelPips : Component
{
    public Ref<int>? level;
    public int maxLevel = UpgradeUI.MaxLevel;
    public Image[] pips = [];
    public Picture? on;
    public Picture? off;

    protected override void OnShow()
    {
        if (level is null)
            return;
        Show(level.Value);
        level.OnChange += Show;
    }

    protected override void OnHide()
    {
        if (level is not null)
            level.OnChange -= Show;
    }

    /// <summary>Pips lit for a level: none at 0, all at the maximum, the rest in even steps (rounded up).</summary>
    public static int Lit(int level, int maxLevel, int pipCount) =>
        level <= 0 || maxLevel <= 0 ? 0 : Math.Min(pipCount, (int)Math.Ceiling((double)level * pipCount / maxLevel));

    private void Show(int value)
    {
        var lit = Lit(value, maxLevel, pips.Length);
        for (var i = 0; i < pips.Length; i++)
            pips[i].Picture = i < lit ? on : off;
    }
}
