using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

/// <summary>
/// The ranking panel after a game (and on demand): saves a new best score, books the game's coins, and shows this
/// game's score with its stamp, the player's own rank and the top ten.
/// </summary>
public sealed class RankUI : Component
{
    public Label? scoreText;
    public Label? rankText;
    public GameObject? rankUI;
    public Label? goldText;
    public ScrollContoller? contoller;
    public Label? myRankText;
    public Label? myNicknameText;
    public Label? myScoreText;
    public SkeletonGraphic? sg;

    /// <summary>The player's rank label; its text is the localized "{0}" with <see cref="rank"/>.</summary>
    public LocalizedLabel? stringEvent;
    public AnimationState? state;
    public int rank = 1;

    protected override void OnStart()
    {
        state = sg?.State;
        MainGame.OnResult += UpdateResult;
    }

    protected override void OnDestroy() => MainGame.OnResult -= UpdateResult;

    public void UpdateResult(int currentScore, int perfectScore, MainGame.Mode mode)
    {
        // Nobody to rank or to pay (a game started without sign-in, as in development runs).
        if (!ServerManager.isLogin)
            return;
        var server = ServerManager.Instance;
        var best = server.GetIntUserData("score");
        var newBest = best < currentScore;
        if (newBest)
        {
            server.UpdateUserData("score", currentScore, ServerManager.DataTable);
            UserDatas.Score.Value = currentScore;
        }
        ShowRanks(server);
        AddGold(perfectScore);
        if (scoreText is not null)
            scoreText.Text = currentScore.ToString(CultureInfo.InvariantCulture);
        if (state is null)
            return;
        if (newBest)
        {
            state.SetAnimation(0, "Stamp2", false);
            state.AddAnimation(0, "Stamp3", true, 0f);
        }
        else
        {
            state.SetAnimation(0, "Stamp", false);
        }
    }

    /// <summary>Books the coins on the backend in one step and shows the balance it reports.</summary>
    public void AddGold(int amount)
    {
        var server = ServerManager.Instance;
        if (server.AddToUserData("Coin", amount) is { } balance)
        {
            UserDatas.Coin.Value = balance;
            Engine.Log(nameof(RankUI)).LogInformation("Booked {Amount} coins: balance {Balance}", amount, balance);
        }
        if (goldText is not null)
            goldText.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the panel with the player's rank and the top ten, without a game's score.</summary>
    public void OpenRank()
    {
        if (ServerManager.isLogin)
            ShowRanks(ServerManager.Instance);
    }

    private void ShowRanks(ServerManager server)
    {
        var my = server.GetMyRank();
        var row = my?["rows"] is JsonArray { Count: > 0 } rows ? rows[0] : null;
        var rankCell = row?["rank"]?["N"]?.ToString();
        rank = int.TryParse(rankCell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0;
        if (myScoreText is not null)
            myScoreText.Text = row?["score"]?["N"]?.ToString() ?? "0";
        stringEvent?.SetArguments(rank);
        if (myNicknameText is not null)
            myNicknameText.Text = server.GetMyNickname();
        rankUI?.SetActive(true);
        contoller?.UpdateScroll(server.GetRankList());
    }

    /// <summary>Back to the title behind an interstitial advertisement, with the game's time running again.</summary>
    public void ChangeToMainTitleScene() => ADsManager.Instance.ShowInterstitialAD(() =>
    {
        GlobalDatas.globalTimeSpeed.Value = 1f;
        GameManager.Instance.ChangeScene("Title");
    });
}
