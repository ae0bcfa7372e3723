namespace LunchLine.Backend.Storage;

/// <summary>
/// Durable storage of the service. Every operation of the core runs inside one <see cref="RunAsync{T}"/>
/// (start-up and operator tools use <see cref="Run{T}"/>): one transaction, committed when the delegate returns
/// and rolled back when it throws. The delegate itself is synchronous and short; what takes time around it
/// (the writer's queue and its group commit, a connection, the account's row lock, the commit) is awaited.
/// </summary>
public interface IBackendStore : IDisposable
{
    /// <summary>Short name for logs and benchmarks ("sqlite", "postgres").</summary>
    string Kind { get; }

    /// <summary>Brings the schema to the newest version, running the numbered migrations it lacks (one server at a time).</summary>
    void EnsureSchema();

    /// <summary>Runs <paramref name="work"/> in one transaction and commits it, on the calling thread; <paramref name="readOnly"/> work writes nothing.</summary>
    T Run<T>(Func<IStoreSession, T> work, bool readOnly = false);

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it; every wait holds no thread. With
    /// <paramref name="lockAccountId"/> the account's row lock is taken (and waited for) before the work runs, and the
    /// work's own <see cref="IStoreSession.LockAccount"/> of that account answers without another statement.
    /// <paramref name="cancellation"/> ends a wait that has not reached the work yet; once the work has run the
    /// caller gets its true outcome, committed or not, never a guess.
    /// </summary>
    ValueTask<T> RunAsync<T>(Func<IStoreSession, T> work, bool readOnly = false, long lockAccountId = 0, CancellationToken cancellation = default);

    /// <summary>True when <paramref name="error"/> is a broken unique constraint (a taken nickname, id or row).</summary>
    bool IsUniqueViolation(Exception error);
}

/// <summary>The statements available inside one transaction.</summary>
public interface IStoreSession
{
    /// <summary>Takes the account's row lock, so writes of one player run one after another; false when the account is gone.</summary>
    bool LockAccount(long accountId);

    /// <summary>The account of that id, or null.</summary>
    AccountRecord? FindAccount(long id);
    /// <summary>The account of that public key, or null.</summary>
    AccountRecord? FindAccountByInDate(string inDate);
    /// <summary>The custom account of that login id, or null.</summary>
    AccountRecord? FindAccountByLoginId(string loginId);
    /// <summary>The guest account of that key hash, or null.</summary>
    AccountRecord? FindAccountByGuestKey(string guestKeyHash);
    /// <summary>The account of that federated identity, or null.</summary>
    AccountRecord? FindAccountByFederation(string provider, string subject);
    /// <summary>The account holding that case-folded nickname, or null.</summary>
    AccountRecord? FindAccountByNicknameKey(string nicknameKey);
    /// <summary>Adds the account; answers its new id.</summary>
    long InsertAccount(AccountRecord account);

    /// <summary>The nicknames of the given accounts (null for none), in one statement.</summary>
    Dictionary<long, string?> FindNicknames(IReadOnlyList<long> accountIds);
    /// <summary>Writes every field of the account.</summary>
    void UpdateAccount(AccountRecord account);

    /// <summary>Removes the account with its sessions, rows, rank entries and push token.</summary>
    void DeleteAccount(long accountId);
    /// <summary>How many accounts there are.</summary>
    int CountAccounts();
    /// <summary>A page of accounts in id order.</summary>
    List<AccountRecord> ListAccounts(int offset, int limit);

    /// <summary>Adds a session.</summary>
    void InsertSession(SessionRecord session);
    /// <summary>The session of that access token hash, or null.</summary>
    SessionRecord? FindSessionByAccess(string accessHash);
    /// <summary>The session of that refresh token hash, or null.</summary>
    SessionRecord? FindSessionByRefresh(string refreshHash);
    /// <summary>Whether the session still exists (it was not ended).</summary>
    bool SessionExists(string sessionId);
    /// <summary>Ends a session; false when it was gone already (another transaction ended it first).</summary>
    bool DeleteSession(string sessionId);

    /// <summary>Ends every session of the account but <paramref name="keepSessionId"/> (none kept when empty); answers the ended ones' ids.</summary>
    List<string> DeleteSessionsOfAccount(long accountId, string keepSessionId);

    /// <summary>
    /// The owner's rows of the table, in insertion order; with <paramref name="lookup"/> only those whose lookup key is
    /// that value or not yet recorded (the caller still checks each row it gets).
    /// </summary>
    List<RowRecord> SelectRows(string table, long ownerId, string? lookup = null);

    /// <summary>How many rows the owner has in the table.</summary>
    int CountRows(string table, long ownerId);

    /// <summary>Adds a row; <c>lookup</c> is its lookup key (the value of its table's lookup column), or null when it has none.</summary>
    long InsertRow(string table, long ownerId, string inDate, string cells, string? lookup = null);

    /// <summary>Writes a row only when it belongs to <paramref name="ownerId"/> and still has <paramref name="expectedVersion"/>.</summary>
    bool UpdateRow(long rowId, long ownerId, long expectedVersion, string cells, string? lookup = null);

    /// <summary>Holds the seed content's lock to the end of the transaction, so that servers importing at once take turns.</summary>
    void LockContent();

    /// <summary>Replaces the chart's rows (each a JSON object of cells).</summary>
    void ReplaceChart(string chartId, IReadOnlyList<string> rowCells);
    /// <summary>Every chart's rows, by chart id.</summary>
    Dictionary<string, List<string>> LoadCharts();
    /// <summary>Replaces the draw table's cards.</summary>
    void ReplaceDrawTable(string tableId, IReadOnlyList<DrawCardRecord> cards);
    /// <summary>Every draw table's cards, by table id.</summary>
    Dictionary<string, List<DrawCardRecord>> LoadDrawTables();

    /// <summary>Sets the player's score in the rank table, with the time it was written (Unix ms).</summary>
    void UpsertRank(string rankId, long accountId, long score, long updatedAt);

    /// <summary>
    /// Rank entries with an account id above <paramref name="afterAccountId"/> and at most <paramref name="throughAccountId"/>,
    /// in id order: a rebuild reads in batches, several ranges at once.
    /// </summary>
    List<RankEntryRecord> ReadRanks(string rankId, long afterAccountId, int limit, long throughAccountId = long.MaxValue);

    /// <summary>The lowest and the highest account id ranked in the table; null when it ranks nobody.</summary>
    (long Lowest, long Highest)? RankAccountRange(string rankId);

    /// <summary>Rank entries written at or after <paramref name="updatedSince"/> (Unix ms), oldest first.</summary>
    List<RankEntryRecord> ReadRanksSince(string rankId, long updatedSince, int limit);

    /// <summary>Sets the account's push token, replacing an earlier one.</summary>
    void PutPushToken(long accountId, string token);
    /// <summary>Removes the account's push token; false when it had none.</summary>
    bool DeletePushToken(long accountId);
    /// <summary>The account's push token, or null.</summary>
    string? FindPushToken(long accountId);

    /// <summary>Queues an e-mail (password resets), to be sent by whatever reads the outbox.</summary>
    void InsertOutbox(string to, string subject, string body, long createdAt);
    /// <summary>The oldest queued e-mails.</summary>
    List<OutboxRecord> ListOutbox(int limit);

    /// <summary>Deletes every player, session and row; seed data stays.</summary>
    void ResetPlayers();
}
