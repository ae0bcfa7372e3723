using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using LunchLine.Backend.Storage;
using LunchLine.Backend.Tables;

namespace LunchLine.Backend;

public sealed partial class BackendCore
{
    private const int MaxTransactionSteps = 16;

    private RowEditor Editor(IStoreSession session, Player player) =>
        new(session, _schema, player.AccountId, player.InDate, NewKey);

    /// <summary>A row or account key: the creation time (sortable, as the app's data expects) plus random bits that keep it unique.</summary>
    private string NewKey() =>
        _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));

    /// <summary>
    /// Locks the player's account for this transaction. A token another server still trusts for a few
    /// seconds may belong to a withdrawn account; its writes must not leave rows that nobody owns.
    /// </summary>
    private static void LockAccount(IStoreSession s, long accountId)
    {
        if (!s.LockAccount(accountId))
            throw BackendException.Unauthorized("The account is gone.");
    }

    /// <summary>
    /// Locks the player's account and checks, under that lock, that the call's session still exists: another
    /// server may have ended it (a log-out, a password change) within the time this one trusts its cache, and
    /// no write may go through on a session that has ended.
    /// </summary>
    private static void LockPlayer(IStoreSession s, Player player)
    {
        LockAccount(s, player.AccountId);
        if (!s.SessionExists(player.SessionId))
            throw BackendException.Unauthorized("The sign-in is not valid.");
    }

    private async ValueTask<BackendResult> InTransaction(Player player, Func<RowEditor, Args, JsonObject> work, Args args, CancellationToken cancellation) =>
        BackendResult.Ok(await _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            return work(Editor(s, player), args);
        }, lockAccountId: player.AccountId, cancellation: cancellation).ConfigureAwait(false));

    private async ValueTask<BackendResult> TableGet(Args args, Player player, CancellationToken cancellation)
    {
        var table = args.String("table", 64);
        _schema.Table(table);
        var where = args.Object("where", required: false);
        var limit = args.Int("limit", 1, _options.MaxRowsPerRead, _options.MaxRowsPerRead);
        var rows = await _store.RunAsync(s =>
        {
            var editor = Editor(s, player);
            return new JsonArray([.. editor.Matching(table, where).Take(limit).Select(editor.Show)]);
        }, readOnly: true, cancellation: cancellation).ConfigureAwait(false);
        return BackendResult.Ok(new JsonObject { ["rows"] = rows });
    }

    /// <summary>
    /// Several writes that stand or fall together: a purchase pays and records what it bought in one
    /// commit. Steps: {"op": "update" | "add" | "insert" | "compareAndSet", ...the step's own arguments}.
    /// </summary>
    private async ValueTask<BackendResult> TableTransaction(Args args, Player player, CancellationToken cancellation)
    {
        var steps = args.Array("steps");
        if (steps.Count is 0 or > MaxTransactionSteps)
            throw BackendException.BadRequest($"A transaction has 1 to {MaxTransactionSteps} steps.");
        var results = await _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            var editor = Editor(s, player);
            var answers = new JsonArray();
            for (var i = 0; i < steps.Count; i++)
            {
                var step = new Args(steps[i] as JsonObject ?? throw BackendException.BadRequest($"Step {i} is not an object."));
                try
                {
                    answers.Add(step.String("op", 32) switch
                    {
                        "update" => editor.Update(step),
                        "add" => editor.Add(step),
                        "insert" => editor.Insert(step),
                        "compareAndSet" => editor.CompareAndSet(step),
                        var other => throw BackendException.BadRequest($"Unknown step '{other}'."),
                    });
                }
                catch (BackendException e)
                {
                    throw new BackendException(e.StatusCode, $"Step {i}: {e.Message}");
                }
            }
            return answers;
        }, lockAccountId: player.AccountId, cancellation: cancellation).ConfigureAwait(false);
        return BackendResult.Ok(new JsonObject { ["steps"] = results });
    }
}
