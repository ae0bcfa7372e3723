using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.LoadTool;

/// <summary>
/// Asks every running server for the same rank answers at the same moment while the load goes on, and keeps any
/// that differ. Ten checker players score far above anything a simulated player reaches, so the top 10 and their
/// own ranks are theirs alone: the players' writes cannot change them between two servers' answers, and every
/// server must give exactly the answer the checker's last acknowledged writes make.
/// </summary>
internal sealed class RankCheck(string appId, string key, IReadOnlyList<HttpClient> servers, Func<int, bool> alive)
{
    private const int Checkers = 10;
    /// <summary>Checkers whose rank.mine is asked of every server each round (with the top 10).</summary>
    private const int MineAsked = 3;
    private const long Base = 1_000_000_000;

    private readonly List<(string Token, string Row, string Nickname)> _checkers = [];
    private readonly List<string> _disagreements = [];
    private long _round;

    public int Rounds { get; private set; }
    public int Answers { get; private set; }
    public int Unanswered { get; private set; }
    public IReadOnlyList<string> Disagreements => _disagreements;

    public async Task SignIn(string tag)
    {
        for (var k = 0; k < Checkers; k++)
        {
            var token = (await Call(servers[0], null, Operations.GuestLogin, []))!["data"]!["accessToken"]!.GetValue<string>();
            var nickname = $"r{k}_{tag}";
            await Call(servers[0], token, Operations.NicknameCreate, new JsonObject { ["nickname"] = nickname });
            var row = (await Call(servers[0], token, Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Score"] = 0 } }))!["data"]!["inDate"]!.GetValue<string>();
            _checkers.Add((token, row, nickname));
        }
    }

    /// <summary>Rounds of: new scores for the checkers through <paramref name="writeThrough"/>, then every server asked at once.</summary>
    public async Task Run(HttpClient writeThrough, DateTime stop)
    {
        var random = new Random(7);
        while (DateTime.UtcNow < stop)
        {
            await Task.Delay(50, CancellationToken.None);
            // Each round outscores every earlier one and shuffles the checkers' order.
            var round = ++_round;
            var order = Enumerable.Range(0, Checkers).OrderBy(_ => random.Next()).ToArray();
            var scores = new long[Checkers];
            var written = true;
            for (var k = 0; k < Checkers; k++)
            {
                scores[k] = Base + round * 100 + order[k];
                var answer = await Call(writeThrough, _checkers[k].Token, Operations.RankUpdate, new JsonObject
                {
                    ["rankId"] = Program.RankTableId,
                    ["table"] = "Data",
                    ["inDate"] = _checkers[k].Row,
                    ["values"] = new JsonObject { ["Score"] = scores[k] },
                });
                written &= answer?["success"]?.GetValue<bool>() == true;
            }
            if (!written)
            {
                // A write without its answer leaves the checkers' true scores unknown: the next round sets them all again.
                Unanswered++;
                continue;
            }
            var byScore = Enumerable.Range(0, Checkers).OrderByDescending(k => scores[k]).ToList();
            string Entry(int k) => $"{scores[k]}#{byScore.IndexOf(k) + 1}";
            var expected = new List<string> { string.Join(" ", byScore.Select(k => $"{_checkers[k].Nickname}:{Entry(k)}")) };
            expected.AddRange(Enumerable.Range(0, MineAsked).Select(Entry));

            var asked = Enumerable.Range(0, servers.Count).Where(alive).ToList();
            var answers = await Task.WhenAll(asked.Select(s => Ask(servers[s])));
            Rounds++;
            for (var i = 0; i < asked.Count; i++)
            {
                if (answers[i] is not { } got)
                {
                    Unanswered++;
                    continue;
                }
                Answers++;
                if (!got.SequenceEqual(expected) && _disagreements.Count < 1000)
                    _disagreements.Add($"round {round} server {asked[i] + 1}: [{string.Join(" | ", got)}] instead of [{string.Join(" | ", expected)}]");
            }
        }
    }

    /// <summary>The top 10 ("nickname:score#rank" each) and the first checkers' own "score#rank", as one server answers them.</summary>
    private async Task<List<string>?> Ask(HttpClient server)
    {
        var calls = new List<Task<JsonNode?>> { Call(server, _checkers[0].Token, Operations.RankTop, new JsonObject { ["rankId"] = Program.RankTableId, ["limit"] = Checkers }) };
        calls.AddRange(Enumerable.Range(0, MineAsked).Select(k => Call(server, _checkers[k].Token, Operations.RankMine, new JsonObject { ["rankId"] = Program.RankTableId })));
        var answers = await Task.WhenAll(calls);
        if (answers.Any(a => a?["success"]?.GetValue<bool>() != true))
            return null;
        static string Entry(JsonNode row) => $"{row["score"]!["N"]!.GetValue<string>()}#{row["rank"]!["N"]!.GetValue<string>()}";
        var top = string.Join(" ", answers[0]!["data"]!["rows"]!.AsArray().Select(r => $"{r!["nickname"]?["S"]?.GetValue<string>()}:{Entry(r)}"));
        return [top, .. answers.Skip(1).Select(a => Entry(a!["data"]!["rows"]![0]!))];
    }

    private async Task<JsonNode?> Call(HttpClient http, string? token, string operation, JsonObject args)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/" + operation) { Content = new StringContent(args.ToJsonString(), Encoding.UTF8, "application/json") };
        request.Headers.Add("X-App-Id", appId);
        request.Headers.Add("X-Signature-Key", key);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await http.SendAsync(request);
            return response.Content.Headers.ContentType?.MediaType == "application/json" ? JsonNode.Parse(await response.Content.ReadAsStringAsync()) : null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            return null;
        }
    }

    public void Print(TextWriter output)
    {
        output.WriteLine($"rank check: {Rounds} rounds, {Answers} answers (top 10 and {MineAsked} rank.mine each) compared across servers, " +
            $"{_disagreements.Count} disagreements, {Unanswered} rounds or answers without an answer");
        foreach (var line in _disagreements.Take(10))
            output.WriteLine("  " + line);
    }
}
