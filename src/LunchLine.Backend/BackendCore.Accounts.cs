/*
 * Runs the sign-up, login, token, profile, password and push-token operations of the backend. An
 * operation reads and checks its arguments, works on the store inside RunAsync callbacks, and
 * turns the outcome into a BackendResult or throws a BackendException. Logins and sign-ups end in
 * NewSession, which writes the session and builds the answer with the tokens. Password hashing
 * goes through _passwords and stays outside the store callbacks, so no transaction waits for it.
 * Where an operation ends sessions or changes a nickname, the store is written first and the
 * caches behind _sessions and _ranks are told afterwards.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend;

public sealed partial class BackendCore
{
    /// <summary>
    /// UserInfo reports this one value for guest and custom accounts alike; a federated account
    /// reports its Kind, which is the provider's name.
    /// </summary>
    private const string CustomSubscription = "customSignUp";

    /// <summary>
    /// Credentials applies this at sign-up and at login, so both accept the same ids: "kim.lee@x-1"
    /// passes, "kim lee" does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.@-]{1,64}$")]
    private static partial Regex LoginIdPattern();

    [GeneratedRegex(@"^[^@\s]{1,64}@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailPattern();

    /// <summary>
    /// Filled by the first login that finds no stored hash, then reused, so that later ones only
    /// pay for Verify. It hashes a random token nobody is given.
    /// </summary>
    private string? _dummyPasswordHash;

    /// <summary>
    /// Unix time in milliseconds. Session expiries, CreatedAt and the rank update times all use
    /// this unit, so they can be compared with it directly.
    /// </summary>
    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The sessions this server trusts without asking the store (for tests).</summary>
    internal SessionCache SessionCache => _sessions.Cache;

    /// <summary>Starts a session: a fresh access token and refresh token, stored only as hashes.</summary>
    private JsonObject NewSession(IStoreSession s, AccountRecord account)
    {
        // The plain tokens leave only in the answer below. Since the store gets hashes, a lost
        // token cannot be read back, and lookups must hash what the client sends.
        var access = Secrets.NewToken();
        var refresh = Secrets.NewToken();
        // Read once, so both expiries count from the same instant.
        var now = Now;
        // The session's id is a third random token, unrelated to the two the client receives.
        // Expiries are stored in milliseconds while the answer's expiresIn is in seconds: a
        // lifetime of one hour is stored as now + 3600000 and answered as 3600.
        s.InsertSession(new SessionRecord(Secrets.NewToken(), account.Id, Secrets.Hash(access),
            now + (long)_options.AccessTokenLifetime.TotalMilliseconds, Secrets.Hash(refresh), now + (long)_options.RefreshTokenLifetime.TotalMilliseconds));
        return new JsonObject
        {
            ["accessToken"] = access,
            ["refreshToken"] = refresh,
            ["expiresIn"] = (long)_options.AccessTokenLifetime.TotalSeconds,
            ["inDate"] = account.InDate,
            ["nickname"] = account.Nickname,
        };
    }

    /// <summary>
    /// Only builds the record. The caller adds what the account is found by (guest key hash, login
    /// id or federation pair) and must insert it before NewSession, which reads the account's Id.
    /// </summary>
    private AccountRecord NewAccount(string kind) => new() { Kind = kind, InDate = NewKey(), CreatedAt = Now };

    private ValueTask<BackendResult> GuestLogin(Args args, CancellationToken cancellation)
    {
        // Without a guestId a new account is made; with one, only an existing account is looked
        // up. An unknown guestId is answered with "401" and never creates an account.
        var guestId = args.OptionalString("guestId", 128);
        return _store.RunAsync(s =>
        {
            if (guestId is null)
            {
                // The guest's only credential. It is returned this once and stored as a hash, so a
                // client that loses it can come back only through its refresh token or a federated
                // identity it converted to.
                var fresh = Secrets.NewToken();
                var account = NewAccount(AccountKinds.Guest);
                account.GuestKeyHash = Secrets.Hash(fresh);
                s.InsertAccount(account);
                var session = NewSession(s, account);
                session["guestId"] = fresh;
                return BackendResult.Ok(session);
            }
            // Also finds nothing for an account that FederationConvert has taken over, because
            // that clears the guest key hash.
            var known = s.FindAccountByGuestKey(Secrets.Hash(guestId));
            return known is null
                ? BackendResult.Fail("401", "The guest identity is not known.")
                : BackendResult.Ok(NewSession(s, known));
        }, cancellation: cancellation);
    }

    private (string Id, string Password) Credentials(Args args)
    {
        // Shared by sign-up and login. A malformed id or a password under 4 characters is refused
        // here, before any hashing and before the try counts against the lockout.
        var id = args.String("id", 64);
        if (!LoginIdPattern().IsMatch(id))
            throw BackendException.BadRequest("The id may hold letters, digits and _ . @ - only.");
        var password = args.String("password", 128);
        return password.Length < 4 ? throw BackendException.BadRequest("The password needs at least 4 characters.") : (id, password);
    }

    private async ValueTask<BackendResult> CustomSignUp(Args args, CancellationToken cancellation)
    {
        var (id, password) = Credentials(args);
        // Hashed before the store call, so the slow work holds no transaction open. The price is
        // that a taken id is noticed only after the hash has been paid for.
        var hash = await _passwords.RunAsync(() => PasswordHasher.Hash(password, _options.PasswordIterations), cancellation).ConfigureAwait(false);
        return await _store.RunAsync(s =>
        {
            // Looked up in the same store call as the insert, not earlier, so that the answer is
            // as fresh as possible when the account is written.
            if (s.FindAccountByLoginId(id) is not null)
                throw BackendException.Conflict("The id is already taken.");
            var account = NewAccount(AccountKinds.Custom);
            account.LoginId = id;
            account.PasswordHash = hash;
            s.InsertAccount(account);
            return BackendResult.Ok(NewSession(s, account));
        }, cancellation: cancellation).ConfigureAwait(false);
    }

    /// <summary>Counts a password try against the id's lockout, or refuses it with a "429" while the id is locked.</summary>
    private void BeginPasswordTry(string id)
    {
        // TryBegin gives null when the try may go ahead, otherwise the time left. Minutes are
        // rounded up, so 30 seconds left reads as 1 and not 0, and 14.2 minutes reads as 15.
        if (_lockout.TryBegin(id) is { } left)
            throw Metrics.BackendMetrics.Refusal(Metrics.RefusalReason.LoginLockout, new BackendException("429", $"Too many failed logins; try again in {Math.Ceiling(left.TotalMinutes).ToString(CultureInfo.InvariantCulture)} minutes."));
    }

    private async ValueTask<BackendResult> CustomLogin(Args args, CancellationToken cancellation)
    {
        var (id, password) = Credentials(args);
        // The account is read in one store call and the session written in a second one, with the
        // hashing between them, so no transaction is open while the password is checked.
        var account = await _store.RunAsync(s => s.FindAccountByLoginId(id), readOnly: true, cancellation: cancellation).ConfigureAwait(false);
        // The try counts against the lockout only once a hashing slot is free, so a busy refusal costs the player nothing.
        var matches = await _passwords.RunAsync(() =>
        {
            BeginPasswordTry(id);
            // An unknown id costs the same hashing time as a wrong password, so timing does not reveal which ids exist.
            var stored = account?.PasswordHash ?? (_dummyPasswordHash ??= PasswordHasher.Hash(Secrets.NewToken(), _options.PasswordIterations));
            return PasswordHasher.Verify(password, stored);
        }, cancellation).ConfigureAwait(false);
        // An unknown id was checked against the dummy hash, so the account is tested here as well.
        // Both cases get the same words, which keeps the answer from telling them apart.
        if (!matches || account is null)
            return BackendResult.Fail("401", "The id or the password is wrong.");
        // Reached only after a correct password; it closes the try that BeginPasswordTry opened.
        _lockout.Succeed(id);
        return BackendResult.Ok(await _store.RunAsync(s => NewSession(s, account), cancellation: cancellation).ConfigureAwait(false));
    }

    /// <summary>
    /// Callers use the returned identity as proven and make no further check, so a token that does
    /// not verify has to end in an exception here. Provider and Subject together are the key by
    /// which an account is found.
    /// </summary>
    private FederatedIdentity VerifyIdToken(Args args) =>
        _idTokens.Verify(args.String("provider", 16), args.String("token", 8192), args.OptionalString("nonce", 256));

    /// <summary>"200" when the token's identity has an account, "204" (also a success) when it has none.</summary>
    private async ValueTask<BackendResult> FederationCheck(Args args, CancellationToken cancellation)
    {
        var identity = VerifyIdToken(args);
        var account = await _store.RunAsync(s => s.FindAccountByFederation(identity.Provider, identity.Subject), readOnly: true, cancellation: cancellation).ConfigureAwait(false);
        return account is null
            ? BackendResult.OkWith("204", "No account for this token.")
            : BackendResult.Ok(new JsonObject { ["inDate"] = account.InDate });
    }

    /// <summary>
    /// Login and sign-up in one: an identity seen for the first time gets an account, a known one
    /// just gets a new session.
    /// </summary>
    private ValueTask<BackendResult> FederationAuthorize(Args args, CancellationToken cancellation)
    {
        var identity = VerifyIdToken(args);
        return _store.RunAsync(s =>
        {
            var account = s.FindAccountByFederation(identity.Provider, identity.Subject);
            if (account is null)
            {
                // The provider's name doubles as the account's Kind. FederationConvert tells
                // federated accounts from guest and custom ones by it, and UserInfo shows it.
                account = NewAccount(identity.Provider);
                account.FederationProvider = identity.Provider;
                account.FederationSubject = identity.Subject;
                s.InsertAccount(account);
            }
            return BackendResult.Ok(NewSession(s, account));
        }, cancellation: cancellation);
    }

    /// <summary>Makes the signed-in guest or custom account the token's federated account; its data stays.</summary>
    private ValueTask<BackendResult> FederationConvert(Args args, Player player, CancellationToken cancellation)
    {
        var identity = VerifyIdToken(args);
        return _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            // Accounts are never merged: if the identity belongs to any account, even the caller's
            // own, the conversion stops here.
            if (s.FindAccountByFederation(identity.Provider, identity.Subject) is not null)
                throw BackendException.Conflict("This token already has an account.");
            var account = s.FindAccount(player.AccountId) ?? throw BackendException.Unauthorized("The account is gone.");
            // Only a guest or custom account can be converted, so a second provider cannot replace
            // the first.
            if (account.Kind is not (AccountKinds.Guest or AccountKinds.Custom))
                throw BackendException.Conflict("The account is already federated.");
            account.Kind = identity.Provider;
            account.FederationProvider = identity.Provider;
            account.FederationSubject = identity.Subject;
            // The old guest id stops working from here on. LoginId and PasswordHash are left as
            // they are, and so are the account's sessions.
            account.GuestKeyHash = null;
            s.UpdateAccount(account);
            return BackendResult.Ok(new JsonObject { ["inDate"] = account.InDate });
        }, lockAccountId: player.AccountId, cancellation: cancellation);
    }

    /// <summary>Signs in with the refresh token of an earlier session, which is used up and replaced.</summary>
    private async ValueTask<BackendResult> TokenLogin(Args args, CancellationToken cancellation)
    {
        // Hashed the same way as in NewSession, since the store knows the refresh token only by
        // its hash.
        var hash = Secrets.Hash(args.String("refreshToken", 256));
        // Gives back the answer together with the session that was ended, or null when none was.
        // The cache is told about the latter after the store call.
        var (result, ended) = await _store.RunAsync<(BackendResult, SessionRecord?)>(s =>
        {
            // The tests below run left to right: an unknown or expired session is refused before
            // the delete is tried. A token whose expiry equals Now already counts as expired.
            var session = s.FindSessionByRefresh(hash);
            // The delete claims the token: of two uses at once, the one that waited on the other's delete finds nothing left.
            if (session is null || session.RefreshExpires <= Now || !s.DeleteSession(session.Id))
                return (BackendResult.Fail("401", "The stored sign-in is not valid."), null);
            // If the account is gone the old session has still been deleted, so it is returned as
            // ended along with the "401".
            var account = s.FindAccount(session.AccountId);
            return (account is null ? BackendResult.Fail("401", "The account is gone.") : BackendResult.Ok(NewSession(s, account)), session);
        }, cancellation: cancellation).ConfigureAwait(false);
        // Only once the store has ended the old session, so that no reader can cache it again afterwards.
        if (ended is not null)
            await _sessions.EndedAsync(ended.AccountId, ended.Id).ConfigureAwait(false);
        return result;
    }

    private async ValueTask<BackendResult> Logout(Args args, Player player, CancellationToken cancellation)
    {
        // The result of the delete is ignored, so logging out of a session that has already ended
        // also succeeds. The store comes first for the same reason as in TokenLogin.
        await _store.RunAsync(s => s.DeleteSession(player.SessionId), cancellation: cancellation).ConfigureAwait(false);
        await _sessions.EndedAsync(player.AccountId, player.SessionId).ConfigureAwait(false);
        return BackendResult.Ok();
    }

    private async ValueTask<BackendResult> Withdraw(Args args, Player player, CancellationToken cancellation)
    {
        args.OptionalString("reason", 1024);
        var ended = await _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            // The ids of the deleted sessions are carried out of the callback, because the session
            // cache needs them after the rows are gone.
            var sessions = s.DeleteSessionsOfAccount(player.AccountId, keepSessionId: "");
            s.DeleteAccount(player.AccountId);
            return sessions;
        }, lockAccountId: player.AccountId, cancellation: cancellation).ConfigureAwait(false);
        // From here on only state outside the store is cleared, and only if the deletion went
        // through; an exception above leaves the caches as they were.
        await _sessions.EndedAsync(player.AccountId, ended).ConfigureAwait(false);
        _sessions.AccountGone(player.AccountId);
        await _ranks.RemoveAsync(player.AccountId).ConfigureAwait(false);
        return BackendResult.Ok();
    }

    private async ValueTask<BackendResult> UserInfo(Args args, Player player, CancellationToken cancellation)
    {
        var account = await _store.RunAsync(s => s.FindAccount(player.AccountId), readOnly: true, cancellation: cancellation).ConfigureAwait(false) ?? throw BackendException.Unauthorized("The account is gone.");
        return BackendResult.Ok(new JsonObject
        {
            ["row"] = new JsonObject
            {
                ["nickname"] = account.Nickname,
                ["inDate"] = account.InDate,
                ["subscriptionType"] = account.Kind is AccountKinds.Guest or AccountKinds.Custom ? CustomSubscription : account.Kind,
                ["emailForFindPassword"] = account.Email,
            },
        });
    }

    /// <summary>
    /// Nicknames: 1 to 20 UTF-16 units without control characters or line breaks, unique regardless of
    /// letter case. The app's own rules (8 units, no special characters, banned words) are stricter;
    /// spaces pass there, so they pass here too, but only ordinary spaces between other characters: a name
    /// that differs from a taken one only by something nobody can see would pass for that player.
    /// </summary>
    private static (string Nickname, string Key) Nickname(Args args)
    {
        // Composes first, so that "e" followed by U+0301 and the single character "é" give the
        // same nickname and key, and the limit of 20 counts the composed form.
        var nickname = args.String("nickname", 64).Normalize(NormalizationForm.FormC);
        // The two separators are named because char.IsControl covers neither of them.
        if (nickname.Length > 20 || nickname.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'))
            throw BackendException.BadRequest("A nickname has 1 to 20 characters and no control characters.");
        if (nickname[0] == ' ' || nickname[^1] == ' ')
            throw BackendException.BadRequest("A nickname may not start or end with a space.");
        if (nickname.Any(IsInvisible))
            throw BackendException.BadRequest("A nickname may not hold invisible characters or spaces other than the ordinary space.");
        // The nickname keeps its letter case for display; the key is for comparing. "Kim" and
        // "KIM" share the key "KIM", so only one player can hold either.
        return (nickname, nickname.ToUpperInvariant());
    }

    /// <summary>Format characters (zero-width, direction overrides), every space but U+0020, and the blank fillers that draw as nothing.</summary>
    private static bool IsInvisible(char c) =>
        (char.IsWhiteSpace(c) && c != ' ')
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.SpaceSeparator && c != ' '
        || c is '\u034F' or '\u115F' or '\u1160' or '\u17B4' or '\u17B5' or '\u2800' or '\u3164' or '\uFFA0'
        || c is >= '\uFE00' and <= '\uFE0F';

    private async ValueTask<BackendResult> NicknameCheck(Args args, Player player, CancellationToken cancellation)
    {
        // The answer is only a snapshot: another player may take the name right after it.
        // SetNickname therefore repeats the lookup itself.
        var (_, key) = Nickname(args);
        return await _store.RunAsync(s => s.FindAccountByNicknameKey(key), readOnly: true, cancellation: cancellation).ConfigureAwait(false) is null
            ? BackendResult.Ok()
            : BackendResult.Fail("409", "The nickname is already taken.");
    }

    private async ValueTask<BackendResult> SetNickname(Args args, Player player, CancellationToken cancellation)
    {
        var (nickname, key) = Nickname(args);
        var result = await _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            // A holder that is the player is let through, so someone called "kim" can change to
            // "Kim", which has the same key.
            var holder = s.FindAccountByNicknameKey(key);
            if (holder is not null && holder.Id != player.AccountId)
                throw BackendException.Conflict("The nickname is already taken.");
            var account = s.FindAccount(player.AccountId) ?? throw BackendException.Unauthorized("The account is gone.");
            account.Nickname = nickname;
            account.NicknameKey = key;
            s.UpdateAccount(account);
            return BackendResult.Ok();
        }, lockAccountId: player.AccountId, cancellation: cancellation).ConfigureAwait(false);
        // Not reached when the store call throws, so the ranking's nickname cache does not show a
        // refused name.
        _ranks.Nicknames.Changed(player.AccountId, nickname);
        return result;
    }

    private ValueTask<BackendResult> EmailUpdate(Args args, Player player, CancellationToken cancellation)
    {
        var email = args.String("email", 254);
        if (!EmailPattern().IsMatch(email))
            throw BackendException.BadRequest("That is not an e-mail address.");
        return UpdateAccount(player, a => a.Email = email, cancellation);
    }

    /// <summary>
    /// Locks the player, reads the account, applies the change and writes it back. The read comes
    /// after the lock, so the change builds on what the previous holder of the lock wrote. The
    /// callback should only touch the record it is given.
    /// </summary>
    private ValueTask<BackendResult> UpdateAccount(Player player, Action<AccountRecord> change, CancellationToken cancellation) => _store.RunAsync(s =>
    {
        LockPlayer(s, player);
        var account = s.FindAccount(player.AccountId) ?? throw BackendException.Unauthorized("The account is gone.");
        change(account);
        s.UpdateAccount(account);
        return BackendResult.Ok();
    }, lockAccountId: player.AccountId, cancellation: cancellation);

    /// <summary>
    /// Sets a new random password and mails it when the id and the address belong together. The answer
    /// is the same either way, so the operation cannot be used to find out which ids exist.
    /// </summary>
    private async ValueTask<BackendResult> PasswordReset(Args args, CancellationToken cancellation)
    {
        var id = args.String("id", 64);
        var email = args.String("email", 254);
        // The password is the first 12 characters of a random token. It is made and hashed before
        // the lookup, so a request that matches nothing pays for the hashing too.
        var password = Secrets.NewToken()[..12];
        var hash = await _passwords.RunAsync(() => PasswordHasher.Hash(password, _options.PasswordIterations), cancellation).ConfigureAwait(false);
        var (accountId, ended) = await _store.RunAsync<(long, List<string>)>(s =>
        {
            var account = s.FindAccountByLoginId(id);
            // An unknown id, an account without an address and a different address all end here.
            // Letter case in the address is ignored. The empty list means EndedAsync below has no
            // sessions to end.
            if (account?.Email is not { } stored || !string.Equals(stored, email, StringComparison.OrdinalIgnoreCase))
                return (0, []);
            // Locked here and not through lockAccountId, because the account's id is known only
            // after the lookup.
            LockAccount(s, account.Id);
            account.PasswordHash = hash;
            s.UpdateAccount(account);
            // The mail is queued in the same store call that saves the new hash, so the password
            // is not changed without its mail or mailed without being changed.
            s.InsertOutbox(stored, "LunchLine password reset", $"Your new LunchLine password: {password}", Now);
            // Whoever knew the old password is signed out everywhere; the new one arrives by mail.
            return (account.Id, s.DeleteSessionsOfAccount(account.Id, keepSessionId: ""));
        }, cancellation: cancellation).ConfigureAwait(false);
        await _sessions.EndedAsync(accountId, ended).ConfigureAwait(false);
        return BackendResult.Ok(message: "If the id and the e-mail address match, a new password has been sent.");
    }

    private async ValueTask<BackendResult> PasswordUpdate(Args args, Player player, CancellationToken cancellation)
    {
        var old = args.String("oldPassword", 128);
        var fresh = args.String("newPassword", 128);
        if (fresh.Length < 4)
            throw BackendException.BadRequest("The password needs at least 4 characters.");
        var account = await _store.RunAsync(s => s.FindAccount(player.AccountId), readOnly: true, cancellation: cancellation).ConfigureAwait(false)
            ?? throw BackendException.Unauthorized("The account is gone.");
        // Guest accounts and those created through a provider have no login id, so there is no old
        // password to check.
        if (account.LoginId is null)
            throw BackendException.BadRequest("Only accounts with an id and a password have a password.");
        var loginId = account.LoginId;
        // One hashing slot covers both checking the old password and hashing the new one. A null
        // result means the old password was wrong.
        var hash = await _passwords.RunAsync(() =>
        {
            // Shares the lockout with CustomLogin, so old passwords cannot be guessed here beyond
            // the limit that applies to logins.
            BeginPasswordTry(loginId);
            return PasswordHasher.Verify(old, account.PasswordHash) ? PasswordHasher.Hash(fresh, _options.PasswordIterations) : null;
        }, cancellation).ConfigureAwait(false);
        if (hash is null)
            return BackendResult.Fail("401", "The old password is wrong.");
        _lockout.Succeed(loginId);
        var ended = await _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            // Read again under the lock, because the first copy may be out of date after the
            // hashing. Only the hash is set on it, so other fields changed meanwhile survive.
            var account = s.FindAccount(player.AccountId) ?? throw BackendException.Unauthorized("The account is gone.");
            account.PasswordHash = hash;
            s.UpdateAccount(account);
            // The device that changed the password stays signed in; every other one must sign in with the new password.
            return s.DeleteSessionsOfAccount(player.AccountId, keepSessionId: player.SessionId);
        }, lockAccountId: player.AccountId, cancellation: cancellation).ConfigureAwait(false);
        await _sessions.EndedAsync(player.AccountId, ended).ConfigureAwait(false);
        return BackendResult.Ok();
    }

    private async ValueTask<BackendResult> PushPut(Args args, Player player, CancellationToken cancellation)
    {
        var token = args.String("token", 512);
        await _store.RunAsync(s =>
        {
            s.PutPushToken(player.AccountId, token);
            // The store call has to return something; the value is not used.
            return 0;
        }, cancellation: cancellation).ConfigureAwait(false);
        return BackendResult.Ok();
    }

    private async ValueTask<BackendResult> PushDelete(Args args, Player player, CancellationToken cancellation)
    {
        // False when there was nothing to delete, so repeating the call gives "404".
        var removed = await _store.RunAsync(s => s.DeletePushToken(player.AccountId), cancellation: cancellation).ConfigureAwait(false);
        return removed ? BackendResult.Ok() : BackendResult.Fail("404", "No push token is registered.");
    }
}
