/*
 * Fills one backend with twelve guests and their scores, signs in as a thirteenth player and opens
 * the ranking panel. The guests are made one after another through the single shared client, so
 * its stored guest has to be dropped before each new login. The panel is then checked at two
 * levels: the data list behind it, and the cells the scroller has on show.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;

namespace LunchLine.Game.Tests.Sessions;

/// <summary>The ranking panel over one backend shared by many players.</summary>
public class RankingTests
{
    /// <summary>A new guest with this nickname (none when null) and this best score, ranked.</summary>
    private static void Player(string? nickname, int score)
    {
        var client = ServerManager.Client;
        // Forgets the previous guest first, so that the login makes a new player instead of
        // returning to the last one.
        client.DeleteGuestInfo();
        Assert.True(client.Call(BackendRequest.GuestLogin()).IsSuccess);
        if (nickname is not null)
            Assert.True(client.Call(BackendRequest.CreateNickname(nickname)).IsSuccess);
        // A score is ranked through an existing row, so a row with score 0 is inserted first and
        // its inDate names it in the update.
        var row = client.Call(BackendRequest.Insert(ServerManager.DataTable, new JsonObject { ["Score"] = 0 }));
        var inDate = row.Json!["inDate"]!.ToString();
        Assert.True(client.Call(BackendRequest.UpdateUserScore(ServerManager.Instance.rankUID, ServerManager.DataTable, inDate, new JsonObject { ["Score"] = score })).IsSuccess);
    }

    [Fact]
    public void The_panel_lists_the_top_ten_in_order_with_crowns_for_the_first_three_and_my_own_rank()
    {
        using var session = new SessionBench(new AppOptions { Ads = AdsMode.Off });
        _ = session.Gateway;
        session.Bench.Step(2);
        // Twelve players; the one without a nickname sits at rank 4.
        var scores = new[] { 120, 95, 240, 180, 60, 75, 300, 10, 150, 45, 210, 30 };
        for (var i = 0; i < scores.Length; i++)
            Player(i == 3 ? null : "cook" + i.ToString(CultureInfo.InvariantCulture), scores[i]);
        // Without this the lobby would be entered as the last of the twelve.
        ServerManager.Client.DeleteGuestInfo();
        session.SignInAndOpenLobby();
        var me = ServerManager.Client.Call(BackendRequest.GetMyRows(ServerManager.DataTable)).Json!["rows"]![0]!["inDate"]!["S"]!.ToString();
        Assert.True(ServerManager.Client.Call(BackendRequest.UpdateUserScore(ServerManager.Instance.rankUID, ServerManager.DataTable, me, new JsonObject { ["Score"] = 100 })).IsSuccess);

        var rank = session.Rank;
        rank.OpenRank();
        session.Bench.Step();
        Assert.True(rank.rankUI!.ActiveSelf);
        Assert.Equal(7, rank.rank); // behind 300, 240, 210, 180, 150 and 120
        Assert.Equal("100", rank.myScoreText!.Text);

        // Rebuilds the expected list from the scores with my 100 added: 300, 240, 210, 180, 150,
        // 120, 100, 95, 75, 60. The lowest three, 45, 30 and 10, drop out, and a player without a
        // nickname is listed with an empty name.
        var expected = scores.Select((s, i) => (Score: s, Name: i == 3 ? "" : "cook" + i)).Append((Score: 100, Name: "")).OrderByDescending(p => p.Score).Take(10).ToList();
        var data = rank.contoller!._data;
        Assert.Equal(10, data.Count);
        Assert.Equal(Enumerable.Range(1, 10), data.Select(d => d.rankInt));
        Assert.Equal(expected.Select(e => e.Score.ToString(CultureInfo.InvariantCulture)), data.Select(d => d.score));
        Assert.Equal(expected.Select(e => e.Name), data.Select(d => d.nickName));

        // The scroller may have fewer active cells than there are entries, so only those on show
        // are checked. They are sorted by DataIndex because the loop takes the first three for
        // ranks 1 to 3.
        var cells = rank.contoller.myScroller!.ActiveCellViews.Cast<RankView>().OrderBy(c => c.DataIndex).ToList();
        Assert.True(cells.Count >= 3);
        for (var i = 0; i < cells.Count; i++)
        {
            var crowned = i < 3;
            Assert.Equal(crowned, cells[i].corwnImg!.GameObject.ActiveSelf);
            // Crown and rank number exclude each other: the first three cells show their own crown
            // picture, the others the number.
            Assert.Equal(!crowned, cells[i].rankText!.GameObject.ActiveSelf);
            if (crowned)
                Assert.Same(cells[i].sprites[i], cells[i].corwnImg!.Picture);
            Assert.Equal(data[cells[i].DataIndex].nickName, cells[i].nickNameText!.Text);
        }
    }
}
