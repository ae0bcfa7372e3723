namespace LunchLine.Game.Foundation;

/// <summary>The stage chart: one entry per chart row, so entry i belongs to upgrade level i.</summary>
public static class StageDatas
{
    /// <summary>True once every chart row was appended; the game and the lobby wait for it.</summary>
    public static bool isLoaded;

    /// <summary>Length of a game by bonus-time level, in tenths of a second.</summary>
    public static readonly List<int> bonusTimes = [];

    /// <summary>Length of the final magic-ladle phase by level, in tenths of a second.</summary>
    public static readonly List<int> magicTimes = [];

    public static readonly List<int> bonusPrices = [];
    public static readonly List<int> magicPrices = [];
    public static readonly List<int> balPrices = [];
    public static readonly List<int> feverPrices = [];
    public static readonly List<int> balPercents = [];
    public static readonly List<int> feverPercents = [];

    private static readonly Dictionary<string, List<int>> s_byColumn = new(StringComparer.Ordinal)
    {
        [nameof(bonusTimes)] = bonusTimes,
        [nameof(magicTimes)] = magicTimes,
        [nameof(bonusPrices)] = bonusPrices,
        [nameof(magicPrices)] = magicPrices,
        [nameof(balPrices)] = balPrices,
        [nameof(feverPrices)] = feverPrices,
        [nameof(balPercents)] = balPercents,
        [nameof(feverPercents)] = feverPercents,
    };

    /// <summary>The chart's column names; they equal the list names.</summary>
    public static IReadOnlyCollection<string> ColumnNames => s_byColumn.Keys;

    /// <summary>The list filled from the chart column <paramref name="column"/>, or null for an unknown column.</summary>
    public static List<int>? Column(string column) => s_byColumn.GetValueOrDefault(column);

    /// <summary>Empties every list and marks the chart as not loaded; a loader calls it before appending a fresh chart.</summary>
    public static void Clear()
    {
        foreach (var list in s_byColumn.Values)
            list.Clear();
        isLoaded = false;
    }
}
