/*
 * Ends sessions in different ways and then checks that their tokens are answered with 401. The
 * first test uses a store hook to run the ending in the middle of another call's read, which makes
 * the race repeatable. The second signs in two devices and changes or resets the password, and the
 * third sets two cores over a pair of grouped stores. In each test a token is used successfully,
 * or its read is under way, before the ending, so the later refusal comes from the ending.
 */
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Tests;

/// <summary>Once a session has ended, none of its tokens works again, whatever call was reading it at that moment.</summary>
public class SessionEndTests
{
    /// <summary>
    /// Crosses two stores with two endings, giving four cases, so each ending is raced on each
    /// store.
    /// </summary>
    public static TheoryData<string, string> StoresAndEndings()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "postgres" })
        {
            foreach (var ending in new[] { "logout", "refresh" })
                data.Add(store, ending);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(StoresAndEndings))]
    public void A_session_ended_while_a_call_was_reading_it_is_not_brought_back_by_that_call(string store, string ending)
    {
        // Filled in by the wrapStore callback while the harness is being built, which is why it is
        // dereferenced with a null-forgiving mark later on.
        HookedStore? hooked = null;
        using var h = new Harness(store, wrapStore: s => hooked = new HookedStore(s));
        var guest = h.Guest();
        var refresh = guest.Login["refreshToken"]!.GetValue<string>();
        // The ending overtakes a call that has read the session from the store but not yet remembered it.
        hooked!.AfterNextRead = () =>
        {
            var ended = ending == "logout"
                ? guest.Call(Operations.Logout)
                : h.Call(Operations.TokenRefresh, new JsonObject { ["refreshToken"] = refresh });
            Assert.True(ended.IsSuccess, ended.ToString());
        };

        // This call triggers the hook. Its own answer is not checked, because it read the session
        // while that was still live; what matters is what it leaves behind.
        guest.Call(Operations.TokenTest);

        // A null hook is taken as the sign that it ran. Without this check the test could pass
        // with no race at all.
        Assert.Null(hooked.AfterNextRead);
        // A read and a write are both tried, because a session wrongly put back in the cache could
        // show in either. In the refresh case this is the old access token, which must end along
        // with the refresh token.
        Assert.Equal("401", guest.Call(Operations.TokenTest).StatusCode);
        Assert.Equal("401", guest.Call(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 1 } }).StatusCode);
    }

    public static TheoryData<string, string> StoresAndPasswordChanges()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "postgres" })
        {
            foreach (var change in new[] { "update", "reset" })
                data.Add(store, change);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(StoresAndPasswordChanges))]
    public void A_password_change_or_reset_signs_the_other_devices_out(string store, string change)
    {
        using var h = new Harness(store);
        var credentials = new JsonObject { ["id"] = "cook", ["password"] = "old-pass" };
        // Each call gets its own clone, so the two requests share no mutable JSON object.
        var phone = h.Call(Operations.CustomSignUp, credentials.DeepClone().AsObject());
        var tablet = h.Call(Operations.CustomLogin, credentials.DeepClone().AsObject());
        var phoneToken = phone.Json!["accessToken"]!.GetValue<string>();
        var tabletToken = tablet.Json!["accessToken"]!.GetValue<string>();
        // Shows that the tablet's token works before the change, so the 401 further down can't
        // come from a sign-in that never succeeded.
        Assert.True(h.Call(Operations.TokenTest, token: tabletToken).IsSuccess);
        // The reset case names the account by id and email, so the address has to be stored first.
        Assert.True(h.Call(Operations.EmailUpdate, new JsonObject { ["email"] = "cook@school.test" }, phoneToken).IsSuccess);

        var changed = change == "update"
            ? h.Call(Operations.PasswordUpdate, new JsonObject { ["oldPassword"] = "old-pass", ["newPassword"] = "new-pass" }, phoneToken)
            : h.Call(Operations.PasswordReset, new JsonObject { ["id"] = "cook", ["email"] = "cook@school.test" });
        Assert.True(changed.IsSuccess, changed.ToString());

        Assert.Equal("401", h.Call(Operations.TokenTest, token: tabletToken).StatusCode);
        // The refresh token is tried as well: refusing just the access token would let the tablet
        // obtain a new one.
        Assert.Equal("401", h.Call(Operations.TokenRefresh, new JsonObject { ["refreshToken"] = tablet.Json!["refreshToken"]!.GetValue<string>() }).StatusCode);
        // The device that changed the password keeps its session; a reset came from no session, so it ends them all.
        Assert.Equal(change == "update" ? "200" : "401", h.Call(Operations.TokenTest, token: phoneToken).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_server_that_still_trusts_a_logged_out_token_writes_nothing_with_it(string store)
    {
        var stores = TestStores.CreateGroup(store, 2);
        // A factory rather than one object, so each core gets its own options instance.
        var options = () => new BackendOptions { AppId = Harness.AppId, SignatureKey = Harness.Key, PasswordIterations = 1000, SeedFolder = Harness.SeedFolder };
        using var first = new BackendCore(stores[0], options());
        using var second = new BackendCore(stores[1], options());
        var login = first.Invoke(Operations.GuestLogin, null, new CallContext(Harness.AppId, Harness.Key));
        var me = new CallContext(Harness.AppId, Harness.Key, login.Json!["accessToken"]!.GetValue<string>());
        var insert = new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 1 } };
        // The second server accepts the token while it is live, so it has seen the session before
        // the first server ends it.
        Assert.True(second.Invoke(Operations.TokenTest, null, me).IsSuccess);

        Assert.True(first.Invoke(Operations.Logout, null, me).IsSuccess);

        // The second server's cache may still let a read through for a few seconds; a write checks the store.
        Assert.Equal("401", second.Invoke(Operations.TableInsert, insert, me).StatusCode);
        Assert.Equal("401", first.Invoke(Operations.TableInsert, insert.DeepClone().AsObject(), me).StatusCode);
    }
}
