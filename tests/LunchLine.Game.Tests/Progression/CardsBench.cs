using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Game.Progression;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Localization;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Progression;

/// <summary>
/// The real draw and collection screens with the popup layer, over the gateway and the real embedded service in a
/// temporary folder, with a guest signed in. Answers come from the service's threads in real time, so waits for
/// them step frames until a condition holds.
/// </summary>
internal sealed class CardsBench : IDisposable
{
    public const string AppId = "0a1b2c3d-test-app0-0000-000000000001";
    public const string Key = "9f8e7d6c-test-key0-0000-000000000002";

    public CardsBench(bool signIn = true)
    {
        Folder = Directory.CreateTempSubdirectory("lunchline-cards-").FullName;
        RunState.Reset();
        Host = new HeadlessHost();
        TestBackend.Embedded(Folder, AppId, Key).AttachTo(Host.Engine);
        Host.Engine.Localization().SelectedLocale = "ko";
        Host.Engine.Scenes.Register(PopUpCanvas.TitleScene, scene => ShellBuilder.EnsureShell(scene));
        Host.Engine.Scenes.Register("Cards", scene =>
        {
            ShellBuilder.EnsureShell(scene);
            var stage = SceneKit.Stage(scene, "Canvas", 0, out _);
            Draw = DrawPanelBuilder.Build(stage, Host.Engine.Services.Resources);
            Collection = CollectionPanelBuilder.Build(stage, Host.Engine.Services.Resources);
        });
        Host.Load("Cards");
        Host.Step();
        Gateway = ServerManager.Instance;
        Host.Step();
        if (signIn)
            SignInGuest();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public ServerManager Gateway { get; }

    public DrawUI Draw { get; private set; } = null!;

    public CollectionController Collection { get; private set; } = null!;

    public PopUpCanvas Popups => PopUpCanvas.Instance;

    public IBackendClient Client => ServerManager.Client;

    public void SignInGuest()
    {
        var done = false;
        Gateway.AGuestLogin(() => done = true, () => throw new InvalidOperationException("guest login failed"));
        Assert.True(WaitFor(() => done), "the guest login did not answer");
        Gateway.SetUserInfo();
        Assert.True(ServerManager.isLogin);
    }

    /// <summary>Opens the draw screen as the title's button does.</summary>
    public void OpenDraw()
    {
        Draw.GameObject.SetActive(true);
        Host.Step(40);
    }

    public void OpenCollection()
    {
        Collection.GameObject.SetActive(true);
        Host.Step(40);
    }

    public GameObject At(Component root, string path) =>
        root.GameObject.Find(path) ?? throw new InvalidOperationException("nothing at " + path);

    public void Tap(Component root, string path) => Assert.True(Host.Tap(At(root, path)), "the tap did not reach " + path);

    /// <summary>Steps frames (in real time, for the service's answers) until the condition holds; false after 10 s.</summary>
    public bool WaitFor(Func<bool> condition, float seconds = 10f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Host.Step();
            if (condition())
                return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Waits until the payment or draw under way has its answer.</summary>
    public void WaitForDraw() => Assert.True(WaitFor(() => !Draw.IsPaying && !Popups.waitPopup!.ActiveSelf), "the draw did not answer");

    public void SetColumn(string column, int value) => Assert.True(Gateway.UpdateUserData(column, value, ServerManager.DataTable));

    public int Column(string column) => Gateway.GetIntUserData(column);

    /// <summary>The player's card rows: item ID to copies.</summary>
    public Dictionary<string, int> OwnedCards()
    {
        var rows = Client.Call(BackendRequest.GetMyRows(ServerManager.ItemTable)).Json!["rows"]!.AsArray();
        return rows.ToDictionary(r => r!["itemID"]!["S"]!.ToString(), r => int.Parse(r!["count"]!["N"]!.ToString(), CultureInfo.InvariantCulture));
    }

    /// <summary>Stores a card row as the draw would, with its copies and claimed flags.</summary>
    public void GiveCard(string itemID, int star, int count, params int[] claimed)
    {
        var values = new JsonObject
        {
            ["itemID"] = itemID,
            ["star"] = star.ToString(CultureInfo.InvariantCulture),
            ["count"] = count,
        };
        for (var r = 1; r <= 5; r++)
            values["reward" + r.ToString(CultureInfo.InvariantCulture)] = claimed.Contains(r) ? 1 : 0;
        Assert.True(Client.Call(BackendRequest.Insert(ServerManager.ItemTable, values)).IsSuccess);
    }

    public string? MessageShown => Popups.messagePopup!.ActiveSelf ? Popups.messageLocalEvent!.Key : null;

    public void CloseMessage() => Popups.CloseMessagePopup();

    public void Dispose()
    {
        Host.Engine.Quit();
        RunState.Reset();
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
