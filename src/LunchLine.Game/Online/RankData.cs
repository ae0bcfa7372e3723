namespace LunchLine.Game.Online;

/// <summary>One entry of the ranking list, as the rank table reported it.</summary>
public sealed class RankData
{
    public string nickName = string.Empty;
    public string score = "0";
    public string rank = "0";
    public int rankInt;
}
