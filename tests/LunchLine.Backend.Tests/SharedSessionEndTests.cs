/*
 * Runs two cores over grouped stores, ends a session through the first and checks that the second
 * refuses it at once. The second core first makes a successful call with the token, so the refusal
 * has to overcome what it already knows about the session. One test passes the word through Redis
 * revocations under a common prefix. The other gives both cores a Redis that can't be reached,
 * which leaves the store as the source of the answer. Bearer turns a sign-in result into the
 * context for later calls.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend.Redis;
using StackExchange.Redis;

namespace LunchLine.Backend.Tests;

/// <summary>With Redis shared, a session one server ends is refused by every other server on its next call, reads included.</summary>
public class SharedSessionEndTests
{
    /// <summary>
    /// Two stores times four endings, eight cases in all. The last ending has no arm of its own in
    /// the switch below and is handled by the default.
    /// </summary>
    public static TheoryData<string, string> StoresAndEndings()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "postgres" })
        {
            foreach (var ending in new[] { "logout", "password update", "password reset", "withdraw" })
                data.Add(store, ending);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(StoresAndEndings))]
    public void A_session_ended_on_one_server_is_refused_by_the_other_on_its_next_read(string store, string ending)
    {
        Skip.If(TestRankStores.RedisServer is null, $"Redis tests need {TestRankStores.RedisVariable} (for example \"127.0.0.1:6379\").");
        var stores = TestStores.CreateGroup(store, 2);
        using var redis = ConnectionMultiplexer.Connect(TestRankStores.RedisServer!);
        var prefix = TestRankStores.NewPrefix();
        // Called once per core, so the two servers don't share an options object.
        var options = () => new BackendOptions { AppId = Harness.AppId, SignatureKey = Harness.Key, PasswordIterations = 1000, SeedFolder = Harness.SeedFolder };
        // Both cores need the same prefix here. With different ones the second would never see
        // what the first has revoked.
        using var first = new BackendCore(stores[0], options(), revocations: new RedisSessionRevocations(redis, prefix));
        using var second = new BackendCore(stores[1], options(), revocations: new RedisSessionRevocations(redis, prefix));
        var app = new CallContext(Harness.AppId, Harness.Key);
        // Eight hex digits from a new Guid give each case its own account id, which the reset
        // below reads back from these credentials.
        var credentials = new JsonObject { ["id"] = "cook-" + Guid.NewGuid().ToString("N")[..8], ["password"] = "old-pass" };
        var signUp = first.Invoke(Operations.CustomSignUp, credentials.DeepClone().AsObject(), app);
        Assert.True(signUp.IsSuccess, signUp.ToString());
        // The password reset must name a stored email, so it is set for all cases before the
        // ending.
        Assert.True(first.Invoke(Operations.EmailUpdate, new JsonObject { ["email"] = "cook@example.org" }, Bearer(signUp)).IsSuccess);
        // The tablet signs in through the second server, which then trusts its token from its cache.
        var tablet = Bearer(second.Invoke(Operations.CustomLogin, credentials.DeepClone().AsObject(), app));
        Assert.True(second.Invoke(Operations.UserInfo, null, tablet).IsSuccess);
        // Chooses who ends the session. A logout covers just the session that asks for it, so it
        // must come from the tablet itself; withdrawal uses the tablet too. A password change
        // comes from the signed-up phone, because the device making it stays signed in. A reset
        // uses no session at all.
        var phone = ending is "logout" or "withdraw" ? tablet : Bearer(signUp);

        var ended = ending switch
        {
            "logout" => first.Invoke(Operations.Logout, null, phone),
            "password update" => first.Invoke(Operations.PasswordUpdate, new JsonObject { ["oldPassword"] = "old-pass", ["newPassword"] = "new-pass" }, phone),
            "password reset" => first.Invoke(Operations.PasswordReset, new JsonObject { ["id"] = credentials["id"]!.GetValue<string>(), ["email"] = "cook@example.org" }, app),
            _ => first.Invoke(Operations.Withdraw, null, phone),
        };
        Assert.True(ended.IsSuccess, ended.ToString());

        // A read is the hard case: it can be answered from the second server's cache, whereas a
        // write checks the store.
        Assert.Equal("401", second.Invoke(Operations.UserInfo, null, tablet).StatusCode);
        // Asked again through another operation, so the refusal must last beyond the first call
        // that met it.
        Assert.Equal("401", second.Invoke(Operations.TokenTest, null, tablet).StatusCode);
        // The device that changed its password keeps its session on every server.
        if (ending == "password update")
            Assert.True(second.Invoke(Operations.TokenTest, null, phone).IsSuccess);
    }

    [Fact]
    public void A_server_whose_redis_cannot_be_reached_asks_the_store_and_still_refuses_an_ended_session()
    {
        var stores = TestStores.CreateGroup("sqlite", 2);
        var down = ConfigurationOptions.Parse("127.0.0.1:1");
        // The multiplexer is returned unconnected instead of Connect throwing. Both timeouts are
        // 200 milliseconds, so blocked synchronous calls give up quickly.
        down.AbortOnConnectFail = false;
        down.ConnectTimeout = 200;
        down.SyncTimeout = 200;
        using var redis = ConnectionMultiplexer.Connect(down);
        var options = () => new BackendOptions { AppId = Harness.AppId, SignatureKey = Harness.Key, PasswordIterations = 1000, SeedFolder = Harness.SeedFolder };
        using var first = new BackendCore(stores[0], options(), revocations: new RedisSessionRevocations(redis, "unreachable"));
        using var second = new BackendCore(stores[1], options(), revocations: new RedisSessionRevocations(redis, "unreachable"));
        var me = Bearer(first.Invoke(Operations.GuestLogin, null, new CallContext(Harness.AppId, Harness.Key)));
        // The second server accepts the token while the session is live, even though its Redis is
        // down.
        Assert.True(second.Invoke(Operations.TokenTest, null, me).IsSuccess);

        // The logout has to succeed although the revocation can't reach Redis; an outage must not
        // keep players signed in.
        Assert.True(first.Invoke(Operations.Logout, null, me).IsSuccess);

        // No word can have come through Redis, so this 401 shows that the cached session was
        // checked against the store.
        Assert.Equal("401", second.Invoke(Operations.TokenTest, null, me).StatusCode);
    }

    /// <summary>
    /// Checks the sign-in first, so a failed one is reported with its own result and not as a
    /// missing token.
    /// </summary>
    private static CallContext Bearer(BackendResult login)
    {
        Assert.True(login.IsSuccess, login.ToString());
        return new CallContext(Harness.AppId, Harness.Key, login.Json!["accessToken"]!.GetValue<string>());
    }
}
