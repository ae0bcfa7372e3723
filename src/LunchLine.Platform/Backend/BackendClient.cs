using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Platform.Backend;

/// <summary>The client SDK over one transport (embedded or remote).</summary>
public sealed class BackendClient : IBackendClient
{
    private static readonly HashSet<string> SignInOperations =
    [
        Operations.GuestLogin, Operations.CustomSignUp, Operations.CustomLogin,
        Operations.FederationAuthorize, Operations.TokenLogin, Operations.TokenRefresh,
    ];

    private readonly IBackendTransport _transport;
    private readonly BackendClientOptions _options;
    private readonly StoredIdentity _stored;
    private readonly ConcurrentQueue<(Action<BackendResult> Callback, BackendResult Result)> _finished = new();
    private readonly Lock _sessionLock = new();
    private string? _accessToken;
    private string? _inDate;
    private string? _nickname;
    private volatile bool _initialized;

    /// <summary>A client over <paramref name="transport"/>; the session is kept in <paramref name="options"/>' data folder.</summary>
    public BackendClient(IBackendTransport transport, BackendClientOptions options)
    {
        _transport = transport;
        _options = options;
        _stored = new StoredIdentity(options.DataFolder);
        SendQueue = new SendQueue(this);
    }

    /// <summary>The service over HTTP (the desktop's --backend URL).</summary>
    public static BackendClient Remote(BackendClientOptions options, Uri server, string appId, string signatureKey) =>
        new(new RemoteTransport(server, appId, signatureKey), options);

    /// <summary>The transport the calls go through.</summary>
    public IBackendTransport Transport => _transport;
    /// <inheritdoc/>
    public SendQueue SendQueue { get; }
    /// <inheritdoc/>
    public bool IsInitialized => _initialized;

    /// <inheritdoc/>
    public bool IsSignedIn
    {
        get
        {
            lock (_sessionLock)
                return _accessToken is not null;
        }
    }

    /// <inheritdoc/>
    public string? UserInDate
    {
        get
        {
            lock (_sessionLock)
                return _inDate;
        }
    }

    /// <inheritdoc/>
    public string? UserNickName
    {
        get
        {
            lock (_sessionLock)
                return _nickname;
        }
    }

    /// <inheritdoc/>
    public BackendResult Initialize()
    {
        var result = Call(BackendRequest.CheckApp());
        _initialized = result.IsSuccess;
        return result;
    }

    /// <inheritdoc/>
    public BackendResult Call(BackendRequest request)
    {
        var task = Send(request);
        // Blocking is this call's contract: the game asked to wait for the service, up to the time-out.
        return task.Wait(_options.TimeOut) ? task.Result : TimedOut();
    }

    /// <inheritdoc/>
    public void CallAsync(BackendRequest request, Action<BackendResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Send(request).WaitAsync(_options.TimeOut).ContinueWith(
            t => _finished.Enqueue((callback, t.IsCompletedSuccessfully ? t.Result : TimedOut())),
            TaskScheduler.Default);
    }

    /// <inheritdoc/>
    public void Poll()
    {
        // Only what finished before this poll began runs now; callbacks that call again are answered in a later poll.
        for (var n = _finished.Count; n > 0 && _finished.TryDequeue(out var done); n--)
            done.Callback(done.Result);
    }

    /// <inheritdoc/>
    public string? GetGuestId() => _stored.GuestId;

    /// <summary>Callbacks waiting for the next poll.</summary>
    internal int WaitingCallbacks => _finished.Count;

    /// <inheritdoc/>
    public void DeleteGuestInfo() => _stored.GuestId = null;

    private static BackendResult TimedOut() => BackendResult.Fail("408", "The service did not answer in time.");

    /// <summary>Sends with the session's token and keeps the session up to date from the answer.</summary>
    internal async Task<BackendResult> Send(BackendRequest request)
    {
        var args = request.Args?.DeepClone().AsObject() ?? [];
        if (request.Operation == Operations.GuestLogin && !args.ContainsKey("guestId") && _stored.GuestId is { } guestId)
            args["guestId"] = guestId;
        if (request.Operation is Operations.TokenLogin or Operations.TokenRefresh && !args.ContainsKey("refreshToken"))
        {
            if (_stored.RefreshToken is not { } refresh)
                return BackendResult.Fail("401", "There is no stored sign-in.");
            args["refreshToken"] = refresh;
        }
        string? token;
        lock (_sessionLock)
            token = _accessToken;

        BackendResult result;
        try
        {
            result = await _transport.SendAsync(request.Operation, args, token, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            result = BackendResult.Fail("503", "The service cannot be reached: " + e.GetType().Name);
        }
        return Observe(request, result, token);
    }

    private BackendResult Observe(BackendRequest request, BackendResult result, string? sentWith)
    {
        var operation = request.Operation;
        if (!result.IsSuccess)
        {
            if (operation is Operations.TokenLogin or Operations.TokenRefresh && result.StatusCode == "401")
                _stored.RefreshToken = null;
            return result;
        }
        if (SignInOperations.Contains(operation) && result.Json is JsonObject session)
        {
            // Tokens stay inside the client: the game sees the answer without them.
            var access = session["accessToken"]?.GetValue<string>();
            var refresh = session["refreshToken"]?.GetValue<string>();
            if (session["guestId"]?.GetValue<string>() is { } newGuest)
                _stored.GuestId = newGuest;
            // Both tokens change under the lock: a logout answered at the same moment (one group commit) ends
            // either the old session whole or nothing of the new one.
            lock (_sessionLock)
            {
                if (refresh is not null)
                    _stored.RefreshToken = refresh;
                _accessToken = access;
                _inDate = session["inDate"]?.GetValue<string>();
                _nickname = session["nickname"]?.GetValue<string>();
            }
            session.Remove("accessToken");
            session.Remove("refreshToken");
            session.Remove("guestId");
        }
        switch (operation)
        {
            case Operations.Logout:
                // A sign-in made while the logout was under way is a new session: the answer ends only the one it was
                // sent with. Checked and ended under one lock, or a sign-in landing in between would be ended too.
                lock (_sessionLock)
                {
                    if (_accessToken == sentWith)
                        EndSession();
                }
                break;
            case Operations.Withdraw:
                EndSession();
                _stored.GuestId = null;
                break;
            case Operations.FederationConvert:
                _stored.GuestId = null;
                break;
            case Operations.UserInfo:
                lock (_sessionLock)
                    _nickname = result.Json?["row"]?["nickname"]?.GetValue<string>();
                break;
            case Operations.NicknameCreate or Operations.NicknameUpdate:
                lock (_sessionLock)
                    _nickname = request.Args?["nickname"]?.GetValue<string>();
                break;
        }
        return result;
    }

    private void EndSession()
    {
        lock (_sessionLock)
        {
            _stored.RefreshToken = null;
            _accessToken = null;
            _inDate = null;
            _nickname = null;
        }
    }

    /// <summary>Stops the send queue and closes the transport.</summary>
    public void Dispose()
    {
        SendQueue.Stop();
        _transport.Dispose();
    }
}
