using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Platform.Backend;

/// <summary>
/// One call to the service: an operation name and its arguments. The factories below build every call
/// the game makes; the same request runs synchronously, asynchronously or through the send queue.
/// </summary>
public sealed record BackendRequest(string Operation, JsonObject? Args = null)
{
    private static BackendRequest Of(string operation, params (string Name, JsonNode? Value)[] args)
    {
        var json = new JsonObject();
        foreach (var (name, value) in args)
        {
            if (value is not null)
                json[name] = value;
        }
        return new BackendRequest(operation, json);
    }

    /// <summary>Checks the app's id and signature key with the service.</summary>
    public static BackendRequest CheckApp() => Of(Operations.AppCheck);

    /// <summary>The server time at "utcTime".</summary>
    public static BackendRequest GetServerTime() => Of(Operations.TimeGet);

    /// <summary>Guest login; the client adds the stored guest identity and stores a new one.</summary>
    public static BackendRequest GuestLogin() => Of(Operations.GuestLogin);

    /// <summary>Signs in with the token kept from the last sign-in (the client adds it).</summary>
    public static BackendRequest LoginWithTheBackendToken() => Of(Operations.TokenLogin);

    /// <summary>Signs up with an id and password; <paramref name="extra"/> is stored with the account.</summary>
    public static BackendRequest CustomSignUp(string id, string password, string extra) => Of(Operations.CustomSignUp, ("id", id), ("password", password), ("extra", extra));
    /// <summary>Signs in with an id and password.</summary>
    public static BackendRequest CustomLogin(string id, string password, string extra) => Of(Operations.CustomLogin, ("id", id), ("password", password), ("extra", extra));

    /// <summary>"200" when the token has an account, "204" when it has none. <paramref name="provider"/>: "google" or "apple".</summary>
    public static BackendRequest CheckFederation(string provider, string idToken, string? nonce = null) =>
        Of(Operations.FederationCheck, ("provider", provider), ("token", idToken), ("nonce", nonce));

    /// <summary>Signs in (or up) with a Google or Apple ID token.</summary>
    public static BackendRequest AuthorizeFederation(string provider, string idToken, string? extra = null, string? nonce = null) =>
        Of(Operations.FederationAuthorize, ("provider", provider), ("token", idToken), ("extra", extra), ("nonce", nonce));

    /// <summary>Turns the signed-in guest or custom account into the token's federated account.</summary>
    public static BackendRequest ChangeToFederation(string provider, string idToken, string? nonce = null) =>
        Of(Operations.FederationConvert, ("provider", provider), ("token", idToken), ("nonce", nonce));

    /// <summary>Ends the session.</summary>
    public static BackendRequest Logout() => Of(Operations.Logout);
    /// <summary>Deletes the signed-in account.</summary>
    public static BackendRequest Withdraw(string reason) => Of(Operations.Withdraw, ("reason", reason));
    /// <summary>Trades the refresh token for a new access token.</summary>
    public static BackendRequest RefreshTheAccessToken() => Of(Operations.TokenRefresh);
    /// <summary>Asks whether the access token is still valid.</summary>
    public static BackendRequest IsAccessTokenAlive() => Of(Operations.TokenTest);

    /// <summary>User info at "row": nickname, inDate, subscriptionType ("customSignUp", "google", "apple"), emailForFindPassword.</summary>
    public static BackendRequest GetUserInfo() => Of(Operations.UserInfo);
    /// <summary>Asks whether a nickname is free.</summary>
    public static BackendRequest CheckNicknameDuplication(string nickname) => Of(Operations.NicknameCheck, ("nickname", nickname));
    /// <summary>Gives the player a nickname.</summary>
    public static BackendRequest CreateNickname(string nickname) => Of(Operations.NicknameCreate, ("nickname", nickname));
    /// <summary>Changes the player's nickname.</summary>
    public static BackendRequest UpdateNickname(string nickname) => Of(Operations.NicknameUpdate, ("nickname", nickname));
    /// <summary>Sets the e-mail address for password resets.</summary>
    public static BackendRequest UpdatePasswordResetEmail(string email) => Of(Operations.EmailUpdate, ("email", email));
    /// <summary>Sends a password reset to the account's e-mail address.</summary>
    public static BackendRequest ResetPassword(string id, string email) => Of(Operations.PasswordReset, ("id", id), ("email", email));
    /// <summary>Changes the password.</summary>
    public static BackendRequest UpdatePassword(string oldPassword, string newPassword) => Of(Operations.PasswordUpdate, ("oldPassword", oldPassword), ("newPassword", newPassword));
    /// <summary>Registers the device's push token.</summary>
    public static BackendRequest PutDeviceToken(string token) => Of(Operations.PushPut, ("token", token));
    /// <summary>Removes the device's push token.</summary>
    public static BackendRequest DeleteDeviceToken() => Of(Operations.PushDelete);

    /// <summary>The player's rows of <paramref name="table"/> matching <paramref name="where"/> (column → value), at "rows".</summary>
    public static BackendRequest GetMyRows(string table, JsonObject? where = null, int? limit = null) =>
        Of(Operations.TableGet, ("table", table), ("where", where ?? []), ("limit", limit));

    /// <summary>Inserts a row; its key comes back at "inDate".</summary>
    public static BackendRequest Insert(string table, JsonObject values) => Of(Operations.TableInsert, ("table", table), ("values", values));

    /// <summary>Writes the values into the player's rows matching <paramref name="where"/>; "404" when none matches.</summary>
    public static BackendRequest Update(string table, JsonObject? where, JsonObject values) =>
        Of(Operations.TableUpdate, ("table", table), ("where", where ?? []), ("values", values));

    /// <summary>Adds <paramref name="amount"/> to a number column; "404" when no row matches, "409" when a value would go below 0.</summary>
    public static BackendRequest AddToColumn(string table, JsonObject? where, string column, long amount) =>
        Of(Operations.TableAdd, ("table", table), ("where", where ?? []), ("column", column), ("amount", amount));

    /// <summary>Writes the values only if the rows still hold <paramref name="expect"/>; "409" otherwise.</summary>
    public static BackendRequest CompareAndSet(string table, JsonObject? where, JsonObject expect, JsonObject values) =>
        Of(Operations.TableCompareAndSet, ("table", table), ("where", where ?? []), ("expect", expect), ("values", values));

    /// <summary>Steps that commit together or not at all: each {"op": "update"|"add"|"insert"|"compareAndSet", ...}.</summary>
    public static BackendRequest Transaction(JsonArray steps) => Of(Operations.TableTransaction, ("steps", steps));

    /// <summary>A chart's rows at "rows", each cell {"S": text}.</summary>
    public static BackendRequest GetChart(string chartId) => Of(Operations.ChartGet, ("chartId", chartId));

    /// <summary>
    /// Draws cards at "elements" (itemID.S, star.S). With <paramref name="payColumn"/> the price is taken from the player's
    /// "Data" row and with <paramref name="keep"/> the cards are stored in "Item", in one transaction ("balance" comes back).
    /// </summary>
    public static BackendRequest DrawCards(string tableId, int count, string? payColumn = null, long price = 0, bool keep = false) =>
        Of(Operations.DrawCards, ("tableId", tableId), ("count", count), ("keep", keep ? true : null),
            ("pay", payColumn is null ? null : new JsonObject { ["table"] = "Data", ["column"] = payColumn, ["price"] = price }));

    /// <summary>A draw table's odds by star rank at "rows" (star.S, weight.N, cards.N; highest star first) and its "total" weight.</summary>
    public static BackendRequest DrawOdds(string tableId) => Of(Operations.DrawOdds, ("tableId", tableId));

    /// <summary>Writes <paramref name="values"/> into the player's row <paramref name="rowInDate"/> of <paramref name="table"/> and ranks its score in <paramref name="rankId"/>.</summary>
    public static BackendRequest UpdateUserScore(string rankId, string table, string rowInDate, JsonObject values) =>
        Of(Operations.RankUpdate, ("rankId", rankId), ("table", table), ("inDate", rowInDate), ("values", values));

    /// <summary>The player's rank at "rows[0]" (rank.N, score.N); "404" with no rows when the player has no score.</summary>
    public static BackendRequest GetMyRank(string rankId) => Of(Operations.RankMine, ("rankId", rankId));

    /// <summary>The top list at "rows": nickname.S (only when set), score.N, rank.N.</summary>
    public static BackendRequest GetRankList(string rankId, int limit = 10) => Of(Operations.RankTop, ("rankId", rankId), ("limit", limit));
}
