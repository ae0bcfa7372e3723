using System.Diagnostics;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Storage;

namespace LunchLine.Bench;

/// <summary>
/// "token-login": what a sign-in with the stored token, a log-out and the first call of a fresh token cost while the
/// server trusts 200 or 100,000 other sessions from its cache (SQLite, the embedded default, every call through
/// the core). The median of several hundred calls at each size, side by side in one process.
/// </summary>
internal static class TokenLoginBench
{
    private const string AppId = "bench-app";
    private const string Key = "bench-key";
    private static readonly CallContext App = new(AppId, Key);

    public static void Run()
    {
        var figures = new[] { 200, 100_000 }.Select(Measure).ToList();
        // The JIT and the disk warm up in the first size; measure the small one again after the large one.
        figures.Add(Measure(200));
        foreach (var (cached, login, logout, firstCall) in figures)
            Console.WriteLine($"{cached,7} cached sessions: token.login {login:F3} ms, logout {logout:F3} ms, first call of a fresh token {firstCall:F3} ms (medians)");
        var (small, large) = (figures[^1], figures[1]);
        Console.WriteLine($"100,000 against 200: token.login x{large.Login / small.Login:F2}, logout x{large.Logout / small.Logout:F2}, first call x{large.FirstCall / small.FirstCall:F2}");
    }

    private static (int Cached, double Login, double Logout, double FirstCall) Measure(int cached)
    {
        var path = Path.Combine(Path.GetTempPath(), "lunchline-token-bench-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using var core = new BackendCore(new SqliteStore(path), new BackendOptions { AppId = AppId, SignatureKey = Key, PasswordIterations = 1000 });
            CacheOthers(core, cached);

            var login = core.Invoke(Operations.GuestLogin, null, App);
            var refresh = login.Json!["refreshToken"]!.GetValue<string>();
            var logins = new List<double>();
            for (var i = 0; i < 400; i++)
            {
                var start = Stopwatch.GetTimestamp();
                var next = core.Invoke(Operations.TokenLogin, new JsonObject { ["refreshToken"] = refresh }, App);
                logins.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                refresh = next.IsSuccess ? next.Json!["refreshToken"]!.GetValue<string>() : throw new InvalidOperationException(next.ToString());
            }

            var logouts = new List<double>();
            var firstCalls = new List<double>();
            for (var i = 0; i < 200; i++)
            {
                var me = new CallContext(AppId, Key, core.Invoke(Operations.GuestLogin, null, App).Json!["accessToken"]!.GetValue<string>());
                var start = Stopwatch.GetTimestamp();
                Check(core.Invoke(Operations.TokenTest, null, me));
                firstCalls.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                start = Stopwatch.GetTimestamp();
                Check(core.Invoke(Operations.Logout, null, me));
                logouts.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return (cached, Median(logins), Median(logouts), Median(firstCalls));
        }
        finally
        {
            SqliteStore.DeleteFiles(path);
        }
    }

    /// <summary>Puts <paramref name="count"/> players' sessions in the store in one transaction and has the core cache each.</summary>
    private static void CacheOthers(BackendCore core, int count)
    {
        var now = core.Time.GetUtcNow().ToUnixTimeMilliseconds();
        var day = (long)TimeSpan.FromDays(1).TotalMilliseconds;
        var tokens = core.Store.Run(s =>
        {
            var made = new List<string>(count);
            for (var i = 0; i < count; i++)
            {
                var id = s.InsertAccount(new AccountRecord { Kind = AccountKinds.Guest, InDate = $"other-{i}", CreatedAt = now });
                var token = Secrets.NewToken();
                s.InsertSession(new SessionRecord(Secrets.NewToken(), id, Secrets.Hash(token), now + day, Secrets.Hash(Secrets.NewToken()), now + day));
                made.Add(token);
            }
            return made;
        });
        Parallel.ForEach(tokens, token => Check(core.Invoke(Operations.TokenTest, null, new CallContext(AppId, Key, token))));
    }

    private static void Check(BackendResult result)
    {
        if (!result.IsSuccess)
            throw new InvalidOperationException(result.ToString());
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
