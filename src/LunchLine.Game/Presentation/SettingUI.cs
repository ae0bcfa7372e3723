using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// The settings panel: the two mute switches, the language toggle and the account buttons. It keeps no settings of
/// its own; it shows the sound manager's flags, the selected locale and the sign-in, and forwards the player's choices.
/// </summary>
public sealed class SettingUI : Component
{
    public GameObject? settingUIObj;
    public Image? effectImg;
    public Image? BGMImg;
    public Picture? effectOn;
    public Picture? effectOff;
    public Picture? bmgOn;
    public Picture? bmgOff;
    public GameObject? logoutButton;
    public GameObject? platformLoginBtn;

    /// <summary>On = the second available locale, off = the first.</summary>
    public Toggle? languageToggle;

    public Picture? appleSpriteImg;
    public Image? platformLoginImg;

    protected override void OnCreate()
    {
        SoundManager.effectMuted.OnChange += OnEffectMutedChange;
        SoundManager.bgmMuted.OnChange += OnBGMMutedChange;
        ServerManager.OnLogin += OnLogin;
        ServerManager.OnLogout += OnLogout;
        if (languageToggle is not null)
            languageToggle.ValueChanged += ChangeLanguage;
    }

    protected override void OnDestroy()
    {
        SoundManager.effectMuted.OnChange -= OnEffectMutedChange;
        SoundManager.bgmMuted.OnChange -= OnBGMMutedChange;
        ServerManager.OnLogin -= OnLogin;
        ServerManager.OnLogout -= OnLogout;
        if (languageToggle is not null)
            languageToggle.ValueChanged -= ChangeLanguage;
    }

    protected override void OnShow()
    {
        LanguageButtonUpdate();
        OnEffectMutedChange(SoundManager.effectMuted.Value);
        OnBGMMutedChange(SoundManager.bgmMuted.Value);
        if (ServerManager.isLogin && UserDatas.ID.Value != "Guest")
            ShowSignedIn();
    }

    // The click asks for the opposite state; the icon follows the flag's change event, whoever changes it.
    public void OnEffectClick() => SoundManager.Instance.SetEffectVolume(SoundManager.effectMuted.Value ? 1f : 0f);

    public void OnBGMClick() => SoundManager.Instance.SetBGMVolume(SoundManager.bgmMuted.Value ? 1f : 0f);

    /// <summary>True selects the second available locale, false the first; the choice is kept under "selected-locale".</summary>
    public void ChangeLanguage(bool value)
    {
        var localization = Engine.Localization();
        var locales = localization.AvailableLocales;
        var index = value ? 1 : 0;
        if (index < locales.Count)
            localization.SelectedLocale = locales[index];
    }

    public void LogOut() => ServerManager.Instance.LogOut();

    /// <summary>Links the guest account to a Google account; the link completes later through the sign-in events.</summary>
    public void GuestToGoogleChange()
    {
        var popups = PopUpCanvas.Instance;
        popups.OpenWaitPopup();
        // A sign-in that could not even start links nothing: the panel keeps its guest look.
        ServerManager.Instance.StartGoogleLogin(popups.CloseWaitPopup, popups.CloseWaitPopup, isChange: true);
    }

    /// <summary>Sets the toggle from the selected locale without raising its change (showing the panel never switches the language).</summary>
    public void LanguageButtonUpdate()
    {
        if (languageToggle is null)
            return;
        var localization = Engine.Localization();
        var locales = localization.AvailableLocales;
        languageToggle.SetIsOnWithoutNotify(locales.Count > 1 && localization.SelectedLocale == locales[1]);
    }

    public void OnEffectMutedChange(bool value)
    {
        if (effectImg is not null)
            effectImg.Picture = value ? effectOff : effectOn;
    }

    public void OnBGMMutedChange(bool value)
    {
        if (BGMImg is not null)
            BGMImg.Picture = value ? bmgOff : bmgOn;
    }

    /// <summary>
    /// A sign-in switches to the log-out button, except a guest's: the guest keeps the link button, or they could
    /// never link their progress to Google from a panel that was there when they signed in.
    /// </summary>
    public void OnLogin()
    {
        if (UserDatas.ID.Value != "Guest")
            ShowSignedIn();
    }

    public void OnLogout() => settingUIObj?.SetActive(false);

    private void ShowSignedIn()
    {
        logoutButton?.SetActive(true);
        platformLoginBtn?.SetActive(false);
    }
}
