using System.Numerics;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>
/// Builds the settings panel into a scene's stage: sound effects, music, the language switch and the account row
/// (link a guest to Google, or log out). Any scene may place it; it starts hidden.
/// </summary>
public static class SettingsPanel
{
    public const string RootName = "Settings";

    private static readonly Color Accent = Color.FromHex("E0672E");

    // Row centres from the panel's centre: the panel picture's four rows sit 200 px apart.
    private static readonly float[] RowY = [245f, 45f, -155f, -355f];

    /// <summary>Builds the panel under <paramref name="stage"/> (a stage of <see cref="SceneKit.Stage"/>) and returns its controller.</summary>
    public static SettingUI Build(GameObject stage, IResources res)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(res);
        var root = SceneKit.Rect(stage, RootName, SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        SceneKit.Fill(root, "Dim", new Color(0.16f, 0.1f, 0.07f, 0.55f), raycast: true);
        var panelPicture = res.LoadPicture("ui/settings/panel");
        var frame = SceneKit.Picture(root, "Frame", panelPicture, Vector2.Zero, panelPicture is null ? new Vector2(900f, 1120f) : null, centered: true, raycast: true);
        if (panelPicture is null)
            frame.Color = SceneKit.Cream;
        var panel = frame.GameObject;
        FormKit.Localized(panel, "Title", "설정", 60f, Color.White, new Vector2(0f, 480f), new Vector2(600f, 90f));
        var close = SceneKit.Button(panel, "Close", res.LoadPicture("ui/buttons/btn_close"), new Vector2(400f, 500f), new Vector2(110f, 110f), centered: true, color: Color.FromHex("D9534F"));
        close.Clicked += () => root.SetActive(false);

        var ui = root.AddComponent<SettingUI>();
        ui.settingUIObj = root;
        ui.effectOn = res.LoadPicture("ui/settings/icon_sound_on");
        ui.effectOff = res.LoadPicture("ui/settings/icon_sound_off");
        ui.bmgOn = res.LoadPicture("ui/settings/icon_music_on");
        ui.bmgOff = res.LoadPicture("ui/settings/icon_music_off");

        var effect = IconButton(panel, "Effect", ui.effectOn, RowY[0], "효과음", "눌러서 켜고 끄기");
        ui.effectImg = effect.GameObject.GetComponent<Image>();
        effect.Clicked += ui.OnEffectClick;
        var music = IconButton(panel, "BGM", ui.bmgOn, RowY[1], "배경음악", "눌러서 켜고 끄기");
        ui.BGMImg = music.GameObject.GetComponent<Image>();
        music.Clicked += ui.OnBGMClick;

        SceneKit.Picture(panel, "LanguageIcon", res.LoadPicture("ui/settings/icon_language"), new Vector2(-300f, RowY[2]), new Vector2(150f, 150f), centered: true);
        FormKit.Localized(panel, "LanguageLabel", "언어", 48f, SceneKit.Ink, new Vector2(-40f, RowY[2] + 25f), new Vector2(340f, 64f)).Align = TextAlign.Left;
        // The entry of this key is the name of the language the texts are in.
        FormKit.Localized(panel, "LanguageName", "지금 쓰는 언어", 38f, Accent, new Vector2(-40f, RowY[2] - 30f), new Vector2(340f, 54f)).Align = TextAlign.Left;
        ui.languageToggle = Switch(panel, res, new Vector2(270f, RowY[2]));

        var link = IconButton(panel, "GoogleLink", res.LoadPicture("ui/settings/icon_account_link"), RowY[3], "Google 계정 연결", "게스트 기록을 Google 계정에 저장");
        link.Clicked += ui.GuestToGoogleChange;
        ui.platformLoginBtn = link.GameObject.Parent;
        ui.platformLoginImg = link.GameObject.GetComponent<Image>();
        var logout = IconButton(panel, "Logout", res.LoadPicture("ui/settings/icon_logout"), RowY[3], "로그아웃", "다른 계정으로 로그인");
        logout.Clicked += ui.LogOut;
        ui.logoutButton = logout.GameObject.Parent;
        // As authored: a guest sees the link button; the panel switches to log-out for a linked player.
        ui.logoutButton!.SetActive(false);
        ui.appleSpriteImg = res.LoadPicture("ui/login/btn_apple");
        root.SetActive(false);
        return ui;
    }

    /// <summary>A row: a round icon button at the left with a title and a hint beside it; the row object is the button's parent.</summary>
    private static Button IconButton(GameObject panel, string name, Picture? icon, float y, string titleKey, string hintKey)
    {
        var row = SceneKit.Centered(panel, name + "Row", new Vector2(0f, y), new Vector2(820f, 170f)).GameObject;
        var button = SceneKit.Button(row, name, icon, new Vector2(-300f, 0f), new Vector2(150f, 150f), centered: true, color: Accent);
        FormKit.Localized(row, "Label", titleKey, 48f, SceneKit.Ink, new Vector2(90f, 25f), new Vector2(560f, 64f)).Align = TextAlign.Left;
        FormKit.Localized(row, "Hint", hintKey, 32f, SceneKit.Ink.WithAlpha(0.7f), new Vector2(90f, -30f), new Vector2(560f, 50f)).Align = TextAlign.Left;
        return button;
    }

    private static Toggle Switch(GameObject panel, IResources res, Vector2 at)
    {
        var offPicture = res.LoadPicture("ui/settings/toggle_off");
        var track = SceneKit.Picture(panel, "LanguageToggle", offPicture, at, new Vector2(220f, 100f), centered: true, raycast: true);
        if (offPicture is null)
            track.Color = Color.FromHex("BBBBBB");
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var knob = SceneKit.Picture(track.GameObject, "Knob", res.LoadPicture("ui/settings/toggle_knob"), new Vector2(-60f, 0f), new Vector2(90f, 90f), centered: true);
        var look = track.GameObject.AddComponent<ToggleLook>();
        look.toggle = toggle;
        look.track = track;
        look.offPicture = offPicture;
        look.onPicture = res.LoadPicture("ui/settings/toggle_on");
        look.knob = knob.GameObject;
        look.knobOff = new Vector2(-60f, 0f);
        look.knobOn = new Vector2(60f, 0f);
        return toggle;
    }
}
