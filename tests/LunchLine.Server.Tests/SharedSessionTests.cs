/*
 * Checks that ending a session on one server ends it on another that shares its database file and
 * Redis session key prefix, without any wait between the log out and the next call.
 */
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

public class SharedSessionTests
{
    private static string? Redis => Environment.GetEnvironmentVariable("LUNCHLINE_TEST_REDIS") is { Length: > 0 } s ? s : null;

    [SkippableFact]
    public async Task A_log_out_through_one_server_is_refused_by_the_other_on_the_next_read()
    {
        Skip.If(Redis is null, "Redis tests need LUNCHLINE_TEST_REDIS (for example \"127.0.0.1:6379\").");
        var path = Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db");
        // Ranks stay in each server's memory: ended sessions go through Redis whenever it is configured.
        string[] shared = ["--Redis:Configuration=" + Redis, "--Redis:SessionKeyPrefix=lunchline-test:" + Guid.NewGuid().ToString("N")];
        await using var one = await TestServer.StartOn(path, shared);
        await using var two = await TestServer.StartOn(path, shared);
        var throughOne = await new Caller(one.Http).SignInAsGuest();
        var throughTwo = new Caller(two.Http) { Token = throughOne.Token };
        // Shows that the token works on server two beforehand, so the later 401 is due to the log
        // out. It also gives that server a chance to remember the session, which must not outlive
        // it.
        await throughTwo.Ok(Operations.UserInfo);

        await throughOne.Ok(Operations.Logout);

        Assert.Equal(401, (await throughTwo.Send(Operations.UserInfo)).Status);
        Assert.Equal(401, (await throughTwo.Send(Operations.TokenTest)).Status);
    }
}
