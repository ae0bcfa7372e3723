using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Foundation;

/// <summary>
/// The one popup layer of the app. Popups do not stack: each is shown or hidden by its own operations, several may
/// be visible at once and nothing records their order.
/// </summary>
public sealed partial class PopUpCanvas : Singleton<PopUpCanvas>
{
    public enum PopupType
    {
        Base = 0,
        Message = 1,
        Error = 2,
        Scene = 3,
        Auto = 4,
        Tutorial = 5,
    }

    public const string TitleScene = "Title";
    public const string MainGameScene = "MainGame";

    public GameObject? loadingPopup;
    public GameObject? replayPopup;
    public GameObject? errorPopup;
    public GameObject? closePopup;
    public GameObject? gotoTitlePopup;
    public GameObject? messagePopup;
    public GameObject? tutorialPopup;
    public GameObject? tutorialPopup2;
    public GameObject? ready;
    public GameObject? waitPopup;
    public ActionPopup? confirmPopup;
    public LocalizedLabel? messageLocalEvent;
    public GameObject? blockPopup;

    /// <summary>The gateway seam; the development stand-in until the backend gateway installs itself.</summary>
    public static IShellBackend backend = OfflineShellBackend.Shared;

    public readonly Dictionary<string, BasePopup> popups = new(StringComparer.Ordinal);

    /// <summary>The action run when the open tutorial page closes; replaced by each tutorial open call.</summary>
    public Action? onOkClick;

    private ILogger? _log;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance)
            return;
        _log = Engine.Log(nameof(PopUpCanvas));
        // Only popups visible at this moment are registered, in hierarchy order.
        foreach (var popup in GameObject.GetComponentsInChildren<BasePopup>())
        {
            if (!popups.TryAdd(popup.PopupName, popup))
                _log.LogError("Two popups are named {Name}; the second is not registered", popup.PopupName);
        }
    }

    protected override void OnUpdate()
    {
        if (!Engine.Input.WasKeyPressed(Key.Escape))
            return;
        // The back key opens, it never closes.
        switch (Engine.Scenes.ActiveSceneName)
        {
            case TitleScene: OpenQuitPopup(); break;
            case MainGameScene: OpenGotoTitlePopup(); break;
        }
    }

    private static void Show(GameObject? popup) => popup?.SetActive(true);

    private static void Hide(GameObject? popup) => popup?.SetActive(false);

    public void OpenLoadingPopup() => Show(loadingPopup);
    public void CloseLoadingPopup() => Hide(loadingPopup);
    public void OpenWaitPopup() => Show(waitPopup);
    public void CloseWaitPopup() => Hide(waitPopup);
    public void OpenBlockPopup() => Show(blockPopup);
    public void CloseBlockPopup() => Hide(blockPopup);
    public void OpenReplayPopup() => Show(replayPopup);
    public void CloseReplayPopup() => Hide(replayPopup);
    public void OpenQuitPopup() => Show(closePopup);
    public void CloseQuitPopup() => Hide(closePopup);

    /// <summary>The same object as the quit popup.</summary>
    public void OpenGotoMainPopup() => Show(closePopup);

    public void OpenGotoTitlePopup() => Show(gotoTitlePopup);

    /// <summary>Shows the message popup; its text is the current language's entry for the key <paramref name="message"/>.</summary>
    public void OpenMessagePopup(string message)
    {
        Show(messagePopup);
        if (messageLocalEvent is not null)
            messageLocalEvent.Key = message;
    }

    public void CloseMessagePopup() => Hide(messagePopup);

    public void QuitGame() => Engine.Services.App.Quit();

    /// <summary>Leaves the game for the title; the go-to-title popup may have stopped game time, so speed 1 comes back first.</summary>
    public void GotoTItle()
    {
        Hide(gotoTitlePopup);
        GlobalDatas.globalTimeSpeed.Value = 1f;
        LoadTitle();
    }

    public void OpenConfirmPopup(Action? onOk)
    {
        if (confirmPopup is null)
            return;
        confirmPopup.GameObject.SetActive(true);
        confirmPopup.callback = onOk;
    }

    /// <summary>Sets the OK action of a registered action popup without showing it; other names are logged and ignored.</summary>
    public void OpenActionPopup(Action? callback, string popupName)
    {
        if (popups.TryGetValue(popupName, out var popup) && popup is ActionPopup action)
            action.OpenActionPopup(callback);
        else
            _log?.LogWarning("No action popup is registered as {Name}", popupName);
    }

    /// <summary>The platform login flow belongs to the account screens; they install it here.</summary>
    public static Action? platformLogin;

    public void OpenPlatformLoginPage() => platformLogin?.Invoke();

    private void LoadTitle()
    {
        if (Engine.Scenes.IsRegistered(TitleScene))
            Engine.Scenes.Load(TitleScene);
        else
            _log?.LogWarning("The scene {Scene} is not registered; staying here", TitleScene);
    }
}
