using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Online;

/// <summary>The title's logo: hidden until the scene starts, then its intro once, then its gentle idle.</summary>
public sealed class TitleLogo : Component
{
    /// <summary>The logo animation played once at start (set with the scene).</summary>
    public string titleAnim = "intro";

    /// <summary>Played on after the intro so the title never stands still; empty for none.</summary>
    public string idleAnim = "idle";

    public SkeletonGraphic? sg;
    public AnimationState? state;

    protected override void OnCreate()
    {
        sg ??= GetComponent<SkeletonGraphic>();
        if (sg is not null)
            sg.Color = new Color(0f, 0f, 0f, 0f);
    }

    protected override void OnStart()
    {
        if (sg is null)
            return;
        sg.Color = Color.White;
        state = sg.State;
        state.SetAnimation(0, titleAnim, false);
        if (idleAnim.Length > 0)
            state.AddAnimation(0, idleAnim, true, 0f);
    }
}
