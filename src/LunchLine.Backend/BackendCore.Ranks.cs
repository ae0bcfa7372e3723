/*
 * Writes players' scores and answers rank queries. RankUpdate saves the score to the player's row
 * and the rank store in one transaction, then passes it to _ranks, which RankMine and RankTop
 * read. RankTop also needs nicknames, which Nicknames takes from a cache or the database; a listed
 * player whose account is gone is removed there, and RankTop reads the list again.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Tables;

namespace LunchLine.Backend;

public sealed partial class BackendCore
{
    /// <summary>
    /// Inclusive upper limit. It fits in a long, so the cast from decimal in RankUpdate loses
    /// nothing.
    /// </summary>
    private const long MaxScore = 1_000_000_000_000;

    private RankTableOptions RankTable(Args args) => _ranks.Table(args.String("rankId", 64));

    /// <summary>Writes the score into the player's row named by its row key and re-ranks the player, in one transaction.</summary>
    private async ValueTask<BackendResult> RankUpdate(Args args, Player player, CancellationToken cancellation)
    {
        var options = RankTable(args);
        var table = args.String("table", 64);
        // The client names the table too, and a mismatch is refused before anything is written.
        if (table != options.Table)
            throw BackendException.BadRequest($"Rank table ranks '{options.Table}', not '{table}'.");
        var inDate = args.String("inDate", 128);
        var valuesJson = args.Object("values", required: true);
        // Taken once, so the stored rank and the one in memory carry the same time.
        var updatedAt = Now;
        var score = await _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            var editor = Editor(s, player);
            var values = editor.Values(table, valuesJson);
            if (values[options.Column] is not { } scoreCell)
                throw BackendException.BadRequest($"The values need '{options.Column}'.");
            var score = Cells.ReadNumber(options.Column, scoreCell);
            // The last test refuses fractions: 12.5 fails, while 12.0 passes and is stored as 12.
            if (score < 0 || score > MaxScore || score != decimal.Truncate(score))
                throw BackendException.BadRequest($"'{options.Column}' must be a whole number from 0 to {MaxScore}.");
            var row = editor.Matching(table, new JsonObject { [TableSchema.RowKey] = inDate }).FirstOrDefault()
                ?? throw BackendException.NotFound("No row of yours has that key.");
            // The new values go into a copy, so the row still holds its old cells when it is
            // handed to Write. Columns the request does not name keep their values.
            var cells = row.Cells.DeepClone().AsObject();
            // A JsonNode can have only one parent, so each value is cloned before it is put into
            // the cells.
            foreach (var (column, value) in values)
                cells[column] = value!.DeepClone();
            editor.Write(row, cells);
            s.UpsertRank(options.Id, player.AccountId, (long)score, updatedAt);
            return (long)score;
        }, lockAccountId: player.AccountId, cancellation: cancellation).ConfigureAwait(false);
        // Memory follows only after the store call has succeeded, so a refused score never shows
        // in the ranking.
        await _ranks.SetAsync(options, player.AccountId, score, updatedAt).ConfigureAwait(false);
        return BackendResult.Ok();
    }

    private async ValueTask<BackendResult> RankMine(Args args, Player player, CancellationToken cancellation)
    {
        var options = RankTable(args);
        // A failure that still carries an empty rows array, so a client can read rows in either
        // case.
        if (await _ranks.FindAsync(options, player.AccountId).ConfigureAwait(false) is not { } mine)
            return new BackendResult(false, "404", "You have no score on this rank table yet.", new JsonObject { ["rows"] = new JsonArray() });
        // Answered from memory alone: the caller reads only rank and score here.
        return BackendResult.Ok(new JsonObject { ["rows"] = new JsonArray(RankRow(mine, null)) });
    }

    private async ValueTask<BackendResult> RankTop(Args args, Player player, CancellationToken cancellation)
    {
        var options = RankTable(args);
        var limit = args.Int("limit", 1, 100, 10);
        while (true)
        {
            // Runs again only when Nicknames returned null, and by then it has removed at least
            // one player. If 2 of 10 listed players are gone, both are dropped and the next pass
            // reads the players who moved up.
            var top = await _ranks.TopAsync(options, limit).ConfigureAwait(false);
            if (await Nicknames(options, top, cancellation).ConfigureAwait(false) is { } names)
                return BackendResult.Ok(new JsonObject { ["rows"] = new JsonArray([.. top.Select((e, i) => RankRow(e, names[i]))]) });
        }
    }

    /// <summary>
    /// The listed players' nicknames, from memory where known, else from the database; null when a listed
    /// player has withdrawn (through another server): they are dropped and the list must be read again.
    /// </summary>
    private async ValueTask<string?[]?> Nicknames(RankTableOptions options, IReadOnlyList<RankedEntry> top, CancellationToken cancellation)
    {
        var cache = _ranks.Nicknames;
        // Kept in step with top by index; RankTop pairs them that way.
        var names = new string?[top.Count];
        List<long>? unknown = null;
        for (var i = 0; i < top.Count; i++)
        {
            // A hit may still give null: that player is known to have no nickname and needs no
            // database read.
            if (!cache.TryGet(top[i].AccountId, out names[i]))
                (unknown ??= []).Add(top[i].AccountId);
        }
        if (unknown is null)
            return names;
        // Must be taken before the read, so that PutRead can tell whether the cache changed while
        // the database was being asked.
        var version = cache.Version;
        var read = await _store.RunAsync(s => s.FindNicknames(unknown), readOnly: true, cancellation: cancellation).ConfigureAwait(false);
        var gone = false;
        foreach (var id in unknown)
        {
            // A missing key means the account is gone, while a key with a null name is a player
            // without a nickname. The loop goes on after a find, so one pass removes all that are
            // missing.
            if (!read.ContainsKey(id))
            {
                await _ranks.RemoveAsync(options, id).ConfigureAwait(false);
                gone = true;
            }
        }
        if (gone)
            return null;
        cache.PutRead(read, version);
        for (var i = 0; i < top.Count; i++)
        {
            if (read.TryGetValue(top[i].AccountId, out var name))
                names[i] = name;
        }
        return names;
    }

    /// <summary>A rank row shows only nickname (when there is one), score and rank.</summary>
    private static JsonObject RankRow(RankedEntry entry, string? nickname)
    {
        var row = new JsonObject();
        // Without a nickname the key is left out altogether; RankMine relies on this by passing
        // null.
        if (!string.IsNullOrEmpty(nickname))
            row["nickname"] = Cells.Text(nickname);
        row["score"] = Cells.Number(entry.Score);
        row["rank"] = Cells.Number(entry.Rank);
        return row;
    }
}
