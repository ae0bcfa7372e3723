using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

// The sign-in paths every run needs (guest, automatic, sign-out). The login page with its federated and
// custom-id flows builds on these.
public sealed partial class ServerManager
{
    /// <summary>Signs in as the stored guest (or a new one) behind the loading popup.</summary>
    public void GuestLogin()
    {
        var popups = PopUpCanvas.Instance;
        popups.OpenLoadingPopup();
        AGuestLogin(() =>
        {
            SetUserInfo();
            SetUserData();
            popups.CloseLoadingPopup();
            RaiseLogin();
        }, () =>
        {
            UserDatas.ID.Value = string.Empty;
            var store = Engine.Services.Store;
            if (store.HasKey("ID"))
                store.DeleteKey("ID");
            RaiseLogout();
            popups.CloseLoadingPopup();
        });
    }

    /// <summary>Guest login without waiting. A refused stored guest ("401") is forgotten and a fresh guest signs in.</summary>
    public void AGuestLogin(Action? success, Action? fail)
    {
        Client.CallAsync(BackendRequest.GuestLogin(), result =>
        {
            LogResult(result);
            if (result.IsSuccess)
            {
                success?.Invoke();
                return;
            }
            fail?.Invoke();
            Client.DeleteGuestInfo();
            if (result.StatusCode == "401")
                AGuestLogin(success, fail);
        });
    }

    /// <summary>Reads the user info; on success marks the player signed in and stores their id.</summary>
    public void SetUserInfo()
    {
        var result = Client.Call(BackendRequest.GetUserInfo());
        if (!result.IsSuccess)
            return;
        isLogin = true;
        if (result.Json?["row"]?["subscriptionType"]?.ToString() == "customSignUp")
        {
            UserDatas.ID.Value = "Guest";
            _log.LogInformation("게스트 로그인 성공");
        }
        else
        {
            UserDatas.ID.Value = Client.UserNickName ?? result.Json?["row"]?["nickname"]?.ToString() ?? string.Empty;
            _log.LogInformation("페더레이션 로그인 성공");
        }
        Engine.Services.Store.SetString("ID", UserDatas.ID.Value);
    }

    /// <summary>Same operation as <see cref="SetUserInfo"/>.</summary>
    public void GetUserInfo() => SetUserInfo();

    /// <summary>Signs in with the token the service kept from the last sign-in.</summary>
    public void AutoLogin()
    {
        var result = Client.Call(BackendRequest.LoginWithTheBackendToken());
        if (!result.IsSuccess)
        {
            RaiseLogout();
            return;
        }
        _log.LogInformation("자동 로그인에 성공했습니다");
        SetUserInfo();
        SetUserData();
        RaiseLogin();
    }

    /// <summary>Signs out at once here and on the service; the service's confirmation clears the stored account and opens the title.</summary>
    public void LogOut()
    {
        isLogin = false;
        var popups = PopUpCanvas.Instance;
        ALogout(() =>
        {
            UserDatas.ID.Value = string.Empty;
            var store = Engine.Services.Store;
            if (store.HasKey("ID"))
                store.DeleteKey("ID");
            if (store.HasKey("GPGSToken"))
                store.DeleteKey("GPGSToken");
            popups.CloseLoadingPopup();
            if (Engine.Scenes.IsRegistered(PopUpCanvas.TitleScene))
                Engine.Scenes.Load(PopUpCanvas.TitleScene);
        }, popups.CloseLoadingPopup);
    }

    /// <summary>The service logout without waiting.</summary>
    public void ALogout(Action? callBack, Action? fail)
    {
        Client.CallAsync(BackendRequest.Logout(), result =>
        {
            LogResult(result);
            if (result.IsSuccess)
            {
                isLogin = false;
                callBack?.Invoke();
            }
            else
            {
                fail?.Invoke();
            }
        });
    }

    // Sign-in answers may carry session material: log what happened, never the answer's body.
    private void LogResult(BackendResult result) =>
        _log.LogInformation("StatusCode : {Status} Message : {Message}", result.StatusCode, result.Message);
}
