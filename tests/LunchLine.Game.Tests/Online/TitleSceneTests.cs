using LunchLine.Game.Scenes;

namespace LunchLine.Game.Tests.Online;

public sealed class TitleSceneTests
{
    [Fact]
    public void The_start_button_leads_into_a_game_behind_the_loading_popup()
    {
        using var bench = new GameBench(scene: TitleScene.Name);
        bench.Step();
        Assert.Equal(TitleScene.Name, bench.Engine.Scenes.ActiveSceneName);

        Assert.True(bench.Host.Tap(TitleScene.StartButtonPath));
        Assert.True(bench.Popups.loadingPopup!.ActiveSelf);
        bench.RunUntil(() => bench.Engine.Scenes.ActiveSceneName == MainGameScene.Name, 5f);

        Assert.False(bench.Popups.loadingPopup.ActiveSelf);
        Assert.Contains("UIButton", bench.Sounds);
        bench.RunUntil(() => bench.Game.timeCount, 10f);
    }
}
