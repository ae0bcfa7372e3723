using LunchLine.Game.Foundation;
using LunchLine.Platform.SignIn;

namespace LunchLine.Game.Online;

/// <summary>
/// Sign in with Apple: the device's Apple sign-in gives a credential, whose user id is kept on the device and whose
/// identity token signs in. An error ends the attempt silently.
/// </summary>
public sealed class AppleSignMgr : Singleton<AppleSignMgr>
{
    public const string AppleUserIdKey = "AppleIDKey";

    /// <summary>The device's Apple sign-in; null where the platform has none.</summary>
    public IPlatformSignIn? appleAuthManager;

    protected override void OnStart()
    {
        if (!IsRegisteredInstance)
            return;
        appleAuthManager ??= ServerManager.Instance.SignIn;
        if (appleAuthManager is not null)
            appleAuthManager.Completed += OnCredential;
    }

    protected override void OnDestroy()
    {
        if (appleAuthManager is not null)
            appleAuthManager.Completed -= OnCredential;
        base.OnDestroy();
    }

    /// <summary>The Apple button: asks for an Apple ID login with the full-name and e-mail scopes; <paramref name="sucess"/> is not called.</summary>
    public void SignApple(Action? sucess)
    {
        if (appleAuthManager is null || !appleAuthManager.Start(SignInProviders.Apple, LocalIdentityProvider.AppleAudience, out _))
            return;
    }

    private void OnCredential(SignInResult result)
    {
        if (result.Provider != SignInProviders.Apple || !result.IsSuccess || result.IdToken is null)
            return;
        if (result.UserId is { } user)
            Engine.Services.Store.SetString(AppleUserIdKey, user);
        ServerManager.Instance.FedeLogin(result.IdToken, FederationType.Apple);
    }
}
