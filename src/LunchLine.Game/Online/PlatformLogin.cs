using System.Text.RegularExpressions;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Online;

/// <summary>
/// The login page: guest and platform sign-in buttons while nobody is signed in, and the nickname panel for a
/// signed-in player who has no nickname yet.
/// </summary>
public sealed partial class PlatformLogin : Component
{
    public const string BannedText = "사용할 수 없는 ID 입니다.";
    public const string SpecialCharacterText = "특수문자는 입력불가!";
    public const string LengthText = "8자 이하만 가능합니다.";
    public const string TakenText = "이미 사용중인 닉네임 입니다.";

    /// <summary>Longest nickname, in UTF-16 code units (one per Hangul syllable and per ASCII character).</summary>
    public const int MaxNicknameLength = 8;

    public GameObject? LoginButtns;
    public GameObject? platformLoginBtn;
    public GameObject? guestLoginLoginBtn;
    public GameObject? nickNamePanel;
    public InputField? inputField;
    public Picture? appleLoginSprite;

    protected override void OnCreate()
    {
        ServerManager.OnLogin += OnLogin;
        ServerManager.OnLogout += OnLogout;
        PopUpCanvas.platformLogin = PlatformLoginLogic;
    }

    protected override void OnDestroy()
    {
        ServerManager.OnLogin -= OnLogin;
        ServerManager.OnLogout -= OnLogout;
        if (PopUpCanvas.platformLogin == PlatformLoginLogic)
            PopUpCanvas.platformLogin = null;
    }

    public void GuestLogin() => ServerManager.Instance.GuestLogin();

    public void GoogleLogin() => PlatformLoginLogic();

    /// <summary>Opens Google sign-in behind the wait popup, which closes as soon as the sign-in screen opened or could not.</summary>
    public static void PlatformLoginLogic()
    {
        var popups = PopUpCanvas.Instance;
        popups.OpenWaitPopup();
        ServerManager.Instance.StartGoogleLogin(popups.CloseWaitPopup, popups.CloseWaitPopup, false);
    }

    public void OpenPlatformLoginBtns()
    {
        LoginButtns?.SetActive(true);
        platformLoginBtn?.SetActive(true);
        guestLoginLoginBtn?.SetActive(false);
    }

    public void OnLogin()
    {
        LoginButtns?.SetActive(false);
        if (ServerManager.Instance.GetUserNickname().Length == 0)
            nickNamePanel?.SetActive(true);
    }

    public void OnLogout()
    {
        LoginButtns?.SetActive(true);
        platformLoginBtn?.SetActive(true);
        guestLoginLoginBtn?.SetActive(true);
    }

    /// <summary>The nickname panel's confirm: the four rules in order, the first that fails shows its message.</summary>
    public void SetNickName()
    {
        var text = inputField?.Text ?? string.Empty;
        var refusal = NicknameRefusal(text);
        if (refusal is not null)
        {
            PopUpCanvas.Instance.OpenMessagePopup(refusal);
            return;
        }
        ServerManager.Instance.CreateNickname(text);
        nickNamePanel?.SetActive(false);
    }

    /// <summary>The message of the first rule <paramref name="text"/> fails, or null when it may be created.</summary>
    public static string? NicknameRefusal(string text)
    {
        if (NickNameFilter.filter.Contains(text))
            return BannedText;
        if (CheckingSpecialText(text))
            return SpecialCharacterText;
        if (text.Length == 0 || text.Length > MaxNicknameLength)
            return LengthText;
        if (!ServerManager.Instance.CheckNicknameDuplication(text))
            return TakenText;
        return null;
    }

    /// <summary>True when <paramref name="txt"/> holds one of the 23 special characters.</summary>
    public static bool CheckingSpecialText(string txt) => SpecialCharacters().IsMatch(txt ?? string.Empty);

    [GeneratedRegex("""[~!@\#$%^&*\()\=+|\\/:;?"<>']""")]
    private static partial Regex SpecialCharacters();
}
