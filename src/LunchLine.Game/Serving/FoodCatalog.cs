/*
 * Builds picture paths from fixed name arrays and loads them into a new FoodContainer. Load walks
 * soups, mains and rices in array order and appends as it goes, so a name's array position becomes
 * its list index. SoupButton uses the same soup index to build a path without loading anything.
 */
using LunchLine.Game.Serving;
using LunchLine.Platform.Services;

namespace LunchLine.Game.Serving;

/// <summary>Fills the food catalogue from the in-game pictures (content/art/game/foods).</summary>
public static class FoodCatalog
{
    /// <summary>
    /// Position is the index; the leading digit is only part of the path and is not parsed.
    /// Reordering entries changes which picture an index gives.
    /// </summary>
    public static readonly string[] Soups = ["0_miso", "1_seaweed", "2_kimchi", "3_corn", "4_eggdrop", "5_sprout", "6_pumpkin"];
    public static readonly string[] Mains = ["0_cutlet", "1_chicken", "2_fish"];
    public static readonly string[] Sauces = ["0_katsu", "1_spicy", "2_tartar"];
    public static readonly string[] Rices = ["0_white", "1_mixed"];

    /// <summary>Korean and English names of the parts, for the button labels.</summary>
    public static readonly string[] MainNames = ["돈가스", "치킨", "생선"];
    /// <summary>
    /// Runs parallel to Sauces, so both arrays must keep the same order.
    /// </summary>
    public static readonly string[] SauceNames = ["돈가스 소스", "매운 소스", "타르타르"];
    public static readonly string[] RiceNames = ["흰쌀밥", "잡곡밥"];

    public static FoodContainer Load(IResources res)
    {
        ArgumentNullException.ThrowIfNull(res);
        var foods = new FoodContainer();
        foreach (var soup in Soups)
        {
            // Each soup adds one entry to all three lists, which keeps them aligned: index 2 is
            // 2_kimchi in each.
            foods.soupSprite.Add(res.LoadPicture($"game/foods/soup/{soup}_carousel"));
            foods.soupMiniSprite.Add(res.LoadPicture($"game/foods/soup/{soup}_mini"));
            foods.soupBubble.Add(res.LoadPicture($"game/foods/soup/{soup}_bubble"));
        }
        foreach (var main in Mains)
        {
            foods.mainSprite.Add(res.LoadPicture($"game/foods/main/{main}"));
            foods.nextMainSprite.Add(res.LoadPicture($"game/foods/order/main{main}"));
            // One dictionary per main, keyed by sauce index: main_WithSauces[1][2] comes from
            // main/1_chicken_sauce2_tartar.
            var withSauces = new SpriteSCDictionary();
            for (var s = 0; s < Sauces.Length; s++)
                withSauces[s] = res.LoadPicture($"game/foods/main/{main}_sauce{Sauces[s]}");
            foods.main_WithSauces.Add(withSauces);
        }
        foreach (var rice in Rices)
        {
            foods.nextRiceSprite.Add(res.LoadPicture($"game/foods/rice/{rice}_order"));
            foods.riceMiniSprite.Add(res.LoadPicture($"game/foods/rice/{rice}_plate"));
        }
        return foods;
    }

    /// <summary>The soup's own button picture by soup picture index.</summary>
    public static string SoupButton(int pictureIndex) => $"game/foods/soup/{Soups[pictureIndex]}_button";
}
