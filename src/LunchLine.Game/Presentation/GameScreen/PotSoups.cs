using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Fills each pot on the counter with the soup its key stands for in this game, and hangs that soup's badge on
/// the pot, so pot, button, carousel, order and ladle all show the same soup the same way.
/// </summary>
public sealed class PotSoups : Component
{
    /// <summary>By soup key: the soup's surface in the pot's mouth, and the badge on its label.</summary>
    public Image[] surfaces = [];
    public Image[] badges = [];

    /// <summary>By soup picture index.</summary>
    public readonly List<Picture?> surfacePictures = [];
    public readonly List<Picture?> badgePictures = [];

    protected override void OnCreate()
    {
        MainGame.OnWaveStart += Fill;
        // Until the first count the pots show the first soups of the catalogue, never an empty pot.
        Fill(0, new Dictionary<int, int> { [0] = 0, [1] = 1, [2] = 2 });
    }

    protected override void OnDestroy() => MainGame.OnWaveStart -= Fill;

    public void Fill(int wave, IReadOnlyDictionary<int, int> soups)
    {
        ArgumentNullException.ThrowIfNull(soups);
        for (var key = 0; key < surfaces.Length; key++)
        {
            if (!soups.TryGetValue(key, out var index))
                continue;
            surfaces[key].Picture = index < surfacePictures.Count ? surfacePictures[index] : null;
            if (key < badges.Length)
                badges[key].Picture = index < badgePictures.Count ? badgePictures[index] : null;
        }
    }
}
