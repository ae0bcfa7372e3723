using System.Collections;

namespace LunchLine.Game.Foundation;

public sealed partial class PopUpCanvas
{
    public const string Tutorial1Key = "tutorial1";
    public const string Tutorial2Key = "tutorial2";

    /// <summary>
    /// The first tutorial page: shown the first time on this device, with game time stopped; otherwise the action
    /// runs inside this call. The page counts as seen from the moment it is shown.
    /// </summary>
    public void OpenTutorialPopup1(Action? onOkClick)
    {
        this.onOkClick = onOkClick;
        var store = Engine.Services.Store;
        if (store.GetInt(Tutorial1Key, 0) != 0)
        {
            onOkClick?.Invoke();
            return;
        }
        GlobalDatas.globalTimeSpeed.Value = 0f;
        Show(tutorialPopup);
        store.SetInt(Tutorial1Key, 1);
    }

    /// <summary>Closing sets the speed to 1, not to what it was before the page opened.</summary>
    public void CloseTutorialPopup1()
    {
        onOkClick?.Invoke();
        GlobalDatas.globalTimeSpeed.Value = 1f;
        Hide(tutorialPopup);
    }

    /// <summary>The second tutorial page; it is marked seen only when closed, so it comes back if the app ends while it is open.</summary>
    public void OpenTutorialPopup2(Action? ok)
    {
        onOkClick = ok;
        if (Engine.Services.Store.GetInt(Tutorial2Key, 0) != 0)
        {
            ok?.Invoke();
            return;
        }
        GlobalDatas.globalTimeSpeed.Value = 0f;
        Show(tutorialPopup2);
    }

    public void CloseTutorialPopup2()
    {
        Engine.Services.Store.SetInt(Tutorial2Key, 1);
        onOkClick?.Invoke();
        GlobalDatas.globalTimeSpeed.Value = 1f;
        Hide(tutorialPopup2);
    }

    /// <summary>Shows the coming-soon notice for about half a second; every call runs its own timer and the first to end hides it.</summary>
    public void OpenCommingSoon()
    {
        Show(ready);
        // The frame of the call counts as the timer's first frame.
        var remaining = 0.5f;
        if (remaining > 0f)
            remaining -= Engine.Time.DeltaTime;
        StartRoutine(HideReadyWhenDone(remaining));
    }

    private IEnumerator HideReadyWhenDone(float remaining)
    {
        // A routine's first step runs in the frame after the call: each frame from there first looks at the time left.
        while (remaining > 0f)
        {
            remaining -= Engine.Time.DeltaTime;
            yield return null;
        }
        Hide(ready);
    }
}
