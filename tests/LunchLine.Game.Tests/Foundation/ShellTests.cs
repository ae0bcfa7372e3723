/*
 * Checks the parts of the game that outlive a scene, by running the app on a GameBench. A test
 * builds the bench for a scene, steps frames or seconds, taps buttons or presses keys, and then
 * reads popups, played sounds and stored values. Much of what it reads is static, such as the game
 * speed, the mute switches and the manager instances, so the tests depend on running one at a
 * time. Engine time and game speed are separate: the bench keeps ticking while globalTimeSpeed is
 * 0.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Foundation;

/// <summary>The persistent shell: popups, tutorial gates, the back key, sounds and scene changes.</summary>
public class ShellTests
{
    [Fact]
    public void The_first_tutorial_shows_once_with_time_stopped_and_is_seen_from_the_moment_it_shows()
    {
        using var bench = new GameBench(tutorialsSeen: false);
        bench.RunUntil(() => bench.Popups.tutorialPopup!.ActiveSelf);
        Assert.Equal(0f, GlobalDatas.globalTimeSpeed.Value);
        // The key is already stored while the page is still open, not when it is closed.
        Assert.Equal(1, bench.Store.GetInt("tutorial1", 0));
        bench.RunSeconds(1f);
        Assert.DoesNotContain("ReadyGo", bench.Sounds); // the game waits behind the page

        bench.Host.Tap(bench.Popups.tutorialPopup!.GetComponentInChildren<Button>()!);
        Assert.False(bench.Popups.tutorialPopup.ActiveSelf);
        Assert.Equal(1f, GlobalDatas.globalTimeSpeed.Value);
        Assert.Contains("ReadyGo", bench.Sounds);

        var ran = 0;
        // The key is 1 by now, so the page is skipped and the action runs before the call returns.
        // Without that, a caller waiting for the page to close would never go on.
        bench.Popups.OpenTutorialPopup1(() => ran++);
        Assert.Equal(1, ran);
        Assert.False(bench.Popups.tutorialPopup.ActiveSelf);
    }

    [Theory]
    [InlineData("Title", "quit")]
    [InlineData("MainGame", "gotoTitle")]
    [InlineData("Splash", null)]
    public void The_back_key_opens_the_popup_of_the_scene_and_never_closes_it(string scene, string? popup)
    {
        using var bench = new GameBench(scene: scene);
        bench.Step(2);
        // Escape is pressed twice because a key that toggled the popup would pass with one press
        // and leave it closed after the second.
        bench.Host.PressKey(Key.Escape);
        bench.Host.PressKey(Key.Escape);
        var open = bench.Popups.popups.Values.Where(p => p.GameObject.ActiveSelf).Select(p => p.PopupName).ToList();
        Assert.Equal(popup is null ? [] : [popup], open);
    }

    [Fact]
    public void The_go_to_title_popup_stops_play_while_shown_and_its_ok_returns_to_the_title_at_speed_one()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        bench.Host.PressKey(Key.Escape);
        Assert.Equal(0f, GlobalDatas.globalTimeSpeed.Value);
        var before = bench.Game.currentTime;
        bench.RunSeconds(1f);
        // The times are compared exactly: at speed 0 a whole second of frames must add nothing at
        // all.
        Assert.Equal(before, bench.Game.currentTime);

        bench.Popups.GotoTItle();
        Assert.Equal("Title", bench.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, GlobalDatas.globalTimeSpeed.Value);
        // The static reference to the running game must be gone with its scene, or later code
        // would find a game that has ended.
        Assert.Null(MainGame.I);
    }

    /// <summary>
    /// The notice's timer counts the frame of the call and every following frame while time is left, and hides
    /// the notice in the first frame that finds none; a second call meanwhile does not hold it longer.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 30)]
    [InlineData(0.0625f, 8)]
    [InlineData(0.125f, 4)]
    [InlineData(0.25f, 2)]
    public void The_coming_soon_notice_hides_when_the_first_of_two_timers_ends(float frameTime, int framesShown)
    {
        using var bench = new GameBench(scene: "Title");
        // This tick sets the frame time that the call below counts as its first frame.
        bench.Engine.Tick(frameTime);
        bench.Popups.OpenCommingSoon();
        var frames = 0;
        // The limit of 100 frames ends the loop if the notice never hides.
        while (bench.Popups.ready!.ActiveSelf && frames < 100)
        {
            bench.Engine.Tick(frameTime);
            // The second call comes one frame after the first. If it held the notice by its own
            // timer, the count would be framesShown + 1.
            if (++frames == 1)
                bench.Popups.OpenCommingSoon();
        }
        // Each row adds up to half a second. With frames of 0.25 the call counts 0.25, the first
        // tick brings it to 0.5, and the second tick finds no time left and hides the notice: 2
        // frames.
        Assert.Equal(framesShown, frames);
    }

    [Fact]
    public void An_after_action_runs_a_second_later_unless_stopped_or_the_title_loads()
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        var sound = SoundManager.Instance;
        var ran = 0;
        sound.Play("Bell", after: () => ran++);
        var frames = bench.RunUntil(() => ran == 1, 2f);
        // One second is 60 frames; the range leaves room for one more.
        Assert.InRange(frames, 60, 61);
        Assert.Null(sound.AfterPlayCo);

        sound.Play("Bell", after: () => ran++);
        sound.StopAfter();
        // One and a half seconds is longer than the delay, so an action that was still pending
        // would have run by now.
        bench.RunSeconds(1.5f);
        Assert.Equal(1, ran);

        sound.Play("Bell", after: () => ran++);
        // Loading the title drops the pending action even though the title is already the active
        // scene.
        bench.Engine.Scenes.Load("Title");
        bench.RunSeconds(1.5f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_background_cue_replaces_the_playing_one_and_always_loops()
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        // Loop is passed as false here, and the recorded play must loop all the same.
        SoundManager.Instance.Play("TitleBGM", oneShot: false, Loop: false);
        SoundManager.Instance.Play("BGM", oneShot: false);
        var plays = bench.Host.Audio.Plays.ToList();
        Assert.Equal(["TitleBGM", "BGM"], plays.Select(p => p.Clip));
        Assert.All(plays, p => Assert.True(p.Loop));
        Assert.Contains(bench.Host.Audio.Events, e => e is { Kind: Platform.Headless.AudioEventKind.Stop, Clip: "TitleBGM" });
        Assert.True(SoundManager.Instance.bgmSource!.IsPlaying);
        Assert.Equal("BGM", SoundManager.Instance.bgmSource.Clip!.Name);
    }

    [Fact]
    public void A_cue_missing_from_the_table_plays_nothing_and_still_stops_the_music()
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        var sound = SoundManager.Instance;
        sound.Play("BGM", oneShot: false);
        // The cue is asked for as music, which stops the playing tune before the missing clip
        // matters. The next call asks for it as a one-shot effect.
        sound.Play("NoSuchCue", oneShot: false);
        sound.Play("NoSuchCue");
        Assert.False(sound.bgmSource!.IsPlaying);
        Assert.Equal(["BGM"], bench.Sounds);
    }

    /// <summary>
    /// Only a volume of exactly 0 counts as muted; 0.5 is stored as not muted.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1)]
    [InlineData(1f, false, 0)]
    [InlineData(0.5f, false, 0)]
    public void Muting_sets_the_switch_the_stored_key_and_the_volume(float volume, bool muted, int stored)
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        var sound = SoundManager.Instance;
        var told = new List<bool>();
        // The switch is static and outlives the bench, so the handler is taken off again in the
        // finally block.
        SoundManager.effectMuted.OnChange += told.Add;
        try
        {
            sound.SetEffectVolume(volume);
            sound.SetBGMVolume(volume);
        }
        finally
        {
            SoundManager.effectMuted.OnChange -= told.Add;
        }
        // A Ref reports every write, even of an equal value, so a single entry proves that setting
        // the music volume does not write the effect switch.
        Assert.Equal([muted], told);
        Assert.Equal((muted, muted), (SoundManager.effectMuted.Value, SoundManager.bgmMuted.Value));
        // The default of -1 tells a key that was never stored from one stored as 0.
        Assert.Equal((stored, stored), (bench.Store.GetInt("EffectMuted", -1), bench.Store.GetInt("BGMMuted", -1)));
        Assert.Equal(volume, sound.effectSource!.Volume);

        sound.PauseSound();
        Assert.Equal(0f, sound.bgmSource!.Volume);
        sound.UnPauseSound();
        // Unpausing takes the volume from the mute switch and not from the level set before: the
        // 0.5 row comes back at 1.
        Assert.Equal(muted ? 0f : 1f, sound.effectSource.Volume);
        Assert.Equal(muted ? 0f : 1f, sound.bgmSource.Volume);
    }

    [Fact]
    public void The_stored_mute_switches_apply_when_the_sound_manager_starts()
    {
        // The scene is held back so that the key can be stored before the sound manager starts and
        // reads it.
        using var bench = new GameBench(scene: "Title", startScene: false);
        bench.Store.SetInt("EffectMuted", 1);
        bench.App.Start();
        bench.Step();
        Assert.True(SoundManager.effectMuted.Value);
        // No key was stored for the music, so it starts unmuted and at full volume.
        Assert.False(SoundManager.bgmMuted.Value);
        Assert.Equal(0f, SoundManager.Instance.effectSource!.Volume);
        Assert.Equal(1f, SoundManager.Instance.bgmSource!.Volume);
    }

    [Fact]
    public void The_shell_survives_scene_changes_and_a_second_copy_removes_itself()
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        var first = PopUpCanvas.Instance;
        GameManager.Instance.ChangeScene("MainGame");
        // The loading popup shows at once, while the new scene becomes active only in the frames
        // that follow.
        Assert.True(first.loadingPopup!.ActiveSelf);
        bench.Step(2);
        Assert.Equal("MainGame", bench.Engine.Scenes.ActiveSceneName);
        Assert.False(first.loadingPopup.ActiveSelf);
        Assert.Same(first, PopUpCanvas.Instance);

        var copy = new GameObject("AnotherSound", bench.Engine.Scenes.ActiveScene).AddComponent<SoundManager>();
        // The copy is gone by the time AddComponent returns, so no frame ever runs with two sound
        // managers.
        Assert.True(copy.IsDestroyed);
        Assert.Single(bench.Engine.FindObjectsOfType<SoundManager>());
    }

    [Fact]
    public void A_manager_asked_for_before_any_exists_is_made_once_under_its_own_name()
    {
        using var bench = new GameBench(scene: "Empty");
        bench.Step();
        var made = GameManager.Instance;
        Assert.Equal("GameManager", made.GameObject.Name);
        Assert.Same(made, GameManager.Instance);
        Assert.Single(bench.Engine.FindObjectsOfType<GameManager>());
    }

    /// <summary>
    /// Gives fixed answers and records each call by name, so a test can compare which calls were
    /// made and in which order. Reading IsBackendInited is not recorded.
    /// </summary>
    private sealed class FakeBackend(bool inited, bool initOk, bool network) : IShellBackend
    {
        public List<string> Calls { get; } = [];

        public bool IsBackendInited => inited;

        public bool InitBackend() { Calls.Add("init"); return initOk; }

        public bool CheckNetworkConnected() { Calls.Add("network"); return network; }

        public void AutoLogin() => Calls.Add("autologin");

        public void LogOut() => Calls.Add("logout");
    }

    /// <summary>
    /// The calls stop at the first failure: in the third row init fails, so the network is not
    /// asked and logout follows directly. An already inited backend skips init.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "network autologin", false)]
    [InlineData(false, true, true, "init network autologin", false)]
    [InlineData(false, false, true, "init logout", true)]
    [InlineData(true, true, false, "network logout", true)]
    public void Retry_after_a_network_error_logs_in_again_or_goes_back_to_the_title(bool inited, bool initOk, bool network, string calls, bool staysOpen)
    {
        using var bench = new GameBench();
        bench.Step();
        var backend = new FakeBackend(inited, initOk, network);
        PopUpCanvas.backend = backend;
        // With goTitle false the scene stays as it is, so a later change to the title can only
        // come from the retry.
        bench.Popups.OpenErrorPopup("network", goTitle: false);
        Assert.Equal("MainGame", bench.Engine.Scenes.ActiveSceneName);

        bench.Popups.RetryConnectBackend();

        Assert.Equal(calls, string.Join(' ', backend.Calls));
        Assert.Equal(staysOpen, bench.Popups.errorPopup!.ActiveSelf);
        Assert.Equal(staysOpen ? "Title" : "MainGame", bench.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_action_popup_keeps_its_action_for_every_close()
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        var ran = 0;
        bench.Popups.OpenConfirmPopup(() => ran++);
        Assert.True(bench.Popups.confirmPopup!.GameObject.ActiveSelf);
        bench.Popups.confirmPopup.ClosePopup();
        // The popup is already closed, and closing it again still runs the action: the count goes
        // from 1 to 2.
        bench.Popups.confirmPopup.ClosePopup();
        Assert.Equal(2, ran);
        Assert.False(bench.Popups.confirmPopup.GameObject.ActiveSelf);
        // The new action replaces the old one under the same popup name: 2 + 10 = 12, where
        // keeping both would give 13.
        bench.Popups.OpenActionPopup(() => ran += 10, "confirm");
        bench.Popups.confirmPopup.ClosePopup();
        Assert.Equal(12, ran);
    }

    [Fact]
    public void The_message_popup_shows_the_entry_of_its_key()
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        bench.Popups.OpenMessagePopup("재화가 부족합니다.");
        Assert.True(bench.Popups.messagePopup!.ActiveSelf);
        Assert.Equal("재화가 부족합니다.", bench.Popups.messageLocalEvent!.Key);
        // The key is itself a text, so the label is only checked for showing something, whatever
        // the language.
        Assert.False(string.IsNullOrEmpty(bench.Popups.messageLocalEvent.Label!.Text));
    }

    [Fact]
    public void The_time_stop_switch_does_not_count_two_holders()
    {
        using var bench = new GameBench();
        bench.Step();
        var a = new GameObject("A", bench.Engine.Scenes.ActiveScene).AddComponent<GlobalSpeedChanger>();
        var b = new GameObject("B", bench.Engine.Scenes.ActiveScene).AddComponent<GlobalSpeedChanger>();
        Assert.Equal(0f, GlobalDatas.globalTimeSpeed.Value);
        // Hiding one holder sets the speed back to 1 although the other is still shown. Code that
        // shows two such objects at once cannot rely on time staying stopped.
        a.GameObject.SetActive(false);
        Assert.Equal(1f, GlobalDatas.globalTimeSpeed.Value);
        Assert.True(b.IsShown);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_of_engine_time_and_dies_with_its_host()
    {
        using var bench = new GameBench(scene: "Title");
        bench.Step();
        // The buttons serve only as components for the delayed calls to live on.
        var host = new GameObject("Host", bench.Engine.Scenes.ActiveScene).AddComponent<Button>();
        var doomed = new GameObject("Doomed", bench.Engine.Scenes.ActiveScene).AddComponent<Button>();
        var ran = 0;
        var lost = 0;
        GlobalDatas.globalTimeSpeed.Value = 0f; // the game speed does not apply
        Utils.DelayCall(host, 2f, () => ran++);
        Utils.DelayCall(doomed, 2f, () => lost++);
        // The host goes before any frame has passed, so its call has to be dropped while pending.
        doomed.GameObject.Destroy();
        var frames = bench.RunUntil(() => ran > 0, 3f);
        // Runs well past both delays, so a second run of the first call or a late run of the lost
        // one would show.
        bench.RunSeconds(2f);
        // Two seconds are 120 frames, with one frame of room on either side.
        Assert.InRange(frames, 119, 121);
        Assert.Equal(1, ran);
        Assert.Equal(0, lost);
    }
}
