using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.SignIn;

namespace LunchLine.Game.Tests.Online;

/// <summary>
/// A headless run with the gateway over the real embedded service in a temporary folder. Each fixture is
/// a fresh app run: the gateway's static state and the shared holders start from scratch.
/// </summary>
internal sealed class GatewayFixture : IDisposable
{
    public const string AppId = "0a1b2c3d-test-app0-0000-000000000001";
    public const string Key = "9f8e7d6c-test-key0-0000-000000000002";
    public const string GoogleClientId = "test-web-client.apps.local";

    private readonly bool _keepFolder;

    /// <param name="folder">The data folder of an earlier run (a restart); a new one when null.</param>
    /// <param name="keepFolder">Leave the folder for a later run instead of deleting it.</param>
    public GatewayFixture(Func<BackendConnection, IBackendClient>? clientFactory = null, string? folder = null, bool keepFolder = false)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("lunchline-gateway-").FullName;
        _keepFolder = keepFolder;
        RunState.Reset();
        Host = new HeadlessHost();
        (TestBackend.Embedded(Folder, AppId, Key, GoogleClientId) with { ClientFactory = clientFactory }).AttachTo(Host.Engine);
        Host.Engine.Scenes.Register("Title", _ => { });
        Host.Engine.Scenes.Register("Test", scene => _ = new GameObject("Root", scene));
        Host.Engine.Scenes.Load("Test");
        Host.Step();
        Gateway = ServerManager.Instance;
        Host.Step();
        // The app has the focus as a player at the screen does; federated sign-in waits for it.
        Host.SetFocus(true);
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

    /// <summary>The embedded service of this fixture's folder over a transport that can be cut off.</summary>
    public static OutageTransport EmbeddedWithOutage(BackendConnection connection, bool down, string appId = AppId, string key = Key) =>
        new(EmbeddedTransport.Open(Path.Combine(connection.Folder, "backend.db"), new BackendOptions
        {
            AppId = appId,
            SignatureKey = key,
            SeedFolder = Path.Combine(LunchLine.Platform.Content.ContentRoot.Find(), "backend"),
        }))
        { Down = down };

    public void Dispose()
    {
        Host.Engine.Quit();
        RunState.Reset();
        if (_keepFolder)
            return;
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
