/*
 * Drives the admin command line in-process through AdminCli.Run and checks its exit codes and
 * printed text. One test gives it bad arguments and expects an error with no store file created.
 * The other fills a store through a running test server, then runs the commands in sequence on
 * that same file, each seeing what the earlier ones left.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

public class AdminCliTests
{
    private static (int Code, string Output) Run(params string[] args)
    {
        using var output = new StringWriter();
        var code = AdminCli.Run(args, output);
        return (code, output.ToString());
    }

    [Theory]
    [InlineData("'abc'", "players", "abc")]
    [InlineData("count must be 1 or more", "players", "0")]
    [InlineData("inDate", "player")]
    [InlineData("Unrecognized command or argument 'extra'", "player", "a", "extra")]
    public void A_bad_command_line_is_refused_with_a_message_before_the_store_is_opened(string message, params string[] args)
    {
        // The name is unique to this run, so a file found there at the end could only come from
        // the command under test.
        var path = Path.Combine(Path.GetTempPath(), "lunchline-admin-" + Guid.NewGuid().ToString("N") + ".db");

        var (code, output) = Run([.. args, $"--Store:Path={path}"]);

        Assert.NotEqual(0, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task Seed_players_player_and_reset_work_on_the_configured_store()
    {
        var path = Path.Combine(Path.GetTempPath(), "lunchline-admin-" + Guid.NewGuid().ToString("N") + ".db");
        var store = $"--Store:Path={path}";
        string inDate;
        // The block disposes the server before any command runs on its database file.
        await using (var server = await TestServer.Start(store))
        {
            var player = await new Caller(server.Http).SignInAsGuest();
            await player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 42 } });
            inDate = player.Login!["inDate"]!.GetValue<string>();
        }

        // Order matters: both listings and the player dump need the guest's data, which the
        // confirmed reset then removes.
        var seed = Run("seed", store);
        var players = Run("players", store);
        var shown = Run("player", inDate, store);
        var refused = Run("reset", store);
        var reset = Run("reset", "--yes", store);
        var after = Run("players", store);

        Assert.Equal(0, seed.Code);
        Assert.Contains("30 rows", seed.Output);
        Assert.Contains("1 players", players.Output);
        Assert.Contains(inDate, players.Output);
        // The number 42 sent in the insert is printed as a typed cell, with its digits as a string
        // under N.
        Assert.Contains("\"Coin\":{\"N\":\"42\"}", shown.Output);
        Assert.Equal(2, refused.Code);
        Assert.Equal(0, reset.Code);
        Assert.Contains("0 players", after.Output);
        Backend.Storage.SqliteStore.DeleteFiles(path);
    }
}
