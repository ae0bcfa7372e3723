using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;

namespace LunchLine.Game.Tests.Online;

/// <summary>
/// A headless run with the gateway over the real embedded service in a temporary folder. Each fixture is
/// a fresh app run: the gateway's static state and the shared holders start from scratch.
/// </summary>
internal sealed class GatewayFixture : IDisposable
{
    public const string AppId = "0a1b2c3d-test-app0-0000-000000000001";
    public const string Key = "9f8e7d6c-test-key0-0000-000000000002";

    public GatewayFixture(Func<BackendConnection, IBackendClient>? clientFactory = null)
    {
        Folder = Directory.CreateTempSubdirectory("lunchline-gateway-").FullName;
        ServerManager.ResetRun();
        StageDatas.Clear();
        UserDatas.ResetValues();
        Host = new HeadlessHost();
        (TestBackend.Embedded(Folder, AppId, Key) with { ClientFactory = clientFactory }).AttachTo(Host.Engine);
        Host.Engine.Scenes.Register("Title", _ => { });
        Host.Engine.Scenes.Register("Test", scene => _ = new GameObject("Root", scene));
        Host.Engine.Scenes.Load("Test");
        Host.Step();
        Gateway = ServerManager.Instance;
        Host.Step();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public ServerManager Gateway { get; }

    public IBackendClient Client => ServerManager.Client;

    /// <summary>Signs a new guest in and waits for the answer.</summary>
    public void SignInGuest()
    {
        var done = false;
        Gateway.AGuestLogin(() => done = true, () => throw new InvalidOperationException("guest login failed"));
        Assert.True(WaitForAnswer(() => done), "the guest login did not answer");
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Answers come from the service's own threads in real
    /// time, so frames alone cannot make them arrive; the wait gives up after a few seconds.
    /// </summary>
    public bool WaitForAnswer(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Host.Step();
            if (condition())
                return true;
            Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose()
    {
        Host.Engine.Quit();
        ServerManager.ResetRun();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a background thread is the temp cleaner's to remove.
        }
    }
}
