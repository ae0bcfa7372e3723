/*
 * Holds the strings passed as the operation argument of IBackendTransport.SendAsync, so that the
 * sending and the answering side match on one text. There is no state and no order of use. Being
 * compile-time constants, they can serve as switch labels, and their text is copied into the
 * assemblies that use them: a changed value reaches a caller only once it is rebuilt.
 */
namespace LunchLine.Backend;

/// <summary>Names of the operations the core answers; the HTTP route and both client transports use the same names.</summary>
public static class Operations
{
    // Each name is the operation's wire name; docs/backend.md gives every operation's arguments and answer.
#pragma warning disable CS1591
    public const string AppCheck = "app.check";
    public const string TimeGet = "time.get";

    public const string GuestLogin = "guest.login";
    /// <summary>
    /// The capital in signUp belongs to the name: ordinary C# string comparison is case-sensitive.
    /// </summary>
    public const string CustomSignUp = "custom.signUp";
    public const string CustomLogin = "custom.login";
    public const string FederationCheck = "federation.check";
    public const string FederationAuthorize = "federation.authorize";
    public const string FederationConvert = "federation.convert";
    public const string TokenLogin = "token.login";
    public const string TokenRefresh = "token.refresh";
    public const string TokenTest = "token.test";
    /// <summary>
    /// The prefix does not follow from the constant's name: Logout and Withdraw go under
    /// "account.", UserInfo under "user.", so look the value up instead of deriving it.
    /// </summary>
    public const string Logout = "account.logout";
    public const string Withdraw = "account.withdraw";
    public const string UserInfo = "user.info";
    public const string NicknameCheck = "nickname.check";
    public const string NicknameCreate = "nickname.create";
    public const string NicknameUpdate = "nickname.update";
    public const string EmailUpdate = "email.update";
    public const string PasswordReset = "password.reset";
    public const string PasswordUpdate = "password.update";
    public const string PushPut = "push.put";
    public const string PushDelete = "push.delete";

    public const string TableGet = "table.get";
    public const string TableInsert = "table.insert";
    public const string TableUpdate = "table.update";
    public const string TableAdd = "table.add";
    public const string TableCompareAndSet = "table.compareAndSet";
    public const string TableTransaction = "table.transaction";

    public const string ChartGet = "chart.get";
    public const string DrawCards = "draw.cards";
    public const string DrawOdds = "draw.odds";

    public const string RankUpdate = "rank.update";
    public const string RankMine = "rank.mine";
    public const string RankTop = "rank.top";
#pragma warning restore CS1591
}
