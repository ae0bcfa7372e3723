using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Admission;
using LunchLine.Backend.Content;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Storage;
using LunchLine.Backend.Tables;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.Backend;

/// <summary>
/// The backend service: every operation behind one entry point, <see cref="Invoke"/>, which the HTTP
/// server and the embedded client transport both call, so the two can never answer differently.
/// Each call proves the app; player operations also need a valid bearer token and act only on the
/// player's own data. Arguments are JSON; answers are <see cref="BackendResult"/>s.
/// </summary>
public sealed partial class BackendCore : IDisposable
{
    /// <summary>One operation: it awaits the store, so a call waiting for the database holds no thread.</summary>
    private delegate ValueTask<BackendResult> Handler(Args args, CallContext context, Player? player, CancellationToken cancellation);

    private readonly IBackendStore _store;
    private readonly BackendOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly IdTokenVerifier _idTokens;
    private readonly LoginLockout _lockout;
    private readonly TableSchema _schema;
    private readonly Dictionary<string, (bool NeedsPlayer, Handler Handler)> _operations;
    private readonly SessionAuthenticator _sessions;
    private readonly PlayerLanes _lanes;
    private readonly PasswordWork _passwords;
    private readonly ContentCatalog _content = new();
    private readonly RankService _ranks;
    private readonly IDisposable _rankSizes;

    /// <summary>
    /// A service over <paramref name="store"/>; the seed content is loaded from it now, and the ranks into
    /// <paramref name="rankStore"/> (this process's memory when null) when it holds none. The core owns the rank store.
    /// With <paramref name="revocations"/>, a session ended on any server is refused by this one on the next call;
    /// with <paramref name="accountBudget"/>, players' request budgets are counted there instead of in this process.
    /// </summary>
    public BackendCore(IBackendStore store, BackendOptions options, TimeProvider? time = null, ILogger<BackendCore>? logger = null, IRankStore? rankStore = null, ISessionRevocations? revocations = null,
        IAccountBudget? accountBudget = null)
    {
        if (string.IsNullOrEmpty(options.AppId) || string.IsNullOrEmpty(options.SignatureKey))
            throw new ArgumentException("The backend needs an app id and a signature key in its settings.", nameof(options));
        _store = store;
        _options = options;
        _time = time ?? TimeProvider.System;
        _log = logger ?? (ILogger)NullLogger.Instance;
        _idTokens = new IdTokenVerifier(options.IdentityProviders, _time);
        _lockout = new LoginLockout(_time, options.LockoutFailures, options.LockoutWindow, options.LockoutDuration);
        _schema = new TableSchema(options.Tables);
        _operations = BuildOperations();
        _sessions = new SessionAuthenticator(store, _time, revocations, _log);
        _lanes = new PlayerLanes(_time, options.PlayerRequestsPerSecond, Math.Max(1, options.PlayerRequestBurst), Math.Max(0, options.PlayerQueueLimit), accountBudget, _log);
        _passwords = new PasswordWork(options.MaxConcurrentPasswordHashes, options.MaxQueuedPasswordHashes);

        store.EnsureSchema();
        var rankTables = new List<RankTableOptions>(options.RankTables);
        if (options.SeedFolder is { Length: > 0 } folder)
        {
            var seed = SeedData.Load(folder);
            seed.Import(store);
            rankTables.Add(new RankTableOptions { Id = seed.Ids.RankTableId });
        }
        _content.Load(store);
        _ranks = new RankService(store, rankTables, _time, options.RankRefreshInterval, _log, rankStore ?? new MemoryRankStore());
        _rankSizes = Metrics.BackendMetrics.TrackRanks(_ranks.Sizes, _ranks.ReadSizesAsync);
    }

    /// <summary>Every operation name the core answers.</summary>
    public IReadOnlyCollection<string> OperationNames => _operations.Keys;

    /// <summary>The store the service runs on.</summary>
    public IBackendStore Store => _store;

    /// <summary>The service's clock.</summary>
    public TimeProvider Time => _time;

    /// <summary>
    /// Runs one operation and waits for its answer on the calling thread: for callers that have a thread of their
    /// own to spend (tools, tests). Never throws: refusals and faults come back as failed results.
    /// </summary>
    public BackendResult Invoke(string operation, JsonObject? args, CallContext context) =>
        // The one blocking wait of the service; InvokeAsync never throws, and nothing it awaits needs this thread.
        InvokeAsync(operation, args, context).GetAwaiter().GetResult();

    /// <summary>
    /// Runs one operation: every wait (the player's turn, the store) holds no thread. Never throws: refusals and
    /// faults come back as failed results; a caller that gives up before its work reached the store gets "408".
    /// </summary>
    public async Task<BackendResult> InvokeAsync(string operation, JsonObject? args, CallContext context, CancellationToken cancellation = default)
    {
        var started = Stopwatch.GetTimestamp();
        BackendResult result;
        try
        {
            var (handler, needsPlayer) = Admit(operation, context);
            if (!needsPlayer)
                result = await handler(new Args(args), context, null, cancellation).ConfigureAwait(false);
            else
            {
                var player = await _sessions.AuthenticateAsync(context.BearerToken, cancellation).ConfigureAwait(false);
                using (await _lanes.EnterAsync(player.AccountId, cancellation).ConfigureAwait(false))
                    result = await handler(new Args(args), context, player, cancellation).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            result = BackendResult.Fail("408", "The caller gave up waiting.");
        }
        catch (Exception e)
        {
            result = Failure(operation, e);
        }
        return Logged(operation, result, started);
    }

    /// <summary>Proves the app and finds the operation.</summary>
    private (Handler Handler, bool NeedsPlayer) Admit(string operation, CallContext context)
    {
        if (!Secrets.FixedTimeEquals(context.AppId, _options.AppId) || !Secrets.FixedTimeEquals(context.SignatureKey, _options.SignatureKey))
            throw BackendException.Forbidden("The app id or signature key is wrong.");
        if (!_operations.TryGetValue(operation, out var entry))
            throw BackendException.NotFound($"Unknown operation '{Truncate(operation)}'.");
        return (entry.Handler, entry.NeedsPlayer);
    }

    private BackendResult Failure(string operation, Exception error)
    {
        switch (error)
        {
            case BackendException e:
                return e.Answer is null ? BackendResult.Fail(e.StatusCode, e.Message) : new BackendResult(false, e.StatusCode, e.Message, e.Answer);
            case var e when _store.IsUniqueViolation(e):
                return BackendResult.Fail("409", "That value is already taken.");
            case InvalidOperationException or FormatException when error.Source is "System.Text.Json" or "System.Text.Json.Rethrowable":
                // A JSON value of an unexpected kind deep inside the arguments, or a text that is not whole
                // UTF-16 (a lone surrogate escape), is the caller's fault, not the service's.
                return BackendResult.Fail("400", "The request could not be understood.");
            default:
                // Only the exception type and the operation go to the log; arguments may carry secrets.
                _log.LogError("Operation {Operation} failed: {Error}", Truncate(operation), error.GetType().Name + ": " + error.Message);
                return BackendResult.Fail("500", "The service failed; try again.");
        }
    }

    private BackendResult Logged(string operation, BackendResult result, long started)
    {
        // Checked first: the call would box its arguments into a new array on every request, logged or not.
        if (_log.IsEnabled(LogLevel.Debug))
            _log.LogDebug("{Operation} -> {Status} in {Elapsed} ms", Truncate(operation), result.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        Metrics.BackendMetrics.Call(operation, result.StatusCode, Stopwatch.GetElapsedTime(started));
        return result;
    }

    private static string Truncate(string text) => text.Length <= 64 ? text : text[..64];

    private Dictionary<string, (bool, Handler)> BuildOperations()
    {
        var map = new Dictionary<string, (bool, Handler)>(StringComparer.Ordinal);
        // Operations that answer from memory finish at once; the others await the store.
        void Open(string name, Func<Args, BackendResult> handler) => map[name] = (false, (a, _, _, _) => ValueTask.FromResult(handler(a)));
        void OpenAsync(string name, Func<Args, CancellationToken, ValueTask<BackendResult>> handler) => map[name] = (false, (a, _, _, t) => handler(a, t));
        void Own(string name, Func<Args, Player, BackendResult> handler) => map[name] = (true, (a, _, p, _) => ValueTask.FromResult(handler(a, p!)));
        void OwnAsync(string name, Func<Args, Player, CancellationToken, ValueTask<BackendResult>> handler) => map[name] = (true, (a, _, p, t) => handler(a, p!, t));

        Open(Operations.AppCheck, _ => BackendResult.Ok());
        Open(Operations.TimeGet, _ => BackendResult.Ok(new JsonObject { ["utcTime"] = _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture) }));

        OpenAsync(Operations.GuestLogin, GuestLogin);
        OpenAsync(Operations.CustomSignUp, CustomSignUp);
        OpenAsync(Operations.CustomLogin, CustomLogin);
        OpenAsync(Operations.FederationCheck, FederationCheck);
        OpenAsync(Operations.FederationAuthorize, FederationAuthorize);
        OwnAsync(Operations.FederationConvert, FederationConvert);
        OpenAsync(Operations.TokenLogin, TokenLogin);
        OpenAsync(Operations.TokenRefresh, TokenLogin);
        Own(Operations.TokenTest, (_, _) => BackendResult.Ok());
        OwnAsync(Operations.Logout, Logout);
        OwnAsync(Operations.Withdraw, Withdraw);
        OwnAsync(Operations.UserInfo, UserInfo);
        OwnAsync(Operations.NicknameCheck, NicknameCheck);
        OwnAsync(Operations.NicknameCreate, SetNickname);
        OwnAsync(Operations.NicknameUpdate, SetNickname);
        OwnAsync(Operations.EmailUpdate, EmailUpdate);
        OpenAsync(Operations.PasswordReset, PasswordReset);
        OwnAsync(Operations.PasswordUpdate, PasswordUpdate);
        OwnAsync(Operations.PushPut, PushPut);
        OwnAsync(Operations.PushDelete, PushDelete);

        OwnAsync(Operations.TableGet, TableGet);
        OwnAsync(Operations.TableInsert, (a, p, t) => InTransaction(p, (rows, args) => rows.Insert(args), a, t));
        OwnAsync(Operations.TableUpdate, (a, p, t) => InTransaction(p, (rows, args) => rows.Update(args), a, t));
        OwnAsync(Operations.TableAdd, (a, p, t) => InTransaction(p, (rows, args) => rows.Add(args), a, t));
        OwnAsync(Operations.TableCompareAndSet, (a, p, t) => InTransaction(p, (rows, args) => rows.CompareAndSet(args), a, t));
        OwnAsync(Operations.TableTransaction, TableTransaction);

        Own(Operations.ChartGet, ChartGet);
        OwnAsync(Operations.DrawCards, DrawCards);
        Own(Operations.DrawOdds, DrawOdds);

        OwnAsync(Operations.RankUpdate, RankUpdate);
        OwnAsync(Operations.RankMine, RankMine);
        OwnAsync(Operations.RankTop, RankTop);
        return map;
    }

    /// <summary>Rereads the charts and draw tables from the store (after a seed import).</summary>
    public void ReloadContent() => _content.Load(_store);

    /// <summary>Fills every rank table again from the store.</summary>
    public void RebuildRanks() => _ranks.Rebuild();

    /// <summary>Takes in the scores other servers over the same database wrote since the last look.</summary>
    public void RefreshRanks() => _ranks.Refresh();

    /// <summary>Stops the rank refresh and closes the store.</summary>
    public void Dispose()
    {
        _rankSizes.Dispose();
        _ranks.Dispose();
        _store.Dispose();
    }
}
