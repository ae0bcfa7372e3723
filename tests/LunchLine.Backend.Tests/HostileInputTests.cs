/*
 * Drives the backend through one signed-in guest with malformed arguments and checks that the
 * answers stay client-level results. The first test crosses operations, argument names and odd
 * values, gathers each fault as text and asserts at the end that none was found. The second sends
 * texts holding a NUL character and expects a refusal, whichever store lies underneath. Both
 * finish with a token test, because a lost session would turn later answers into refusals that
 * prove nothing.
 */
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Tests;

/// <summary>Every operation, fed arguments of every wrong kind, answers a 2xx or 4xx: never a fault.</summary>
public class HostileInputTests
{
    /// <summary>
    /// Argument names put into each operation's call, whether or not that operation reads them.
    /// </summary>
    private static readonly string[] Fields =
    [
        "table", "where", "values", "column", "amount", "expect", "limit", "steps", "op", "chartId", "tableId", "count", "pay", "keep",
        "rankId", "inDate", "nickname", "email", "id", "password", "oldPassword", "newPassword", "token", "provider", "nonce",
        "refreshToken", "guestId", "reason", "extra",
    ];

    /// <summary>
    /// Built anew on each call, so the nodes of one pass are not shared with the next.
    /// </summary>
    private static JsonNode?[] Values() =>
    [
        null, true, 0, -1, 1e308, long.MaxValue, "", new string('ä', 5000), "Data", "Item",
        new JsonArray(), new JsonArray(1, "x", null), new JsonObject(), new JsonObject { ["N"] = "NaN" }, new JsonObject { ["S"] = 5 },
        new JsonObject { ["Coin"] = new JsonObject { ["N"] = new JsonArray() } }, new JsonObject { ["op"] = "add", ["table"] = new JsonArray() },
    ];

    [Fact]
    public void No_operation_faults_on_arguments_of_the_wrong_kind()
    {
        using var h = new Harness("sqlite");
        var player = h.Guest();
        var row = player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 5 } }).Json!["inDate"]!.GetValue<string>();
        var faults = new List<string>();
        // These two are left out because either could end the session that the remaining calls
        // depend on.
        var operations = h.Core.OperationNames.Where(o => o is not (Operations.Withdraw or Operations.Logout)).ToList();
        foreach (var operation in operations)
        {
            foreach (var field in Fields)
            {
                foreach (var value in Values())
                {
                    // The field under test is assigned last, so it replaces a valid default of the
                    // same name: for "table" the bad value wins over "Data", while rankId and
                    // inDate stay valid. The clone is attached because a JSON node can have one
                    // parent only.
                    var args = new JsonObject { ["table"] = "Data", ["rankId"] = Harness.Ids.RankTableId, ["inDate"] = row, [field] = value?.DeepClone() };
                    var result = player.Call(operation, args);
                    if (result.StatusNumber is < 200 or >= 500)
                        faults.Add($"{operation} {field}={value?.ToJsonString() ?? "null"}: {result.StatusCode} {result.Message}");
                }
            }
        }
        Assert.Empty(faults);
        Assert.True(player.Call(Operations.TokenTest).IsSuccess);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Texts_holding_a_nul_character_get_400_on_every_store(string store)
    {
        using var h = new Harness(store);
        var player = h.Guest();
        var calls = new (string Operation, JsonObject Args)[]
        {
            (Operations.EmailUpdate, new JsonObject { ["email"] = "cook\0@school.test" }),
            (Operations.PushPut, new JsonObject { ["token"] = "device\0token" }),
            (Operations.PasswordReset, new JsonObject { ["id"] = "cook\0", ["email"] = "cook@school.test" }),
            (Operations.CustomLogin, new JsonObject { ["id"] = "cook", ["password"] = "pass\0word" }),
        };

        // ToList makes the calls here, before the token test below, and the operation name in each
        // answer shows which one failed.
        var answers = calls.Select(c => $"{c.Operation}: {player.Call(c.Operation, c.Args).StatusCode}").ToList();

        Assert.All(answers, a => Assert.EndsWith(": 400", a));
        Assert.True(player.Call(Operations.TokenTest).IsSuccess);
    }
}
