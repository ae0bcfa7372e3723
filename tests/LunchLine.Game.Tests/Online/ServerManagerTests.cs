/*
 * Exercises ServerManager, the gateway between the game and its backend, through GatewayFixture.
 * Tests of stored data run against the real embedded service; tests of failures and of server time
 * replace the client with one that fails or answers from a script. Blocking calls return their
 * value at once, while asynchronous ones deliver only when a frame is stepped, so those tests step
 * the host until the answer is in. Each test owns a fresh fixture, which resets the static state
 * they read.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;

namespace LunchLine.Game.Tests.Online;

public sealed class ServerManagerTests
{
    /// <summary>
    /// The first case passes a connection with nothing but a data folder; the second has a
    /// transport that throws while opening. Both must end in the same state: not initialised,
    /// status 503.
    /// </summary>
    [Theory]
    [InlineData("no service")]
    [InlineData("a service that cannot be opened")]
    public void A_run_without_a_usable_service_reports_a_failed_start_and_keeps_running(string service)
    {
        // What a host hands over when it names no service, or one whose opening fails.
        using var run = new GatewayFixture(c => (service == "no service"
            ? new BackendConnection { DataFolder = c.DataFolder }
            : c with { ClientFactory = null, Transport = _ => throw new IOException("the disk is full") }).Open());
        run.Host.Step();

        Assert.False(ServerManager.isBackendInited);
        Assert.Equal("503", run.Gateway.bro!.StatusCode);
        Assert.False(run.Gateway.CheckNetworkConnected());
        // Signing out without a service must not throw, neither in the call nor in the frame after
        // it.
        run.Gateway.LogOut();
        run.Host.Step();
    }

    [Fact]
    public void First_sign_in_inserts_the_row_on_the_first_read_and_adds_later_columns_to_it()
    {
        using var run = new GatewayFixture();
        Assert.True(ServerManager.isBackendInited);
        run.SignInGuest();

        // The first read finds no row and inserts one; the second finds the row without its column
        // and adds it. Reading the table directly then shows one row holding both zeros, not two
        // rows.
        Assert.Equal(0, run.Gateway.GetIntUserData("Cash"));
        Assert.Equal(0, run.Gateway.GetIntUserData("Coin"));

        var rows = run.Client.Call(BackendRequest.GetMyRows("Data")).Json!["rows"]!.AsArray();
        var row = Assert.Single(rows)!;
        Assert.Equal("0", row["Cash"]!["N"]!.ToString());
        Assert.Equal("0", row["Coin"]!["N"]!.ToString());
    }

    [Fact]
    public void Sign_in_data_load_fills_the_player_values_and_the_stage_tables()
    {
        using var run = new GatewayFixture();
        run.SignInGuest();
        Assert.True(run.Gateway.UpdateUserData("Coin", 42, "Data"));
        Assert.True(run.Gateway.UpdateUserData("BonusTimeLevel", 3, "Data"));

        run.Gateway.SetUserData();
        // SetUserData returns before the tables are in, so the flag is still false here and turns
        // true only after frames have been stepped.
        Assert.False(StageDatas.isLoaded);
        Assert.True(run.WaitForAnswer(() => StageDatas.isLoaded));

        Assert.Equal(42, UserDatas.Coin.Value);
        Assert.Equal(3, UserDatas.BonusTimeLevel.Value);
        Assert.True(StageDatas.bonusTimes.Count >= 30);
        Assert.Equal(StageDatas.bonusTimes.Count, StageDatas.magicPrices.Count);
        // Index 29 is the thirtieth level, which the count check above guarantees to exist.
        Assert.True(StageDatas.bonusTimes[29] > StageDatas.bonusTimes[0]);
    }

    [Fact]
    public void Asynchronous_answers_arrive_only_in_the_frame_poll()
    {
        using var run = new GatewayFixture();
        run.SignInGuest();
        Assert.True(run.Gateway.UpdateUserData("Cash", 7, "Data"));

        var got = -1;
        run.Gateway.AGetIntUserData("Cash", v => got = v, _ => { });
        // The pause gives the service ample time to answer, but no frame is stepped, so the
        // callback must not have run. The start value -1 cannot be confused with the stored 7 or
        // with a zero.
        Thread.Sleep(200);
        Assert.Equal(-1, got);
        Assert.True(run.WaitForAnswer(() => got >= 0));
        Assert.Equal(7, got);
    }

    [Fact]
    public void A_drawn_card_is_recorded_once_and_counted_on_later_copies()
    {
        using var run = new GatewayFixture();
        run.SignInGuest();

        // The second copy of card_07 raises its count to 2 instead of adding a row, so with
        // card_30 the list has two rows.
        run.Gateway.InsertCard("card_07", "1");
        run.Gateway.InsertCard("card_07", "1");
        run.Gateway.InsertCard("card_30", "4");
        run.Gateway.UpdateRewardState("card_07", "reward1");

        var card = run.Gateway.GetCardInfo("card_07")!;
        Assert.Equal("2", card["count"]!["N"]!.ToString());
        Assert.Equal("1", card["star"]!["S"]!.ToString());
        Assert.Equal("1", card["reward1"]!["N"]!.ToString());
        Assert.Equal("0", card["reward2"]!["N"]!.ToString());
        Assert.Equal(2, run.Gateway.GetCardList()!["rows"]!.AsArray().Count);
        Assert.Null(run.Gateway.GetCardInfo("card_99"));
    }

    [Fact]
    public void A_failed_read_keeps_the_stored_value_writes_nothing_and_leaves_for_the_title()
    {
        ScriptedTransport? transport = null;
        using var run = new GatewayFixture(c =>
        {
            // Start-up succeeds because the app check and the time are answered; the failure
            // begins with the first data call.
            transport = new ScriptedTransport((op, _) => op switch
            {
                Operations.AppCheck or Operations.TimeGet => BackendResult.Ok(),
                _ => BackendResult.Fail("503", "Service unavailable"),
            });
            return new BackendClient(transport, new BackendClientOptions { DataFolder = c.DataFolder });
        });
        UserDatas.Coin.Value = 55;
        var titleLoads = 0;
        run.Host.Engine.Scenes.SceneLoaded += name => titleLoads += name == "Title" ? 1 : 0;

        // The caller gets 0, yet the held value stays 55. Had the failed read been taken for an
        // empty table, an insert of 0 would show up among the operations.
        Assert.Equal(0, run.Gateway.GetIntUserData("Coin"));
        run.Host.Step();

        Assert.Equal(55, UserDatas.Coin.Value);
        Assert.DoesNotContain(transport!.Operations, op => op is Operations.TableUpdate or Operations.TableInsert);
        Assert.Equal(1, titleLoads);
        Assert.False(ServerManager.isLogin);
    }

    /// <summary>
    /// The times carry no zone. The 23:59:59 row must still give 15, which a shift to a zone ahead
    /// of UTC would turn into 16.
    /// </summary>
    [Theory]
    [InlineData("2026-03-15T10:00:00", 15)]
    [InlineData("2026-04-15T23:59:59", 15)]
    [InlineData("2026-02-01T00:00:00", 1)]
    public void Server_day_is_the_day_of_the_month(string utcTime, int day)
    {
        using var run = new GatewayFixture(c => ScriptedTransport.Client(c, (op, _) =>
            op == Operations.TimeGet ? BackendResult.Ok(new JsonObject { ["utcTime"] = utcTime }) : BackendResult.Ok()));
        Assert.Equal(day, run.Gateway.GetServerTimeDay());
    }

    /// <summary>
    /// "12a" shows that a cell must be a number as a whole; its leading digits are not used.
    /// </summary>
    [Theory]
    [InlineData("120", new[] { 120 })]
    [InlineData("", new int[0])]
    [InlineData("12a", new int[0])]
    public void A_chart_cell_adds_its_number_and_an_empty_cell_adds_nothing(string cell, int[] expected)
    {
        var chart = new JsonObject { ["rows"] = new JsonArray(new JsonObject { ["bonusTimes"] = new JsonObject { ["S"] = cell } }) };
        var list = new List<int>();
        ServerManager.SetChartValue(chart, 0, "bonusTimes", list);
        Assert.Equal(expected, list);
    }
}
