using System.Text.Json.Nodes;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Content;
using LunchLine.Backend.Storage;
using Microsoft.Extensions.Time.Testing;

namespace LunchLine.Backend.Tests;

/// <summary>A core over a fresh store with the shipped seed data, a settable clock and two local identity providers.</summary>
public sealed class Harness : IDisposable
{
    public const string AppId = "test-app";
    public const string Key = "test-signature-key";
    public const string GoogleAudience = "google-client-id";
    public const string AppleAudience = "apple-service-id";

    public static readonly string SeedFolder = Path.Combine(FindRepository(), "content", "backend");
    public static readonly SeedIds Ids = SeedData.Load(SeedFolder).Ids;

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 14, 9, 30, 0, TimeSpan.Zero));
    // Key pairs are slow to make; every harness trusts the same two providers.
    private static readonly IdTokenIssuer SharedGoogle = IdTokenIssuer.Create("g-key-1", "https://accounts.google.test", GoogleAudience);
    private static readonly IdTokenIssuer SharedApple = IdTokenIssuer.Create("a-key-1", "https://appleid.apple.test", AppleAudience);

    public IdTokenIssuer Google => SharedGoogle;
    public IdTokenIssuer Apple => SharedApple;
    public BackendCore Core { get; }
    public BackendOptions Options { get; }

    /// <summary>The rank store kind the core ranks in ("memory" or "redis").</summary>
    public string RankKind { get; }

    /// <summary>Where this harness's Redis rank keys start, so tests never share a table.</summary>
    public string RankPrefix { get; } = TestRankStores.NewPrefix();

    /// <param name="wrapStore">Puts a hook around the real store, to make a call race another at a chosen point.</param>
    /// <param name="rankKind">The rank store: "memory" (this process) or "redis" (skipped without a test Redis).</param>
    public Harness(string storeKind, Action<BackendOptions>? configure = null, Func<IBackendStore, IBackendStore>? wrapStore = null, string rankKind = "memory")
    {
        RankKind = rankKind;
        var ranks = TestRankStores.Create(rankKind, RankPrefix);
        Options = new BackendOptions
        {
            AppId = AppId,
            SignatureKey = Key,
            PasswordIterations = 1000,
            SeedFolder = SeedFolder,
            IdentityProviders =
            [
                new IdentityProviderOptions { Name = "google", Issuers = [Google.Issuer], Audiences = [GoogleAudience], Keys = [Google.PublicKey] },
                new IdentityProviderOptions { Name = "apple", Issuers = [Apple.Issuer], Audiences = [AppleAudience], Keys = [Apple.PublicKey], RequireNonce = true },
            ],
        };
        configure?.Invoke(Options);
        var store = TestStores.Create(storeKind);
        Core = new BackendCore(wrapStore is null ? store : wrapStore(store), Options, Time, rankStore: ranks);
    }

    /// <summary>Another core over the same store, as a second server; it shares this one's Redis ranks when they are in Redis.</summary>
    public BackendCore SecondServer() => new(Core.Store, Options, Time, rankStore: TestRankStores.Create(RankKind, RankPrefix));

    /// <summary>Calls as the app without a player.</summary>
    public BackendResult Call(string operation, JsonObject? args = null, string? token = null) =>
        Core.Invoke(operation, args, new CallContext(AppId, Key, token));

    /// <summary>A new signed-in guest.</summary>
    public Client Guest()
    {
        var result = Call(Operations.GuestLogin);
        Assert.True(result.IsSuccess, result.ToString());
        return new Client(this, result.Json!["accessToken"]!.GetValue<string>(), result.Json);
    }

    public void Dispose()
    {
        Core.Dispose();
        if ((Core.Store is HookedStore hooked ? hooked.Inner : Core.Store) is SqliteStore sqlite)
            SqliteStore.DeleteFiles(sqlite.FilePath);
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LunchLine.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("LunchLine.sln not found above the test binary.");
    }
}

/// <summary>One signed-in player.</summary>
public sealed class Client(Harness harness, string token, JsonNode login)
{
    public string Token { get; } = token;
    public JsonNode Login { get; } = login;
    public string InDate => Login["inDate"]!.GetValue<string>();

    public BackendResult Call(string operation, JsonObject? args = null) => harness.Call(operation, args, Token);

    public BackendResult Ok(string operation, JsonObject? args = null)
    {
        var result = Call(operation, args);
        Assert.True(result.IsSuccess, $"{operation}: {result}");
        return result;
    }

    public JsonArray Rows(string table, JsonObject? where = null, int? limit = null)
    {
        var args = new JsonObject { ["table"] = table, ["where"] = where ?? [] };
        if (limit is { } l)
            args["limit"] = l;
        return Ok(Operations.TableGet, args).Json!["rows"]!.AsArray();
    }

    /// <summary>The number in the player's first row of the table, or null when there is no such row or cell.</summary>
    public long? Number(string table, string column) =>
        Rows(table).FirstOrDefault()?[column]?["N"] is { } n ? long.Parse(n.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture) : null;
}
