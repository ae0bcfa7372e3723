namespace LunchLine.Game.Foundation;

/// <summary>The signed-in player's values. The holders are created once and never replaced, so subscriptions last the whole run.</summary>
public static class UserDatas
{
    public static readonly Ref<int> Cash = new(0);
    public static readonly Ref<int> Score = new(0);
    public static readonly Ref<int> Coin = new(0);
    public static readonly Ref<string> ID = new(string.Empty);
    public static readonly Ref<string> PW = new(string.Empty);
    public static readonly Ref<string> NickName = new(string.Empty);
    public static readonly Ref<int> BonusTimeLevel = new(0);
    public static readonly Ref<int> MagicLadleLevel = new(0);
    public static readonly Ref<int> BalLevel = new(0);
    public static readonly Ref<int> GuguLevel = new(0);

    // The integer names are also the column names of the player's row on the backend.
    private static readonly Dictionary<string, Ref<int>> s_ints = new(StringComparer.Ordinal)
    {
        [nameof(Cash)] = Cash,
        [nameof(Score)] = Score,
        [nameof(Coin)] = Coin,
        [nameof(BonusTimeLevel)] = BonusTimeLevel,
        [nameof(MagicLadleLevel)] = MagicLadleLevel,
        [nameof(BalLevel)] = BalLevel,
        [nameof(GuguLevel)] = GuguLevel,
    };

    private static readonly Dictionary<string, Ref<string>> s_texts = new(StringComparer.Ordinal)
    {
        [nameof(ID)] = ID,
        [nameof(PW)] = PW,
        [nameof(NickName)] = NickName,
    };

    /// <summary>The names a value can be looked up by, integers first.</summary>
    public static IEnumerable<string> Names => s_ints.Keys.Concat(s_texts.Keys);

    /// <summary>The holder named <paramref name="name"/> (a <see cref="Ref{T}"/> of int or string), or null for any other name.</summary>
    public static object? Find(string name) =>
        s_ints.TryGetValue(name, out var i) ? i : s_texts.TryGetValue(name, out var s) ? s : null;

    public static Ref<int>? FindInt(string name) => s_ints.GetValueOrDefault(name);

    public static Ref<string>? FindString(string name) => s_texts.GetValueOrDefault(name);

    /// <summary>Writes the start-of-app values into the same holders (used when a player signs out and by tests).</summary>
    public static void ResetValues()
    {
        foreach (var r in s_ints.Values)
            r.Value = 0;
        foreach (var r in s_texts.Values)
            r.Value = string.Empty;
    }
}
