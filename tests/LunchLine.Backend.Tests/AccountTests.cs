/*
 * Exercises player accounts through the backend's operation calls: signing in by guest id, custom
 * id, refresh token or provider token, then sessions, nicknames, passwords, push tokens and
 * withdrawal. Tests that need a backend build their own Harness on the named store, so no accounts
 * carry over between them. Calls go through the harness or through a signed-in client, and
 * outcomes are read as status codes in text form. Whether two sign-ins reached the same account is
 * judged by comparing their inDate values. Expiry and lockout are reached by moving the harness
 * clock instead of waiting.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend.Accounts;

namespace LunchLine.Backend.Tests;

public class AccountTests
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Guest_identity_signs_the_same_account_in_again_and_an_unknown_one_is_refused_with_401(string store)
    {
        using var h = new Harness(store);
        // Called without a guestId, the login makes a new account and hands out the id that later
        // sign-ins must send back.
        var first = h.Call(Operations.GuestLogin);
        var guestId = first.Json!["guestId"]!.GetValue<string>();

        var again = h.Call(Operations.GuestLogin, new JsonObject { ["guestId"] = guestId });
        // A freshly made token matches no stored guest id. The expected answer is a refusal, so an
        // unknown id must not quietly open a new account.
        var stranger = h.Call(Operations.GuestLogin, new JsonObject { ["guestId"] = Secrets.NewToken() });

        Assert.Equal(first.Json["inDate"]!.GetValue<string>(), again.Json!["inDate"]!.GetValue<string>());
        // The guest id comes only with the answer that created it; a client that loses it cannot
        // read it from a later login.
        Assert.Null(again.Json["guestId"]);
        Assert.False(stranger.IsSuccess);
        Assert.Equal("401", stranger.StatusCode);
    }

    /// <summary>
    /// The first two rows spoil one half of the proof each and the third leaves out both. The last
    /// adds one character to the key, which a comparison by prefix would let through.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite", "test-app", "wrong-key")]
    [InlineData("sqlite", "other-app", "test-signature-key")]
    [InlineData("sqlite", null, null)]
    [InlineData("sqlite", "test-app", "test-signature-keyX")]
    public void A_call_without_the_app_proof_is_refused(string store, string? appId, string? key)
    {
        using var h = new Harness(store);
        // Goes straight to the core so that the context holds exactly the id and key of the row. A
        // refused app gives 403, which keeps it apart from the 401 of a bad player token.
        var result = h.Core.Invoke(Operations.TimeGet, null, new CallContext(appId, key));
        Assert.Equal("403", result.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Player_operations_need_a_valid_unexpired_token(string store)
    {
        using var h = new Harness(store);
        var guest = h.Guest();

        // No token and an unknown token both give 401. The guest's own token then has to pass, or
        // the refusals would prove nothing about the token.
        Assert.Equal("401", h.Call(Operations.UserInfo).StatusCode);
        Assert.Equal("401", h.Call(Operations.UserInfo, token: Secrets.NewToken()).StatusCode);
        guest.Ok(Operations.TokenTest);

        // The same token worked just before, so one minute past its lifetime is the only thing
        // that can explain the 401.
        h.Time.Advance(h.Options.AccessTokenLifetime + TimeSpan.FromMinutes(1));
        Assert.Equal("401", guest.Call(Operations.TokenTest).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Stored_refresh_token_signs_in_once_and_is_replaced(string store)
    {
        using var h = new Harness(store);
        var guest = h.Guest();
        var refresh = guest.Login["refreshToken"]!.GetValue<string>();

        // Both calls send the same refresh token in sequence: the first uses it up and the second
        // must find it spent.
        var renewed = h.Call(Operations.TokenLogin, new JsonObject { ["refreshToken"] = refresh });
        var reused = h.Call(Operations.TokenLogin, new JsonObject { ["refreshToken"] = refresh });

        Assert.True(renewed.IsSuccess, renewed.ToString());
        Assert.Equal(guest.InDate, renewed.Json!["inDate"]!.GetValue<string>());
        Assert.Equal("401", reused.StatusCode);
        // Renewal also ends the access token of the earlier login, so a client has to switch to
        // the new one at once, even if the old one had time left.
        Assert.Equal("401", guest.Call(Operations.TokenTest).StatusCode);
        var token = renewed.Json["accessToken"]!.GetValue<string>();
        Assert.True(h.Call(Operations.TokenTest, token: token).IsSuccess);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_refresh_token_sent_several_times_at_once_signs_in_only_once(string store)
    {
        using var h = new Harness(store);
        var refresh = h.Guest().Login["refreshToken"]!.GetValue<string>();
        const int senders = 16;
        // The barrier holds the threads until the sixteenth arrives. Without it the early ones
        // could finish before the late ones start, and the race would go untested.
        using var start = new Barrier(senders);
        var results = new BackendResult[senders];

        // Dedicated threads are used because all of them block at the barrier together, and the
        // thread pool adds workers only slowly when its threads are blocked. Each thread writes
        // only its own slot, so the array needs no lock.
        var threads = Enumerable.Range(0, senders).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = h.Call(Operations.TokenLogin, new JsonObject { ["refreshToken"] = refresh });
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // One sender wins and the other 15 get 401. A store that read the token in one step and
        // spent it in another could let two through.
        Assert.Single(results, r => r.IsSuccess);
        Assert.All(results.Where(r => !r.IsSuccess), r => Assert.Equal("401", r.StatusCode));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_server_that_still_trusts_a_withdrawn_players_token_writes_nothing_for_them(string store)
    {
        using var h = new Harness(store);
        // A second core on the same store, options and clock plays another server that shares the
        // data but not the first core's memory.
        var other = new BackendCore(h.Core.Store, h.Options, h.Time);
        var p = h.Guest();
        var onOther = new CallContext(Harness.AppId, Harness.Key, p.Token);
        // Using the token here before the withdrawal gives the second core the chance to remember
        // it as valid, which is the state under test.
        Assert.True(other.Invoke(Operations.TokenTest, null, onOther).IsSuccess);

        // The withdrawal goes through the first core only, so the second can learn of it from
        // nothing but the shared store.
        p.Ok(Operations.Withdraw);
        var writes = new (string Operation, JsonObject Args)[]
        {
            (Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 1 } }),
            (Operations.DrawCards, new JsonObject { ["tableId"] = Harness.Ids.CoinDrawTableId, ["keep"] = true }),
            (Operations.NicknameCreate, new JsonObject { ["nickname"] = "Ghost" }),
        };

        // The three writes take different paths: a table row, a card draw and a nickname. Each has
        // to notice for itself that the account is gone.
        Assert.All(writes, w => Assert.Equal("401", other.Invoke(w.Operation, w.Args, onOther).StatusCode));
        // A new guest finds the nickname still free, which shows that the refused call did not
        // reserve it before failing.
        Assert.True(h.Call(Operations.NicknameCheck, new JsonObject { ["nickname"] = "Ghost" }, h.Guest().Token).IsSuccess);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Logout_ends_only_that_session(string store)
    {
        using var h = new Harness(store);
        var guest = h.Guest();
        // Signing in again with the same guest id opens a second session on one account, with an
        // access token of its own.
        var second = h.Call(Operations.GuestLogin, new JsonObject { ["guestId"] = guest.Login["guestId"]!.GetValue<string>() });

        guest.Ok(Operations.Logout);

        Assert.Equal("401", guest.Call(Operations.UserInfo).StatusCode);
        // Were logout to clear sessions by account and not by token, this call would fail too.
        Assert.True(h.Call(Operations.UserInfo, token: second.Json!["accessToken"]!.GetValue<string>()).IsSuccess);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Custom_account_signs_up_logs_in_and_refuses_wrong_passwords_and_taken_ids(string store)
    {
        using var h = new Harness(store);
        var up = h.Call(Operations.CustomSignUp, new JsonObject { ["id"] = "mina", ["password"] = "lunch-1234", ["extra"] = "tester" });
        // The password differs from the first sign-up, so the 409 rests on the id alone.
        var taken = h.Call(Operations.CustomSignUp, new JsonObject { ["id"] = "mina", ["password"] = "other-pass" });
        var login = h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "mina", ["password"] = "lunch-1234", ["extra"] = "tester" });
        // The right password plus one character, so a check that compared only the beginning would
        // be caught.
        var wrong = h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "mina", ["password"] = "lunch-12345" });
        var unknown = h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "nobody", ["password"] = "lunch-1234" });

        Assert.True(up.IsSuccess, up.ToString());
        Assert.Equal("409", taken.StatusCode);
        Assert.Equal(up.Json!["inDate"]!.GetValue<string>(), login.Json!["inDate"]!.GetValue<string>());
        Assert.Equal("401", wrong.StatusCode);
        // An unknown id gets the same code as a wrong password, so the status does not tell a
        // caller which ids exist.
        Assert.Equal("401", unknown.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Repeated_failed_logins_lock_the_id_even_for_the_right_password_until_the_lock_ends(string store)
    {
        using var h = new Harness(store);
        h.Call(Operations.CustomSignUp, new JsonObject { ["id"] = "jun", ["password"] = "right-pass" });
        // The failures that fill the limit are still answered 401; the lock shows only on the next
        // call. With a limit of 5, tries 0 to 4 get 401 and the sixth call gets 429, even with the
        // right password.
        for (var i = 0; i < h.Options.LockoutFailures; i++)
            Assert.Equal("401", h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "jun", ["password"] = "wrong" + i }).StatusCode);

        var locked = h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "jun", ["password"] = "right-pass" });
        // One second beyond the lock's length, so the result does not hang on how the exact end is
        // treated.
        h.Time.Advance(h.Options.LockoutDuration + TimeSpan.FromSeconds(1));
        var open = h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "jun", ["password"] = "right-pass" });

        Assert.Equal("429", locked.StatusCode);
        Assert.True(open.IsSuccess, open.ToString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Guesses_sent_all_at_once_get_no_more_password_checks_than_the_lockout_allows(string store)
    {
        // Slow hashing widens the gap between the lock check and the verdict, where parallel guesses slipped through.
        using var h = new Harness(store, o => o.PasswordIterations = 20_000);
        h.Call(Operations.CustomSignUp, new JsonObject { ["id"] = "mina", ["password"] = "right-pass" });
        const int guesses = 32;
        using var start = new Barrier(guesses);

        var statuses = new string[guesses];
        var threads = Enumerable.Range(0, guesses).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            statuses[i] = h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "mina", ["password"] = "wrong" + i }).StatusCode;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // The count must match exactly. With a limit of 5, 5 of the 32 guesses are judged and
        // answered 401 and the other 27 get 429; a sixth 401 would mean a guess was checked before
        // earlier failures had counted.
        Assert.Equal(h.Options.LockoutFailures, statuses.Count(s => s == "401"));
        Assert.Equal(guesses - h.Options.LockoutFailures, statuses.Count(s => s == "429"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Federated_token_without_account_answers_204_then_authorise_creates_and_signs_into_it(string store)
    {
        using var h = new Harness(store);
        var token = h.Google.Issue("google-sub-1", h.Time.GetUtcNow(), TimeSpan.FromMinutes(10));
        var args = new JsonObject { ["provider"] = "google", ["token"] = token };

        // The check only looks and creates nothing: 204 is a success that says the token is good
        // but no account belongs to it. After the authorise call the same question gives 200.
        var before = h.Call(Operations.FederationCheck, args);
        // Later calls get their own copy of the arguments, since a JsonNode can be changed and can
        // hang under only one parent.
        var first = h.Call(Operations.FederationAuthorize, args.DeepClone().AsObject());
        var after = h.Call(Operations.FederationCheck, args.DeepClone().AsObject());
        var again = h.Call(Operations.FederationAuthorize, args.DeepClone().AsObject());

        Assert.True(before.IsSuccess);
        Assert.Equal("204", before.StatusCode);
        Assert.Equal("200", after.StatusCode);
        Assert.Equal(first.Json!["inDate"]!.GetValue<string>(), again.Json!["inDate"]!.GetValue<string>());
        var info = h.Call(Operations.UserInfo, token: first.Json["accessToken"]!.GetValue<string>());
        Assert.Equal("google", info.Json!["row"]!["subscriptionType"]!.GetValue<string>());
    }

    /// <summary>
    /// The second value is a key for the switch in the test that uses this data. A new fault needs
    /// its own arm there, because a name without one falls to the default and is tested as a
    /// malformed token.
    /// </summary>
    public static TheoryData<string, string> ForgedTokens() => new()
    {
        { "sqlite", "bad signature" },
        { "sqlite", "wrong issuer" },
        { "sqlite", "wrong audience" },
        { "sqlite", "expired" },
        { "sqlite", "issued in the future" },
        { "sqlite", "unknown key" },
        { "sqlite", "apple without nonce" },
        { "sqlite", "apple with another nonce" },
        { "sqlite", "not a token" },
    };

    [SkippableTheory]
    [MemberData(nameof(ForgedTokens))]
    public void Federated_tokens_that_fail_a_check_are_refused_with_401(string store, string fault)
    {
        using var h = new Harness(store);
        var now = h.Time.GetUtcNow();
        // Both outside issuers claim the genuine issuer name and audience. This one also uses a
        // key id meant to be recognised, so its signature is what gives it away; the other names a
        // key id that is not known.
        using var stranger = IdTokenIssuer.Create("g-key-1", h.Google.Issuer, Harness.GoogleAudience);
        using var otherKid = IdTokenIssuer.Create("g-key-9", h.Google.Issuer, Harness.GoogleAudience);
        // Each arm spoils one thing and leaves the rest valid. The expired token was issued two
        // hours ago for five minutes, so it ended 115 minutes ago. The future one starts in an
        // hour and lasts two, so its expiry cannot be the cause. The last Apple case carries nonce
        // n-1 while the caller sends n-2.
        var (provider, token, nonce) = fault switch
        {
            "bad signature" => ("google", stranger.Issue("s", now, TimeSpan.FromMinutes(5)), null),
            "wrong issuer" => ("google", h.Google.Issue("s", now, TimeSpan.FromMinutes(5), claims: new JsonObject { ["iss"] = "https://evil.test" }), null),
            "wrong audience" => ("google", h.Google.Issue("s", now, TimeSpan.FromMinutes(5), claims: new JsonObject { ["aud"] = "someone-else" }), null),
            "expired" => ("google", h.Google.Issue("s", now - TimeSpan.FromHours(2), TimeSpan.FromMinutes(5)), null),
            "issued in the future" => ("google", h.Google.Issue("s", now + TimeSpan.FromHours(1), TimeSpan.FromHours(2)), null),
            "unknown key" => ("google", otherKid.Issue("s", now, TimeSpan.FromMinutes(5)), null),
            "apple without nonce" => ("apple", h.Apple.Issue("s", now, TimeSpan.FromMinutes(5)), null),
            "apple with another nonce" => ("apple", h.Apple.Issue("s", now, TimeSpan.FromMinutes(5), nonce: "n-1"), "n-2"),
            _ => ("google", "abc.def", (string?)null),
        };
        var args = new JsonObject { ["provider"] = provider, ["token"] = token, ["nonce"] = nonce };

        Assert.Equal("401", h.Call(Operations.FederationCheck, args).StatusCode);
        // Authorise has to refuse by itself, since a client may call it without asking the check
        // first.
        Assert.Equal("401", h.Call(Operations.FederationAuthorize, args.DeepClone().AsObject()).StatusCode);
    }

    [Fact]
    public void A_kept_issuer_key_signs_tokens_that_the_key_published_before_still_verifies()
    {
        // A random file name keeps parallel or repeated runs from picking up each other's key.
        var path = Path.Combine(Path.GetTempPath(), "lunchline-issuer-" + Guid.NewGuid().ToString("N") + ".pem");
        // Order matters: the first call finds no file and creates the key, the second finds the
        // file and loads it.
        using var first = IdTokenIssuer.LoadOrCreate(path, "k1", "https://local.test", "aud");
        using var again = IdTokenIssuer.LoadOrCreate(path, "k1", "https://local.test", "aud");
        var now = DateTimeOffset.UtcNow;
        // The verifier knows only the first issuer's public key, while the token is signed by the
        // second. Verification passes only if both hold the same key.
        var verifier = new IdTokenVerifier(
            [new IdentityProviderOptions { Name = "google", Issuers = ["https://local.test"], Audiences = ["aud"], Keys = [first.PublicKey] }], TimeProvider.System);

        Assert.Equal("sub-1", verifier.Verify("google", again.Issue("sub-1", now, TimeSpan.FromMinutes(1)), null).Subject);
        File.Delete(path);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Apple_token_with_its_nonce_is_accepted(string store)
    {
        using var h = new Harness(store);
        var token = h.Apple.Issue("apple-sub", h.Time.GetUtcNow(), TimeSpan.FromMinutes(5), nonce: "n-7");
        // The nonce travels twice, inside the token and beside it in the request, and the two have
        // to match. This is the accepted counterpart of the refused Apple cases.
        var result = h.Call(Operations.FederationAuthorize, new JsonObject { ["provider"] = "apple", ["token"] = token, ["nonce"] = "n-7" });
        Assert.True(result.IsSuccess, result.ToString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Converting_a_guest_keeps_its_data_and_a_token_that_has_an_account_cannot_be_taken_over(string store)
    {
        using var h = new Harness(store);
        var guest = h.Guest();
        guest.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 77 } });
        var fresh = h.Google.Issue("new-google", h.Time.GetUtcNow(), TimeSpan.FromMinutes(5));
        var taken = h.Google.Issue("taken-google", h.Time.GetUtcNow(), TimeSpan.FromMinutes(5));
        // Signing in with this token first gives its identity an account, so the conversion that
        // follows runs into one that is already owned.
        h.Call(Operations.FederationAuthorize, new JsonObject { ["provider"] = "google", ["token"] = taken });

        // The refused attempt comes before the good one, which also shows that a failed conversion
        // leaves the guest able to convert later.
        var refused = guest.Call(Operations.FederationConvert, new JsonObject { ["provider"] = "google", ["token"] = taken });
        guest.Ok(Operations.FederationConvert, new JsonObject { ["provider"] = "google", ["token"] = fresh });
        var signIn = h.Call(Operations.FederationAuthorize, new JsonObject { ["provider"] = "google", ["token"] = fresh });
        var oldGuest = h.Call(Operations.GuestLogin, new JsonObject { ["guestId"] = guest.Login["guestId"]!.GetValue<string>() });

        Assert.Equal("409", refused.StatusCode);
        Assert.Equal(guest.InDate, signIn.Json!["inDate"]!.GetValue<string>());
        // Read through a client built from the Google sign-in, so the 77 coins are seen by the new
        // way in and not by the guest's old session.
        Assert.Equal(77, new Client(h, signIn.Json["accessToken"]!.GetValue<string>(), signIn.Json).Number("Data", "Coin"));
        // Conversion retires the guest id; from then on the account is reached by the provider
        // token.
        Assert.Equal("401", oldGuest.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void User_info_reports_custom_sign_up_for_guests_and_the_nickname_once_set(string store)
    {
        using var h = new Harness(store);
        var guest = h.Guest();
        var before = guest.Ok(Operations.UserInfo).Json!["row"]!;
        guest.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "급식왕" });
        var after = guest.Ok(Operations.UserInfo).Json!["row"]!;

        // A guest reports customSignUp, where an account made with a Google token reports google.
        Assert.Equal("customSignUp", before["subscriptionType"]!.GetValue<string>());
        // The JsonObject indexer gives null for a missing key and for a JSON null alike, so either
        // form passes.
        Assert.Null(before["nickname"]);
        Assert.Equal("급식왕", after["nickname"]!.GetValue<string>());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Nicknames_are_unique_regardless_of_letter_case(string store)
    {
        using var h = new Harness(store);
        var a = h.Guest();
        var b = h.Guest();
        a.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Soup" });

        Assert.Equal("409", b.Call(Operations.NicknameCheck, new JsonObject { ["nickname"] = "SOUP" }).StatusCode);
        Assert.Equal("409", b.Call(Operations.NicknameCreate, new JsonObject { ["nickname"] = "soup" }).StatusCode);
        // A check reserves nothing: b is told that Rice is free, yet a can still take it two calls
        // later.
        b.Ok(Operations.NicknameCheck, new JsonObject { ["nickname"] = "Rice" });
        b.Ok(Operations.NicknameCheck, new JsonObject { ["nickname"] = "급식 왕" });
        // Renaming gives up the old name at once, so b can take Soup on the next call. The new
        // name is guarded without regard to case as well, hence the 409 for rice.
        a.Ok(Operations.NicknameUpdate, new JsonObject { ["nickname"] = "Rice" });
        b.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Soup" });
        Assert.Equal("409", b.Call(Operations.NicknameUpdate, new JsonObject { ["nickname"] = "rice" }).StatusCode);
    }

    /// <summary>
    /// The rows are an empty name, a tab, a line break and a name of 21 letters, refused for its
    /// length.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite", "")]
    [InlineData("sqlite", "tab\there")]
    [InlineData("sqlite", "two\nlines")]
    [InlineData("sqlite", "abcdefghijklmnopqrstu")]
    public void Bad_nicknames_are_refused_with_400(string store, string nickname)
    {
        using var h = new Harness(store);
        Assert.Equal("400", h.Guest().Call(Operations.NicknameCreate, new JsonObject { ["nickname"] = nickname }).StatusCode);
    }

    /// <summary>
    /// Crosses two stores with nine names, giving 18 rows.
    /// </summary>
    public static TheoryData<string, string> LookAlikes()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "postgres" })
        {
            // The names use zero-width, direction-changing, no-break and filler characters and
            // plain outer spaces. Two of them, the lone zero-width space and the one ending in a
            // filler, do not resemble the taken name, so the rule must reject the characters
            // themselves.
            foreach (var name in new[] { "chefXXXX\u200B", "\u202EchefXXXX", "chefXXXX\u00A0", " chefXXXX", "chefXXXX ", "\u200B", "chef\u2060XXXX", "chef\u3164", "\uFEFFchefXXXX" })
                data.Add(store, name);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(LookAlikes))]
    public void A_name_that_differs_from_a_taken_one_only_by_invisible_characters_or_outer_spaces_is_refused_with_a_message(string store, string lookAlike)
    {
        using var h = new Harness(store);
        h.Guest().Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "chefXXXX" });
        var other = h.Guest();

        foreach (var operation in new[] { Operations.NicknameCheck, Operations.NicknameCreate })
        {
            var refused = other.Call(operation, new JsonObject { ["nickname"] = lookAlike });
            // The code is 400 and not the 409 of a taken name: the name is refused for its form,
            // whoever holds the plain version.
            Assert.Equal("400", refused.StatusCode);
            Assert.StartsWith("A nickname may not", refused.Message, StringComparison.Ordinal);
        }
        // Ordinary spaces inside a name, and names in other scripts, pass as before.
        other.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "chef 요리사" });
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Password_change_needs_the_old_password_and_a_reset_mails_a_new_one_to_the_registered_address(string store)
    {
        using var h = new Harness(store);
        var up = h.Call(Operations.CustomSignUp, new JsonObject { ["id"] = "cook", ["password"] = "fixed-pass" });
        var cook = new Client(h, up.Json!["accessToken"]!.GetValue<string>(), up.Json);

        // A valid session is not enough to change the password; the old one has to be given as
        // well.
        Assert.Equal("401", cook.Call(Operations.PasswordUpdate, new JsonObject { ["oldPassword"] = "nope", ["newPassword"] = "new-pass" }).StatusCode);
        cook.Ok(Operations.PasswordUpdate, new JsonObject { ["oldPassword"] = "fixed-pass", ["newPassword"] = "new-pass" });
        Assert.True(h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "cook", ["password"] = "new-pass" }).IsSuccess);

        cook.Ok(Operations.EmailUpdate, new JsonObject { ["email"] = "cook@school.test" });
        // A reset with the wrong address still answers success, so the caller cannot learn which
        // address is registered. Only the empty outbox shows that nothing was sent.
        Assert.True(h.Call(Operations.PasswordReset, new JsonObject { ["id"] = "cook", ["email"] = "thief@evil.test" }).IsSuccess);
        Assert.Empty(h.Core.Store.Run(s => s.ListOutbox(10)));
        // The address is compared without regard to letter case, while the mail goes to the
        // spelling that was registered.
        h.Call(Operations.PasswordReset, new JsonObject { ["id"] = "cook", ["email"] = "COOK@school.test" });
        var mail = Assert.Single(h.Core.Store.Run(s => s.ListOutbox(10)));
        // Takes whatever follows the last space of the body. This works only while the mail ends
        // with the new password and the password holds no space.
        var password = mail.Body[(mail.Body.LastIndexOf(' ') + 1)..];

        Assert.Equal("cook@school.test", mail.To);
        Assert.Equal("401", h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "cook", ["password"] = "new-pass" }).StatusCode);
        Assert.True(h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "cook", ["password"] = password }).IsSuccess);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Push_token_is_registered_replaced_and_removed(string store)
    {
        using var h = new Harness(store);
        var guest = h.Guest();
        guest.Ok(Operations.PushPut, new JsonObject { ["token"] = "device-1" });
        guest.Ok(Operations.PushPut, new JsonObject { ["token"] = "device-2" });
        // Single is right here because this guest is the only account in the harness's store.
        var accountId = h.Core.Store.Run(s => s.ListAccounts(0, 10)).Single().Id;

        Assert.Equal("device-2", h.Core.Store.Run(s => s.FindPushToken(accountId)));
        guest.Ok(Operations.PushDelete);
        Assert.Null(h.Core.Store.Run(s => s.FindPushToken(accountId)));
        // Deleting when nothing is registered is reported as 404 and not passed over as a success.
        Assert.Equal("404", guest.Call(Operations.PushDelete).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Withdrawal_removes_the_account_its_rows_and_its_rank(string store)
    {
        using var h = new Harness(store);
        var guest = h.Guest();
        // The second guest is needed after the withdrawal: the first one's token can no longer ask
        // for the ranking, and the final count of 1 is this account.
        var other = h.Guest();
        // The inDate of the new row is its key, which the rank update needs to say which row holds
        // the score.
        var row = guest.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Score"] = 5 } }).Json!["inDate"]!.GetValue<string>();
        guest.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = 5 } });

        guest.Ok(Operations.Withdraw, new JsonObject { ["reason"] = "탈퇴 사유" });

        Assert.Equal("401", guest.Call(Operations.UserInfo).StatusCode);
        Assert.Equal("401", h.Call(Operations.GuestLogin, new JsonObject { ["guestId"] = guest.Login["guestId"]!.GetValue<string>() }).StatusCode);
        Assert.Empty(other.Ok(Operations.RankTop, new JsonObject { ["rankId"] = Harness.Ids.RankTableId }).Json!["rows"]!.AsArray());
        Assert.Equal(1, h.Core.Store.Run(s => s.CountAccounts()));
    }
}
