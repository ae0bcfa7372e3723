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

    [Theory]
    [InlineData("en", "Start Game")]
    [InlineData("ko", "게임 시작")]
    [InlineData("fr", "게임 시작")]
    public void The_locale_option_chooses_the_language_of_the_texts(string locale, string startLabel)
    {
        using var bench = new GameBench(scene: TitleScene.Name, startScene: false);
        new LunchLineApp(bench.Engine, new AppOptions { Scene = TitleScene.Name, Locale = locale, Backend = TestBackend.Shared() }).Start();
        bench.Step();

        var label = bench.Engine.Find(TitleScene.StartButtonPath + "/Label")!.GetComponent<LunchLine.Platform.UI.Label>()!;
        Assert.Equal(startLabel, label.Text);
    }
}
