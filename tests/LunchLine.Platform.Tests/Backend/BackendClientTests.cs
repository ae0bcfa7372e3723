/*
 * Exercises BackendClient with calls to the backend service, mostly once per kind in
 * Transports.Kinds, so that the in-process core and the real server have to behave alike. Call
 * waits and returns its result, while CallAsync and SendQueue finish elsewhere and hold their
 * callbacks until the matching Poll. Tests of those two therefore wait with RunUntil, check that
 * nothing has run yet, and then poll. A data folder stands for a device: clients on the same
 * folder share its stored guest and sign-in. Time-out, embedded database and unreachable server
 * have tests that build their own client.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Platform.Backend;

namespace LunchLine.Platform.Tests.Backend;

public class BackendClientTests
{
    /// <summary>
    /// The condition must come true without polling, because the calling thread is blocked here and
    /// runs no callbacks meanwhile.
    /// </summary>
    private static void RunUntil(Func<bool> condition)
    {
        // Waits for the service's worker thread, bounded so that a lost callback fails the test instead of hanging it.
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30)), "The call did not finish.");
    }

    [Theory]
    [MemberData(nameof(Transports.Kinds), MemberType = typeof(Transports))]
    public async Task Guest_login_keeps_the_tokens_inside_and_the_stored_identity_signs_the_same_guest_in_again(string kind)
    {
        await using var t = await Transports.Start(kind);
        // A fresh GUID makes the folder a device that has not been seen before, whatever earlier
        // runs left behind.
        var folder = Path.Combine(Path.GetTempPath(), "lunchline-sdk-device-" + Guid.NewGuid().ToString("N"));
        var first = t.Client(folder);
        Assert.True(first.Initialize().IsSuccess);

        var login = first.Call(BackendRequest.GuestLogin());
        // A second client on the same folder plays the part of a restart and must get the same
        // guest. The one without a folder gets a new one, and so another guest.
        var again = t.Client(folder).Call(BackendRequest.GuestLogin());
        var elsewhere = t.Client().Call(BackendRequest.GuestLogin());

        Assert.True(login.IsSuccess, login.ToString());
        Assert.True(first.IsSignedIn);
        // The JSON indexer gives null for a missing property, so this says the tokens were taken
        // out of the result. The client still holds a sign-in, as IsSignedIn shows.
        Assert.Null(login.Json!["accessToken"]);
        Assert.Null(login.Json["refreshToken"]);
        Assert.Equal(first.UserInDate, again.Json!["inDate"]!.GetValue<string>());
        Assert.NotEqual(first.UserInDate, elsewhere.Json!["inDate"]!.GetValue<string>());
        Assert.NotNull(first.GetGuestId());
    }

    [Theory]
    [MemberData(nameof(Transports.Kinds), MemberType = typeof(Transports))]
    public async Task Asynchronous_callbacks_run_only_inside_poll_on_the_polling_thread(string kind)
    {
        await using var t = await Transports.Start(kind);
        var client = t.Client();
        client.Call(BackendRequest.GuestLogin());
        // Each callback notes the thread it ran on. A plain list is enough as long as callbacks
        // run inside Poll, which is the very rule under test.
        var ran = new List<(string What, int Thread)>();

        client.CallAsync(BackendRequest.GetServerTime(), r => ran.Add((r.Json!["utcTime"]!.GetValue<string>(), Environment.CurrentManagedThreadId)));
        client.CallAsync(BackendRequest.Insert("Data", new JsonObject { ["Coin"] = 3 }), r => ran.Add((r.StatusCode, Environment.CurrentManagedThreadId)));
        RunUntil(() => client.WaitingCallbacks == 2);
        // Both calls have finished by now, so an empty list proves that the callbacks were held
        // back and not merely late.
        Assert.Empty(ran);
        client.Poll();

        Assert.Equal(2, ran.Count);
        // The body awaits nothing after Start, so it is still on the thread that called Poll.
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        // The time request records a time, so a 200 can come only from the insert.
        Assert.Contains(ran, r => r.What == "200");
    }

    [Theory]
    [MemberData(nameof(Transports.Kinds), MemberType = typeof(Transports))]
    public async Task The_stored_backend_token_signs_in_on_the_next_start_until_logout(string kind)
    {
        await using var t = await Transports.Start(kind);
        var folder = Path.Combine(Path.GetTempPath(), "lunchline-sdk-device-" + Guid.NewGuid().ToString("N"));
        var fresh = t.Client();
        // A device without a stored token gets an ordinary 401 result, not an exception.
        Assert.Equal("401", fresh.Call(BackendRequest.LoginWithTheBackendToken()).StatusCode);

        var first = t.Client(folder);
        first.Call(BackendRequest.GuestLogin());
        // Nothing but the folder links this client to the first, so a successful sign-in must come
        // from what was stored there.
        var restarted = t.Client(folder);
        var auto = restarted.Call(BackendRequest.LoginWithTheBackendToken());
        Assert.True(auto.IsSuccess, auto.ToString());
        Assert.Equal(first.UserInDate, restarted.UserInDate);

        Assert.True(restarted.Call(BackendRequest.Logout()).IsSuccess);
        Assert.False(restarted.IsSignedIn);
        // A new client shows that logout also ended the stored sign-in, not just the state in
        // memory.
        Assert.Equal("401", t.Client(folder).Call(BackendRequest.LoginWithTheBackendToken()).StatusCode);
    }

    [Theory]
    [MemberData(nameof(Transports.Kinds), MemberType = typeof(Transports))]
    public async Task The_send_queue_runs_calls_in_order_and_delivers_them_only_in_its_own_poll(string kind)
    {
        await using var t = await Transports.Start(kind);
        var client = t.Client();
        client.Call(BackendRequest.GuestLogin());
        // The row starts at zero, so the totals below come from the queued additions alone.
        client.Call(BackendRequest.Insert("Data", new JsonObject { ["Coin"] = 0 }));
        var seen = new List<string>();
        var faults = new List<Exception>();
        client.SendQueue.Start(faults.Add);

        // Adding 1 to 5 in order gives the running totals 1, 3, 6, 10 and 15. Any swap would show:
        // 2 before 1 would begin with 2, 3.
        for (var i = 1; i <= 5; i++)
            client.SendQueue.Enqueue(BackendRequest.AddToColumn("Data", null, "Coin", i), r => seen.Add(r.Json!["values"]![0]!["N"]!.GetValue<string>()));
        RunUntil(() => client.SendQueue.WaitingCallbacks == 5);
        // The client's own poll must leave the queue's callbacks waiting, even though all five are
        // ready.
        client.Poll();
        Assert.Empty(seen);
        client.SendQueue.Poll();

        Assert.Equal(["1", "3", "6", "10", "15"], seen);
        Assert.Empty(faults);
        client.SendQueue.Stop();
        Assert.False(client.SendQueue.IsRunning);
        // A stopped queue refuses a call by returning false and does not throw.
        Assert.False(client.SendQueue.Enqueue(BackendRequest.GetServerTime(), _ => { }));
    }

    [Theory]
    [MemberData(nameof(Transports.Kinds), MemberType = typeof(Transports))]
    public async Task A_paused_queue_holds_its_calls_until_resumed(string kind)
    {
        await using var t = await Transports.Start(kind);
        var client = t.Client();
        client.Call(BackendRequest.GuestLogin());
        client.SendQueue.Start();
        client.SendQueue.Pause();
        var done = 0;

        // Queued while paused. The callback can raise the counter without a lock because it runs
        // in the queue's Poll on this thread.
        client.SendQueue.Enqueue(BackendRequest.IsAccessTokenAlive(), _ => done++);
        Assert.True(client.SendQueue.IsPaused);
        client.SendQueue.Resume();
        RunUntil(() => client.SendQueue.WaitingCallbacks == 1);
        client.SendQueue.Poll();

        Assert.Equal(1, done);
    }

    [Fact]
    public void A_service_that_never_answers_fails_the_call_with_408_after_the_time_out()
    {
        // The transport ignores its cancellation token, so the 408 has to come from the client
        // giving up after 50 ms, not from a cancelled send.
        using var client = new BackendClient(new SilentTransport(), new BackendClientOptions { TimeOut = TimeSpan.FromMilliseconds(50) });
        BackendResult? late = null;

        var sync = client.Call(BackendRequest.GetServerTime());
        client.CallAsync(BackendRequest.GetServerTime(), r => late = r);
        RunUntil(() => client.WaitingCallbacks == 1);
        // The late result stays null until this poll, because a time-out reaches its callback the
        // same way as an answer.
        client.Poll();

        Assert.Equal("408", sync.StatusCode);
        Assert.Equal("408", late!.StatusCode);
    }

    [Fact]
    public void The_embedded_client_keeps_its_database_in_the_data_folder_and_serves_the_shipped_chart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lunchline-sdk-embedded-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var service = new BackendOptions { AppId = "a", SignatureKey = "k", SeedFolder = Path.Combine(LunchLine.Platform.Content.ContentRoot.Find(), "backend") };
        // The block disposes the client before the database file is looked for.
        using (var client = new BackendClient(EmbeddedTransport.OpenIn(folder, service), new BackendClientOptions { DataFolder = folder }))
        {
            Assert.True(client.Initialize().IsSuccess);
            client.Call(BackendRequest.GuestLogin());
            var chart = client.Call(BackendRequest.GetChart("51820"));
            // A lower bound, so the shipped chart may gain rows without breaking the test.
            Assert.True(chart.Json!["rows"]!.AsArray().Count >= 30, chart.ToString());
        }
        Assert.True(File.Exists(Path.Combine(folder, "backend.db")));
    }

    [SkippableFact]
    public async Task The_stored_guest_identity_and_sign_in_are_readable_by_their_owner_alone()
    {
        // The mode bits cannot be read on Windows. Throwing reports the test as skipped, where a
        // plain return would count as passed.
        if (OperatingSystem.IsWindows())
            throw new SkipException("Windows files carry no owner-group-other mode bits.");
        await using var t = await Transports.Start("embedded");
        var folder = Path.Combine(Path.GetTempPath(), "lunchline-sdk-device-" + Guid.NewGuid().ToString("N"));
        var client = t.Client(folder);

        Assert.True(client.Call(BackendRequest.GuestLogin()).IsSuccess);

        // Compared for equality, so a single extra bit for group or others fails as surely as a
        // missing one for the owner.
        foreach (var file in new[] { "backend-guest.json", "backend-session.json" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, file)));
    }

    [Fact]
    public void An_unreachable_server_is_a_failed_result_not_an_exception()
    {
        // Nothing is expected to listen on this loopback port, so the connection fails and the
        // client must turn that into a 503 result.
        using var client = BackendClient.Remote(new BackendClientOptions(), new Uri("http://127.0.0.1:9"), "a", "b");
        var result = client.Call(BackendRequest.GetServerTime());
        Assert.False(result.IsSuccess);
        Assert.Equal("503", result.StatusCode);
    }

    private sealed class SilentTransport : IBackendTransport
    {
        public string Kind => "silent";
        /// <summary>
        /// Each call gets a task whose source is dropped at once, so nothing can ever complete it.
        /// </summary>
        public Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation) =>
            new TaskCompletionSource<BackendResult>().Task;
        public void Dispose()
        {
        }
    }
}

/// <summary>
/// Checks how configured ids and seed ids combine. One id is set beforehand and must survive, while
/// the four left unset must take the values loaded from the same seed folder.
/// </summary>
public class BackendAppSettingsTests
{
    [Fact]
    public void Empty_ids_come_from_the_shipped_seed_data_and_set_ones_stay()
    {
        var ids = LunchLine.Backend.Content.SeedData.Load(Path.Combine(LunchLine.Platform.Content.ContentRoot.Find(), "backend")).Ids;
        var settings = new BackendAppSettings { RankTableId = "configured-rank" }.WithSeedIds(ids);

        Assert.Equal(ids.StageChartId, settings.StageChartId);
        Assert.Equal(ids.CoinDrawTableId, settings.CoinDrawTableId);
        Assert.Equal(ids.GemDrawTableId, settings.GemDrawTableId);
        Assert.Equal(ids.SingleDrawTableId, settings.SingleDrawTableId);
        Assert.Equal("configured-rank", settings.RankTableId);
    }
}
