using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

// Guest, automatic and custom-id sign-in, the user info and sign-out. Federated sign-in, nicknames and the
// housekeeping calls are in their own parts.
public sealed partial class ServerManager
{
    /// <summary>How many guest logins in a row may meet a refused identity before the login page is left to the player.</summary>
    public const int GuestLoginTries = 3;

    // Counts sign-ins of this run, so that a late sign-out confirmation can tell it is about an earlier one.
    private static int s_signIns;

    /// <summary>The extra text sent with custom sign-up and login.</summary>
    public const string CustomExtra = "tester";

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

    /// <summary>
    /// Guest login without waiting. Only a refused identity ("401") is forgotten, and then a fresh guest signs in, a
    /// few times at most; a network error or a server fault keeps the stored guest, whose progress lives on the server.
    /// </summary>
    public void AGuestLogin(Action? success, Action? fail) => GuestLoginTry(success, fail, GuestLoginTries);

    private void GuestLoginTry(Action? success, Action? fail, int triesLeft)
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
            if (result.StatusCode != "401")
                return;
            Client.DeleteGuestInfo();
            if (triesLeft > 1)
                GuestLoginTry(success, fail, triesLeft - 1);
            else
                _log.LogWarning("The service refused {Tries} guest logins in a row; the login page is left to the player", GuestLoginTries);
        });
    }

    /// <summary>Reads the user info; on success marks the player signed in and stores their id.</summary>
    public void SetUserInfo()
    {
        var result = Client.Call(BackendRequest.GetUserInfo());
        if (!result.IsSuccess)
            return;
        isLogin = true;
        s_signIns++;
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

    /// <summary>
    /// Signs out at once here and on the service; the service's confirmation empties the player's id, removes the
    /// stored account keys and opens the title. The player's other values and the device's choices stay.
    /// </summary>
    public void LogOut()
    {
        isLogin = false;
        var popups = PopUpCanvas.Instance;
        var signInsBefore = s_signIns;
        ALogout(() =>
        {
            // The player signed in again before the service confirmed: the old sign-out must not undo the new sign-in.
            if (s_signIns != signInsBefore)
            {
                popups.CloseLoadingPopup();
                return;
            }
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
        var signInsBefore = s_signIns;
        Client.CallAsync(BackendRequest.Logout(), result =>
        {
            LogResult(result);
            if (result.IsSuccess)
            {
                if (s_signIns == signInsBefore)
                    isLogin = false;
                callBack?.Invoke();
            }
            else
            {
                fail?.Invoke();
            }
        });
    }

    /// <summary>The service logout, waiting for it (no screen uses it).</summary>
    public void Logout()
    {
        var result = Client.Call(BackendRequest.Logout());
        LogResult(result);
        if (result.IsSuccess)
            isLogin = false;
    }

    /// <summary>Signs up <see cref="UserDatas.ID"/> with <see cref="UserDatas.PW"/>, waiting for the answer; only logs.</summary>
    public void CustomSignUp()
    {
        if (UserDatas.ID.Value.Length == 0 || UserDatas.PW.Value.Length == 0)
        {
            _log.LogInformation("check IDInput or PWInput");
            return;
        }
        LogResult(Client.Call(BackendRequest.CustomSignUp(UserDatas.ID.Value, UserDatas.PW.Value, CustomExtra)));
    }

    /// <summary>Signs up a custom id without waiting.</summary>
    public void ACustomSignUp(string ID, string PW, Action? OnSuccess, Action? OnFail)
    {
        if (string.IsNullOrEmpty(ID) || string.IsNullOrEmpty(PW))
        {
            _log.LogInformation("check IDInput or PWInput");
            OnFail?.Invoke();
            return;
        }
        Client.CallAsync(BackendRequest.CustomSignUp(ID, PW, CustomExtra), result =>
        {
            LogResult(result);
            (result.IsSuccess ? OnSuccess : OnFail)?.Invoke();
        });
    }

    /// <summary>Logs in with a custom id, waiting for the answer; the player's data of step "SetDatas" follows a success.</summary>
    public void CustomLogin(string ID, string PW, Action? successCallBack, Action? failCallBack)
    {
        if (string.IsNullOrEmpty(ID) || string.IsNullOrEmpty(PW))
        {
            _log.LogInformation("check IDInput or PWInput");
            failCallBack?.Invoke();
            return;
        }
        var result = Client.Call(BackendRequest.CustomLogin(ID, PW, CustomExtra));
        if (!result.IsSuccess)
        {
            _log.LogInformation("login failed");
            failCallBack?.Invoke();
            return;
        }
        LogResult(result);
        SetDatas(ID, PW);
        successCallBack?.Invoke();
    }

    /// <summary>Logs in with a custom id without waiting; a success also remembers the id on the device.</summary>
    public void ACustomLogin(string ID, string PW, Action? successCallBack, Action? failCallBack)
    {
        if (string.IsNullOrEmpty(ID) || string.IsNullOrEmpty(PW))
        {
            _log.LogInformation("check IDInput or PWInput");
            failCallBack?.Invoke();
            return;
        }
        Client.CallAsync(BackendRequest.CustomLogin(ID, PW, CustomExtra), result =>
        {
            if (!result.IsSuccess)
            {
                failCallBack?.Invoke();
                return;
            }
            LogResult(result);
            SetDatas(ID, PW);
            OnAutoLogin();
            successCallBack?.Invoke();
        });
    }

    /// <summary>Takes in a custom login: the typed id and password, the service's nickname and the player's score.</summary>
    public void SetDatas(string ID, string PW)
    {
        UserDatas.ID.Value = ID;
        // Kept for this run only: the password is never written to the device.
        UserDatas.PW.Value = PW;
        UserDatas.NickName.Value = Client.UserNickName ?? string.Empty;
        isLogin = true;
        s_signIns++;
        var rows = Client.Call(BackendRequest.GetMyRows(DataTable, limit: 10));
        if (rows.IsSuccess && rows.Json?["rows"] is System.Text.Json.Nodes.JsonArray list)
        {
            foreach (var row in list)
            {
                if (row?["Score"] is { } cell)
                    UserDatas.Score.Value = ParseNumber(cell);
            }
        }
    }

    /// <summary>Remembers a custom login on the device.</summary>
    public void OnAutoLogin()
    {
        var store = Engine.Services.Store;
        store.SetInt("isLogin", 1);
        store.SetString("ID", UserDatas.ID.Value);
    }

    // Sign-in answers may carry session material: log what happened, never the answer's body.
    private void LogResult(BackendResult result) =>
        _log.LogInformation("StatusCode : {Status} Message : {Message}", result.StatusCode, result.Message);
}
