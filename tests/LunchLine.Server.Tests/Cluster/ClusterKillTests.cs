using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests.Cluster;

public class ClusterKillTests
{
    private const int Clients = 8;
    /// <summary>Acknowledged writes every client has before the kill, and must have once the balancer took the server out.</summary>
    private const int Before = 15;
    private const int After = 15;

    [SkippableFact]
    public async Task A_server_killed_with_kill_9_mid_run_loses_no_acknowledged_write_and_the_clients_carry_on_through_the_others()
    {
        var missing = LoopbackCluster.MissingPart();
        Skip.If(missing is not null, missing);
        await using var cluster = await LoopbackCluster.Start(3);
        var writers = new List<Writer>();
        for (var i = 0; i < Clients; i++)
            writers.Add(await Writer.SignIn(cluster.Balancer, i));
        // Progress, not the clock, moves the test on; the limit only stops a run that hangs.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var serverOut = new TaskCompletionSource();
        var runs = writers.Select(w => Task.Run(() => w.Run(serverOut.Task, limit.Token))).ToList();

        while (writers.Any(w => w.AcknowledgedBefore < Before))
            await Task.Delay(20, limit.Token);
        await cluster.Kill(1);
        // Calls sent between the kill and the balancer's next failed checks may still meet the dead server.
        await cluster.WaitUntilOut(1, limit.Token);
        serverOut.SetResult();
        await Task.WhenAll(runs);

        var acknowledged = writers.SelectMany(w => w.Acknowledged).ToArray();
        var found = await cluster.Query("SELECT in_date FROM player_rows WHERE table_name = 'Item' AND in_date = ANY(@rows)", ("rows", acknowledged));
        var unknown = writers.SelectMany(w => w.Unknown).ToList();
        var report = $"{acknowledged.Length} acknowledged, {found.Count} of them in the database, {unknown.Count} not acknowledged: {string.Join("; ", unknown)}";
        Assert.True(found.Count == acknowledged.Length, report);
        Assert.All(writers, w => Assert.True(w.AcknowledgedAfter >= After, $"client {w.Index}: {w.AcknowledgedAfter} acknowledged after the kill; " + report));
        // Once the balancer has taken the server out, every call is answered.
        Assert.True(writers.All(w => w.UnansweredAfter == 0), report);
    }

    /// <summary>A client through the balancer that inserts one row per call and keeps the key of each one acknowledged.</summary>
    private sealed class Writer(HttpClient http, int index, string token)
    {
        public int Index => index;
        public List<string> Acknowledged { get; } = [];
        public List<string> Unknown { get; } = [];
        public int AcknowledgedBefore;
        public int AcknowledgedAfter;
        public int UnansweredAfter;

        public static async Task<Writer> SignIn(HttpClient http, int index)
        {
            var login = await new Caller(http).SignInAsGuest();
            return new Writer(http, index, login.Token!);
        }

        public async Task Run(Task serverOut, CancellationToken limit)
        {
            for (var n = 0; !(serverOut.IsCompleted && AcknowledgedAfter >= After); n++)
            {
                var sentAfterOut = serverOut.IsCompleted;
                var body = new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = $"kill-{index}-{n}", ["count"] = 1 } };
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/" + Operations.TableInsert)
                {
                    Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
                };
                request.Headers.Add("X-App-Id", TestServer.AppId);
                request.Headers.Add("X-Signature-Key", TestServer.Key);
                request.Headers.Authorization = new("Bearer", token);
                void Unanswered(string what, bool afterOut)
                {
                    Unknown.Add($"client {index} call {n}{(afterOut ? " (after the server was out)" : "")}: {what}");
                    if (afterOut)
                        UnansweredAfter++;
                }
                try
                {
                    using var response = await http.SendAsync(request, limit);
                    var answer = response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<JsonNode>(limit) : null;
                    if (answer?["success"]?.GetValue<bool>() == true)
                    {
                        Acknowledged.Add(answer["data"]!["inDate"]!.GetValue<string>());
                        if (sentAfterOut)
                            AcknowledgedAfter++;
                        else
                            Interlocked.Increment(ref AcknowledgedBefore);
                    }
                    else
                    {
                        // Not acknowledged: the balancer's 502 for a call whose server died under it, or a refusal.
                        Unanswered($"{(int)response.StatusCode}", sentAfterOut);
                    }
                }
                catch (HttpRequestException e)
                {
                    // The balancer closes the connection without an answer when the server's connection broke mid-call.
                    Unanswered(e.InnerException?.Message ?? e.Message, sentAfterOut);
                }
            }
        }
    }
}
