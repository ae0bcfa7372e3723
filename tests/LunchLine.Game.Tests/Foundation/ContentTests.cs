/*
 * Compares the names the game uses for sounds, food pictures and animations with the files below
 * the content root. The sound and skeleton tests look at the files directly, while the food test
 * loads the catalog as the game does and checks what it resolved.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Content;
using LunchLine.Platform.Services;

namespace LunchLine.Game.Tests.Foundation;

/// <summary>The content the game addresses by name is there.</summary>
public class ContentTests
{
    private static readonly string Root = ContentRoot.Find();

    public static TheoryData<string> Cues => [.. SoundCues.All];

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_of_the_sound_table_has_its_score(string cue) =>
        Assert.True(File.Exists(Path.Combine(Root, "sounds", cue + ".json")), cue);

    [Fact]
    public void Every_food_picture_the_game_shows_exists()
    {
        var foods = FoodCatalog.Load(new ContentResources(Root));
        Assert.True(foods.soupSprite.Count >= 3);
        var all = foods.soupSprite.Concat(foods.soupMiniSprite).Concat(foods.soupBubble).Concat(foods.mainSprite)
            .Concat(foods.nextMainSprite).Concat(foods.nextRiceSprite).Concat(foods.riceMiniSprite)
            .Concat(foods.main_WithSauces.SelectMany(d => d.Values));
        // A picture that was not found shows up as a null entry, so the lists are joined and
        // checked in one go.
        Assert.All(all, Assert.NotNull);
        // Each dish needs exactly the sauce keys 0, 1 and 2, in whatever order the dictionary
        // holds them.
        Assert.All(foods.main_WithSauces, d => Assert.Equal([0, 1, 2], d.Keys.Order()));
    }

    /// <summary>
    /// The second value lists the needed animations, separated by spaces. The check runs one way: a
    /// skeleton may hold more animations than its row names.
    /// </summary>
    [Theory]
    [InlineData("ladle", "idle 1 2 3 1-1 2-1 3-1")]
    [InlineData("miss", "blank miss")]
    [InlineData("score", "1 2 3 4 5")]
    [InlineData("combo", "combo")]
    [InlineData("readygo", "readygo")]
    [InlineData("plate", "idle")]
    [InlineData("magicladle", "start loop")]
    [InlineData("magicalert", "show")]
    [InlineData("wave", "show")]
    [InlineData("gugucut", "start loop end")]
    [InlineData("smell", "start loop end")]
    [InlineData("balcut", "start")]
    [InlineData("pupil0", "idle angry exit_ok exit_fail")]
    [InlineData("pupil4", "idle angry exit_ok exit_fail")]
    public void Every_animation_the_scene_plays_is_in_its_skeleton(string skeleton, string animations)
    {
        var text = File.ReadAllText(Path.Combine(Root, "skeletons", skeleton + ".json"));
        var names = System.Text.Json.Nodes.JsonNode.Parse(text)!["animations"]!.AsObject().Select(p => p.Key).ToHashSet();
        Assert.All(animations.Split(' '), a => Assert.Contains(a, names));
    }
}
