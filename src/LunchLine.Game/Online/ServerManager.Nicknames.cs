using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

public sealed partial class ServerManager
{
    /// <summary>The signed-in player's nickname on the service, or empty when there is none.</summary>
    public string GetUserNickname()
    {
        var result = Client.Call(BackendRequest.GetUserInfo());
        return result.IsSuccess && result.Json?["row"]?["nickname"] is { } nickname ? nickname.ToString() : string.Empty;
    }

    /// <summary>True when the service reports <paramref name="nickName"/> free; any refusal counts as taken.</summary>
    public bool CheckNicknameDuplication(string nickName)
    {
        var result = Client.Call(BackendRequest.CheckNicknameDuplication(nickName));
        LogResult(result);
        return result.IsSuccess;
    }

    /// <summary>Creates the player's nickname; the user info read afterwards decides the final <see cref="UserDatas.ID"/>.</summary>
    public void CreateNickname(string nickName)
    {
        if (string.IsNullOrEmpty(nickName))
        {
            _log.LogInformation("check NicknameInput");
            return;
        }
        LogResult(Client.Call(BackendRequest.CreateNickname(nickName)));
        UserDatas.ID.Value = nickName;
        GetUserInfo();
    }
}
