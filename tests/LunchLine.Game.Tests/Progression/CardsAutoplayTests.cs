/*
 * Lets the CardsAutoplay component play the real draw and collection screens until it presses the
 * start button, then checks what it spent, drew and claimed. The menu buttons are built here and
 * open the bench's screens, while the start button just counts its clicks. The bot runs as frames
 * are stepped by the bench's wait.
 */
using System.Numerics;
using LunchLine.Game.Autoplay;
using LunchLine.Game.Foundation;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Progression;

public sealed class CardsAutoplayTests
{
    [Fact]
    public void The_bot_draws_what_its_coins_allow_claims_its_milestones_and_then_starts()
    {
        using var bench = new CardsBench();
        bench.SetColumn("Coin", 2500);
        bench.SetColumn("Cash", 0);
        UserDatas.Coin.Value = 2500; // as the sign-in load leaves it
        bench.GiveCard("card_07", 1, 35);
        var starts = 0;
        var menu = bench.Draw.GameObject.Parent!;
        var bot = menu.AddComponent<CardsAutoplay>(b =>
        {
            b.drawButton = Opener(menu, "OpenDraw", new Vector2(200f, 100f), () => bench.Draw.GameObject.SetActive(true));
            b.collectionButton = Opener(menu, "OpenCollection", new Vector2(540f, 100f), () => bench.Collection.GameObject.SetActive(true));
            b.startButton = Opener(menu, "Start", new Vector2(880f, 100f), () => starts++);
            b.draw = bench.Draw;
            b.collection = bench.Collection;
        });
        // The openers sit under the screens, as the title's menu buttons do.
        foreach (var name in new[] { "OpenDraw", "OpenCollection", "Start" })
            menu.Find(name)!.SetAsFirstSibling();

        // The wait steps frames in real time, since the draws are answered by the service's
        // threads.
        Assert.True(bench.WaitFor(() => starts > 0, 30f), "the bot did not reach the start button");

        // 2500 coins: eleven cards for 2000, then one for 200 twice; three draws a visit.
        Assert.Equal(100, bench.Column("Coin"));
        // The 35 copies given above plus 11 + 1 + 1 drawn. The 100 coins left over are less than
        // the price of another card.
        Assert.Equal(35 + 13, bench.OwnedCards().Values.Sum());
        Assert.Equal(3, bot.Screens!.Draws);
        // card_07 (at least 35 copies) pays its first two milestones: 1 + 3 cash.
        var card = bench.Gateway.GetCardInfo("card_07")!;
        Assert.Equal("1", card["reward1"]!["N"]!.ToString());
        Assert.Equal("1", card["reward2"]!["N"]!.ToString());
        // A lower bound, because the drawn cards vary: ten of the thirteen could be the same card
        // and reach that card's first milestone too.
        Assert.True(bench.Column("Cash") >= 4);
        Assert.False(bench.Draw.GameObject.ActiveSelf || bench.Collection.GameObject.ActiveSelf);
        Assert.False(PopUpCanvas.Instance.messagePopup!.ActiveSelf);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// Builds a menu button under the given parent and runs the action on its click; the name is
    /// what the sibling reordering looks it up by.
    /// </summary>
    private static Button Opener(GameObject parent, string name, Vector2 position, Action click)
    {
        var button = SceneKit.Button(parent, name, null, position, new Vector2(200f, 120f));
        button.Clicked += click;
        return button;
    }
}
