using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

// Account upkeep that no screen uses yet. Each plain form waits for the service and logs the answer; each "A" form
// puts the same call on the send queue and logs the answer in its callback.
public sealed partial class ServerManager
{
    /// <summary>The reason sent with a withdrawal.</summary>
    public const string WithdrawReason = "탈퇴 사유";

    public void CheckNicknameDuplication()
    {
        if (NeedsNickname())
            LogResult(Client.Call(BackendRequest.CheckNicknameDuplication(UserDatas.NickName.Value)));
    }

    public void ACheckNicknameDuplication()
    {
        if (NeedsNickname())
            Queue(BackendRequest.CheckNicknameDuplication(UserDatas.NickName.Value));
    }

    public void ACreateNickname()
    {
        if (NeedsNickname())
            Queue(BackendRequest.CreateNickname(UserDatas.NickName.Value));
    }

    public void UpdateNickname()
    {
        if (NeedsNickname())
            LogResult(Client.Call(BackendRequest.UpdateNickname(UserDatas.NickName.Value)));
    }

    public void AUpdateNickname()
    {
        if (NeedsNickname())
            Queue(BackendRequest.UpdateNickname(UserDatas.NickName.Value));
    }

    /// <summary>Reads the user info on the send queue and logs the nickname.</summary>
    public void AGetUserInfo() =>
        Client.SendQueue.Enqueue(BackendRequest.GetUserInfo(), result =>
        {
            LogResult(result);
            if (result.Json?["row"]?["nickname"] is { } nickname)
                _log.LogInformation("{Nickname}", nickname.ToString());
            else
                _log.LogInformation("NickName is null");
        });

    public void RefreshAccessToken() => LogResult(Client.Call(BackendRequest.RefreshTheAccessToken()));

    /// <summary>Refreshes the sign-in on the send queue; the answer is kept in <see cref="bro"/> and its success in <see cref="isSuccess"/>.</summary>
    public void ARefreshAccessToken() =>
        Client.SendQueue.Enqueue(BackendRequest.RefreshTheAccessToken(), result =>
        {
            bro = result;
            isSuccess = result.IsSuccess;
            LogResult(result);
        });

    public void IsAccessTokenAlive() => LogResult(Client.Call(BackendRequest.IsAccessTokenAlive()));

    public void AIsAccessTokenAlive() => Queue(BackendRequest.IsAccessTokenAlive());

    public void PutDeviceToken()
    {
        try
        {
            LogResult(Client.Call(BackendRequest.PutDeviceToken(DeviceToken)));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            _log.LogWarning("The push token could not be registered: {Reason}", e.Message);
        }
    }

    public void APutDeviceToken() => Queue(BackendRequest.PutDeviceToken(DeviceToken));

    public void DeleteDeviceToken() => LogResult(Client.Call(BackendRequest.DeleteDeviceToken()));

    public void ADeleteDeviceToken() => Queue(BackendRequest.DeleteDeviceToken());

    public void UpdatePasswordResetEmail() => LogResult(Client.Call(BackendRequest.UpdatePasswordResetEmail(email)));

    public void AUpdatePasswordResetEmail() => Queue(BackendRequest.UpdatePasswordResetEmail(email));

    public void ResetPassword()
    {
        if (NeedsId())
            LogResult(Client.Call(BackendRequest.ResetPassword(UserDatas.ID.Value, email)));
    }

    public void AResetPassword()
    {
        if (NeedsId())
            Queue(BackendRequest.ResetPassword(UserDatas.ID.Value, email));
    }

    public void UpdatePassword()
    {
        if (NeedsPassword())
            LogResult(Client.Call(BackendRequest.UpdatePassword(updatedPW, UserDatas.PW.Value)));
    }

    public void AUpdatePassword()
    {
        if (NeedsPassword())
            Queue(BackendRequest.UpdatePassword(updatedPW, UserDatas.PW.Value));
    }

    /// <summary>Withdraws the signed-in account, with all its rows.</summary>
    public void SignOut() => LogResult(Client.Call(BackendRequest.Withdraw(WithdrawReason)));

    public void ASignOut() => Queue(BackendRequest.Withdraw(WithdrawReason));

    /// <summary>Logs whether a guest identity is stored; the identity itself signs the guest in, so it is never written out.</summary>
    public void GetGuestID() => _log.LogInformation("게스트 아이디 : {Guest}", Client.GetGuestId() is null ? "(없음)" : "(저장됨)");

    public void DeleteGuestInfo() => Client.DeleteGuestInfo();

    /// <summary>The device's push token: a stable per-device text.</summary>
    private string DeviceToken => "lunchline-push-" + Engine.Services.App.DeviceId;

    private void Queue(BackendRequest request) => Client.SendQueue.Enqueue(request, LogResult);

    private bool NeedsNickname() => Has(UserDatas.NickName.Value, "check NicknameInput");

    private bool NeedsId() => Has(UserDatas.ID.Value, "check IDInput");

    private bool NeedsPassword() => Has(UserDatas.PW.Value, "check PWInput");

    private bool Has(string value, string missing)
    {
        if (value.Length > 0)
            return true;
        _log.LogInformation("{Missing}", missing);
        return false;
    }
}
