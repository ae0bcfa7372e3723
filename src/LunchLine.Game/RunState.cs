using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Serving;

namespace LunchLine.Game;

/// <summary>
/// The one place that ends a run's static state: the shared holders, the gateway's flags, events and client, the
/// popup layer's seams and the serving game's shared choices. The app runs it when its engine quits, so a later run
/// in the same process (the next test) starts as a fresh app would; a static added for a run is reset here.
/// </summary>
public static class RunState
{
    public static void Reset()
    {
        ServerManager.ResetRun();
        UserDatas.ResetValues();
        StageDatas.Clear();
        GlobalDatas.globalTimeSpeed.Value = 1f;
        GlobalDatas.slideOffset.Value = 0f;
        GlobalDatas.selectedSoupIndex.Value = 0;
        MainGame.selectedSoup = -1;
        MainGame.currentSoup = 0;
        MagicLadle.ResetForNewRun();
        PopUpCanvas.backend = OfflineShellBackend.Shared;
        PopUpCanvas.platformLogin = null;
    }
}
