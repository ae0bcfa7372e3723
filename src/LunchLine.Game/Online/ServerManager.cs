using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Core;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

/// <summary>
/// The one gateway to the backend service. It lives for the whole run, starts the service when it first
/// starts, delivers the asynchronous answers in its per-frame poll and reports every failure through the
/// popup layer. Split by concern: start-up and hooks here, player data, chart, cards, time and accounts
/// in the other parts.
/// </summary>
public sealed partial class ServerManager : Singleton<ServerManager>, IShellBackend
{
    /// <summary>Set once the service has been initialised; nothing resets it in a run.</summary>
    public static bool isBackendInited;

    /// <summary>A player is signed in.</summary>
    public static bool isLogin;

    public static event Action? OnBackEndInited;
    public static event Action? OnLogin;
    public static event Action? OnLogout;

    // How this run reaches the service: the connection the app attached to the engine, read when the gateway is created.
    private static BackendConnection s_connection = new();

    /// <summary>The last result kept by some synchronous calls, for diagnostics only.</summary>
    public BackendResult? bro;

    /// <summary>Success flag of the last queued token refresh.</summary>
    public bool isSuccess;

    /// <summary>The fixed password of the password change (a setting).</summary>
    public string updatedPW = "";

    /// <summary>Where password resets are sent (a setting).</summary>
    public string email = "초기화된 비밀번호 받을 이메일 주소";

    /// <summary>Identifier of the rank table (a setting).</summary>
    public string rankUID = "";

    /// <summary>Recorded by the Google login.</summary>
    public bool isChange;

    /// <summary>Whether the app has the input focus; false until the first focus report.</summary>
    public bool isFocus;

    /// <summary>Stage chart identifier (a setting).</summary>
    public string chartId = "";

    /// <summary>Draw table of the one-card draw (a setting).</summary>
    public string singleDrawTableId = "";

    /// <summary>The probability tables of the coin and the cash draws (settings supplied with the build).</summary>
    public string coinDrawTableId = "";
    public string gemDrawTableId = "";

    private static IBackendClient? s_client;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The service client of this run, opened on first use.</summary>
    public static IBackendClient Client => s_client ??= s_connection.Open();

    // The popup layer's retry asks the service itself: the static flag is only set by a start-up that succeeded.
    bool IShellBackend.IsBackendInited => IsServiceInitialized;

    /// <summary>The service's own initialised state, whichever start-up or retry brought it up.</summary>
    public static bool IsServiceInitialized => s_client is { IsInitialized: true };

    /// <summary>The retry's initialisation also completes the start-up, so the flag and its event follow the service.</summary>
    bool IShellBackend.InitBackend()
    {
        if (!InitBackend())
            return false;
        if (!isBackendInited)
            HandleBackendCallback();
        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance)
            return;
        _log = Engine.Log(nameof(ServerManager));
        s_connection = BackendConnection.Of(Engine);
        var settings = s_connection.ResolvedSettings();
        updatedPW = settings.FixedPassword;
        email = settings.PasswordResetEmail;
        rankUID = settings.RankTableId;
        chartId = settings.StageChartId;
        singleDrawTableId = settings.SingleDrawTableId;
        coinDrawTableId = settings.CoinDrawTableId;
        gemDrawTableId = settings.GemDrawTableId;
        googleWebClientId = settings.GoogleWebClientId;
        PopUpCanvas.backend = this;
        // The desktop stands in for the phone's sign-in sheets with its own chooser and identity provider.
        if (SignIn is null)
        {
            var chooser = AccountChooser.Instance;
            chooser.identityFolder ??= s_connection.Folder;
            SignIn = chooser;
        }
    }

    protected override void OnDestroy()
    {
        SignIn = null;
        base.OnDestroy();
    }

    protected override void OnStart()
    {
        if (!IsRegisteredInstance || isBackendInited)
            return;
        if (!InitBackend())
        {
            _log.LogError("{Result}", bro);
            OpenError(string.Empty);
            return;
        }
        HandleBackendCallback();
    }

    protected override void OnUpdate()
    {
        if (IsServiceInitialized)
            s_client!.Poll();
    }

    /// <summary>Initialises the service with the settings of this run; true on success.</summary>
    public bool InitBackend()
    {
        try
        {
            bro = Client.Initialize();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // A data folder that cannot be opened is a failed start, reported like any other.
            bro = BackendResult.Fail("500", e.Message);
            s_client = null;
        }
        // A service that could not be had is looked for again at the next try (the error popup's retry).
        if (!bro.IsSuccess && s_client is BackendClient { Transport.Kind: BackendConnection.UnavailableTransport.KindName })
            s_client = null;
        return bro.IsSuccess;
    }

    /// <summary>Completes start-up once the service answered.</summary>
    public void HandleBackendCallback()
    {
        if (!Client.IsInitialized)
        {
            OpenError(string.Empty);
            _log.LogError("Failed to initialize the backend");
            return;
        }
        OnBackEndInited?.Invoke();
        isBackendInited = true;
    }

    /// <summary>The result's text form.</summary>
    public static string GetErrorString(BackendResult result) => result?.ToString() ?? string.Empty;

    /// <summary>True when the field exists and holds text.</summary>
    public static bool InputFieldEmptyCheck(Platform.UI.InputField? inputField) => inputField is not null && inputField.Text.Length > 0;

    /// <summary>Waits frame by frame until the app has the focus, then runs <paramref name="call"/>.</summary>
    public void WaitTill(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        StartRoutine(WaitTillFocused(call));
    }

    private System.Collections.IEnumerator WaitTillFocused(Action call)
    {
        while (!isFocus)
            yield return null;
        call();
    }

    protected override void OnAppFocus(bool focused)
    {
        _log.LogInformation("appFocuse :{Focus}", focused);
        isFocus = focused;
    }

    protected override void OnAppQuit()
    {
        if (IsRegisteredInstance)
        {
            _log.LogInformation("OnApplicationQuit");
            s_client?.SendQueue.Stop();
        }
        base.OnAppQuit();
    }

    private void OpenError(string message) => PopUpCanvas.Instance.OpenErrorPopup(message, goTitle: true);

    private static void RaiseLogin() => OnLogin?.Invoke();

    private static void RaiseLogout() => OnLogout?.Invoke();

    /// <summary>
    /// Ends this run's service state: closes the client and forgets the static flags and subscribers. Part of
    /// <see cref="RunState.Reset"/>, which runs when the app's engine quits, so that a later run in the same
    /// process (the next test) starts from scratch.
    /// </summary>
    public static void ResetRun()
    {
        s_client?.Dispose();
        s_client = null;
        s_connection = new BackendConnection();
        isBackendInited = false;
        isLogin = false;
        OnBackEndInited = null;
        OnLogin = null;
        OnLogout = null;
        if (PopUpCanvas.backend is ServerManager)
            PopUpCanvas.backend = OfflineShellBackend.Shared;
    }
}
