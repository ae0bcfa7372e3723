using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>A plate with three picture slots (dish, soup, rice) and a miss mark beside each.</summary>
public sealed class Plate : Component
{
    public Image? sidePoint;
    public Image? soupPoint;
    public Image? ricePoint;
    public MissEffect? mainMissEffect;
    public MissEffect? soupMissEffect;
    public MissEffect? riceMissEffect;
    public string idleAnimName = "idle";

    private AnimationState? _state;

    public Image? SidePoint => sidePoint;
    public Image? SoupPoint => soupPoint;
    public Image? RicePoint => ricePoint;

    protected override void OnCreate()
    {
        var sg = GetComponent<SkeletonGraphic>();
        if (sg is null)
            return;
        _state = sg.State;
        _state.SetAnimation(0, idleAnimName, false);
    }

    protected override void OnStart() => ClearMeal();

    /// <summary>Makes a plate that came back from the exit a new, empty one, as the template makes it: it pops onto the counter again.</summary>
    internal void Renew()
    {
        ClearMeal();
        sidePoint?.Picture = null;
        soupPoint?.Picture = null;
        ricePoint?.Picture = null;
        mainMissEffect?.Clear();
        soupMissEffect?.Clear();
        riceMissEffect?.Clear();
        _state?.SetAnimation(0, idleAnimName, false);
    }

    /// <summary>Hides the three parts; their pictures stay assigned.</summary>
    public void ClearMeal()
    {
        var invisible = Color.White.WithAlpha(0f);
        if (sidePoint is not null) sidePoint.Color = invisible;
        if (soupPoint is not null) soupPoint.Color = invisible;
        if (ricePoint is not null) ricePoint.Color = invisible;
    }

    public void ServeSide(Picture? sprite, bool isCollect) => Serve(sidePoint, mainMissEffect, sprite, isCollect);

    public void ServeSoup(Picture? sprite, bool isCollect) => Serve(soupPoint, soupMissEffect, sprite, isCollect);

    public void ServeRice(Picture? sprite, bool isCollect) => Serve(ricePoint, riceMissEffect, sprite, isCollect);

    private static void Serve(Image? slot, MissEffect? miss, Picture? sprite, bool isCollect)
    {
        if (!isCollect)
            miss?.PlayEffect();
        if (slot is null)
            return;
        slot.Color = Color.White;
        slot.Picture = sprite;
        slot.SetNativeSize();
    }
}
