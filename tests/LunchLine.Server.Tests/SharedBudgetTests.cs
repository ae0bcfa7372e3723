/*
 * Checks that two servers using one Redis key prefix count a player's calls against a single
 * budget. One session alternates between them, and the answers are then judged by number, status
 * and server.
 */
using System.Diagnostics;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

public class SharedBudgetTests
{
    private static string? Redis => Environment.GetEnvironmentVariable("LUNCHLINE_TEST_REDIS") is { Length: > 0 } s ? s : null;

    [SkippableFact]
    public async Task A_player_calling_through_two_servers_gets_one_budget_and_429_with_Retry_After_from_both()
    {
        Skip.If(Redis is null, "Redis tests need LUNCHLINE_TEST_REDIS (for example \"127.0.0.1:6379\").");
        var path = Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db");
        const int burst = 6;
        string[] shared =
        [
            "--Redis:Configuration=" + Redis, "--Redis:BudgetKeyPrefix=lunchline-test:" + Guid.NewGuid().ToString("N"),
            "--RateLimits:PerPlayerPerSecond=1", $"--RateLimits:PerPlayerBurst={burst}",
        ];
        await using var one = await TestServer.StartOn(path, shared);
        await using var two = await TestServer.StartOn(path, shared);
        var throughOne = await new Caller(one.Http).SignInAsGuest();
        var throughTwo = new Caller(two.Http) { Token = throughOne.Token };

        var clock = Stopwatch.StartNew();
        var answers = new List<(int Status, HttpResponseMessage Response)>();
        for (var i = 0; i < 3 * burst; i++)
        {
            var (status, _, response) = await (i % 2 == 0 ? throughOne : throughTwo).Send(Operations.TokenTest);
            answers.Add((status, response));
        }

        // The upper bound allows for refill at one call per second. If the 18 calls take 2.3
        // seconds, 6 to 6 + 2 + 1 = 9 may pass, while separate budgets would let about 12 through.
        Assert.InRange(answers.Count(a => a.Status == 200), burst, burst + (int)clock.Elapsed.TotalSeconds + 1);
        Assert.All(answers.Where(a => a.Status != 200), a =>
        {
            Assert.Equal(429, a.Status);
            Assert.True(a.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        });
        // Even positions went through server one and odd ones through server two, so both must
        // have refused.
        Assert.Contains(answers.Where((_, i) => i % 2 == 0), a => a.Status == 429);
        Assert.Contains(answers.Where((_, i) => i % 2 == 1), a => a.Status == 429);
    }
}
