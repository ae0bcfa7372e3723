using LunchLine.Backend;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Content;
using LunchLine.Platform.SignIn;

namespace LunchLine.Game.Tests;

/// <summary>The real embedded service in a test's folder, handed to the game the way the desktop hands it.</summary>
internal static class TestBackend
{
    public static BackendConnection Embedded(string folder, string appId = "lunchline-test-app", string key = "lunchline-test-key", string googleClientId = "") => new()
    {
        DataFolder = folder,
        Settings = new BackendAppSettings { AppId = appId, SignatureKey = key, GoogleWebClientId = googleClientId },
        Transport = dataFolder => EmbeddedTransport.OpenIn(dataFolder, new BackendOptions
        {
            AppId = appId,
            SignatureKey = key,
            // The embedded service trusts the device's sign-in stand-ins, as on a player's machine.
            IdentityProviders = LocalIdentityProvider.TrustedProviders(dataFolder, googleClientId),
            PasswordIterations = 1000,
            SeedFolder = Path.Combine(ContentRoot.Find(), "backend"),
        }),
    };

    /// <summary>The embedded service of the tests that only need the game to have one, in one temporary folder as a player's machine has.</summary>
    public static BackendConnection Shared() => Embedded(Path.Combine(Path.GetTempPath(), "lunchline-game-tests"));
}
