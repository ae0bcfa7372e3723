/*
 * Checks the local sign-in provider, which keeps its own signing keys in a folder and issues
 * tokens that the backend's verifier accepts. TrustedProviders creates or reads the keys and
 * returns what a verifier needs to trust them, and Open then issues tokens from the same folder.
 * Each test works in its own temporary folder and deletes it in a finally block, so that no key
 * outlives a failed assertion.
 */
using LunchLine.Backend.Accounts;
using LunchLine.Platform.SignIn;

namespace LunchLine.Platform.Tests.SignIn;

public sealed class LocalIdentityProviderTests
{
    [Fact]
    public void Keys_are_made_on_first_use_readable_by_the_user_only_and_kept_for_the_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("lunchline-idp-").FullName;
        try
        {
            var first = LocalIdentityProvider.TrustedProviders(folder, "web-client");
            var keyFile = Path.Combine(folder, LocalIdentityProvider.FolderName, "google-key.pem");
            Assert.True(File.Exists(keyFile));
            // Unix file modes do not exist on Windows, where GetUnixFileMode throws. Elsewhere the
            // mode must be exactly read and write for the owner.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

            // Equal key values from a second call show that the keys were read back from the
            // folder and not made again.
            var again = LocalIdentityProvider.TrustedProviders(folder, "web-client");
            Assert.Equal(first.Select(p => p.Keys[0].N), again.Select(p => p.Keys[0].N));
            // The server settings written beside the keys hold the public halves only.
            var trust = File.ReadAllText(Path.Combine(folder, LocalIdentityProvider.FolderName, LocalIdentityProvider.TrustFile));
            Assert.Contains(first[1].Keys[0].N, trust, StringComparison.Ordinal);
            // A private key in PEM form has the word PRIVATE in its header line, so this catches
            // one that was copied into the settings.
            Assert.DoesNotContain("PRIVATE", trust, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Its_tokens_pass_the_backend_checks_for_the_audience_they_name_and_no_other()
    {
        var folder = Directory.CreateTempSubdirectory("lunchline-idp-").FullName;
        try
        {
            var trusted = LocalIdentityProvider.TrustedProviders(folder, "web-client");
            var verifier = new IdTokenVerifier(trusted, TimeProvider.System);
            // Scoped to the try block, so the provider is disposed before the finally block
            // deletes its folder.
            using var provider = LocalIdentityProvider.Open(folder);
            var account = provider.AddAccount(SignInProviders.Google, "Minji Park");
            Assert.Equal([account], provider.Accounts(SignInProviders.Google));
            Assert.Empty(provider.Accounts(SignInProviders.Apple));

            var identity = verifier.Verify(SignInProviders.Google, provider.IssueToken(account, "web-client"), null);
            Assert.Equal(account.Subject, identity.Subject);
            // Same account and same keys as the accepted token above; only the audience differs,
            // so that alone must cause the refusal.
            Assert.Throws<LunchLine.Backend.BackendException>(() => verifier.Verify(SignInProviders.Google, provider.IssueToken(account, "another-app"), null));
            var apple = provider.AddAccount(SignInProviders.Apple, "Jun");
            Assert.Equal(apple.Subject, verifier.Verify(SignInProviders.Apple, provider.IssueToken(apple, LocalIdentityProvider.AppleAudience), null).Subject);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
