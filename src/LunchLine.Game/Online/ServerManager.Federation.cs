using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using LunchLine.Platform.SignIn;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

// Google and Apple sign-in: the platform's sign-in screen hands an ID token, which the service checks and signs in
// with, turning a signed-in guest into the federated account when the token has none yet.
public sealed partial class ServerManager
{
    /// <summary>The message shown when the service refuses a token (a forged, expired or foreign one).</summary>
    public const string TokenRefusedText = "계정을 확인할 수 없습니다. 다시 로그인해 주세요.";

    /// <summary>The message shown when a federated sign-in could not reach the service.</summary>
    public const string FederatedFailedText = "로그인하지 못했습니다. 잠시 후 다시 시도해 주세요.";

    /// <summary>The extra text of the two direct federation operations.</summary>
    public const string FederationExtra = "gpgs";

    private IPlatformSignIn? _signIn;

    /// <summary>The device's sign-in screens; the gateway hears their Google results.</summary>
    public IPlatformSignIn? SignIn
    {
        get => _signIn;
        set
        {
            if (_signIn is not null)
                _signIn.Completed -= OnSignInCompleted;
            _signIn = value;
            if (_signIn is not null)
                _signIn.Completed += OnSignInCompleted;
        }
    }

    /// <summary>The Google web client id issued for the app (a setting).</summary>
    public string googleWebClientId = "";

    /// <summary>
    /// Opens the device's Google sign-in. <paramref name="success"/> or <paramref name="fail"/> only tells whether the
    /// sign-in screen could be opened; its outcome arrives later in <see cref="OngGoogleLoginCallBack"/>.
    /// </summary>
    public void StartGoogleLogin(Action? success, Action? fail, bool isChange)
    {
        this.isChange = isChange;
        var started = false;
        string error;
        if (SignIn is null)
            error = "There is no Google sign-in on this device.";
        else if (googleWebClientId.Length == 0)
            error = "The Google web client id is not set.";
        else
            started = SignIn.Start(SignInProviders.Google, googleWebClientId, out error);
        if (error.Length > 0)
            _log.LogError("{Error}", error);
        (started ? success : fail)?.Invoke();
    }

    /// <summary>The Google sign-in's outcome: a failure is logged, a token signs in.</summary>
    public void OngGoogleLoginCallBack(bool isSuccess, string errorMessage, string token)
    {
        if (!isSuccess)
        {
            _log.LogError("{Error}", errorMessage);
            return;
        }
        FedeLogin(token, FederationType.Google);
    }

    /// <summary>Signs in with a federated token once the app has the focus back (the sign-in screen had it).</summary>
    public void FedeLogin(string token, FederationType fedeTYPE) => WaitTill(() => FederatedSignIn(token, fedeTYPE));

    /// <summary>Signs in with a Google token directly, waiting for the answer (no screen uses it).</summary>
    public void GPGSFederation(string googleToken, Action? success, Action? fail) => Authorize(SignInProviders.Google, googleToken, success, fail);

    /// <summary>Signs in with an Apple token directly, waiting for the answer (no screen uses it).</summary>
    public void AppleFederation(string appleToken, Action? success, Action? fail) => Authorize(SignInProviders.Apple, appleToken, success, fail);

    public static string ProviderName(FederationType type) => type == FederationType.Apple ? SignInProviders.Apple : SignInProviders.Google;

    private void Authorize(string provider, string token, Action? success, Action? fail)
    {
        var result = Client.Call(BackendRequest.AuthorizeFederation(provider, token, FederationExtra));
        LogResult(result);
        (result.IsSuccess ? success : fail)?.Invoke();
    }

    private void OnSignInCompleted(SignInResult result)
    {
        if (result.Provider == SignInProviders.Google)
            OngGoogleLoginCallBack(result.IsSuccess, result.ErrorMessage, result.IdToken ?? string.Empty);
    }

    private void FederatedSignIn(string token, FederationType type)
    {
        var provider = ProviderName(type);
        var check = Client.Call(BackendRequest.CheckFederation(provider, token));
        LogResult(check);
        if (!check.IsSuccess)
        {
            TellFederatedFailure(check);
            return;
        }
        // A token without an account becomes the signed-in guest's account, so the guest's progress goes with it.
        var result = check.StatusCode == "204" && isLogin
            ? Client.Call(BackendRequest.ChangeToFederation(provider, token))
            : Client.Call(BackendRequest.AuthorizeFederation(provider, token));
        _log.LogInformation("로그인 결과 : {Status} {Message}", result.StatusCode, result.Message);
        if (!result.IsSuccess)
        {
            TellFederatedFailure(result);
            return;
        }
        SetUserInfo();
        SetUserData();
        RaiseLogin();
    }

    // The player chose an account and waits for the game to take it: a silent end would look like a frozen button.
    private static void TellFederatedFailure(BackendResult result) =>
        PopUpCanvas.Instance.OpenMessagePopup(result.StatusCode == "401" ? TokenRefusedText : FederatedFailedText);
}
