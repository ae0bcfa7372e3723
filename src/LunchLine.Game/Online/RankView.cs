using System.Globalization;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Online;

/// <summary>A row of the ranking list: rank, nickname and score, with a crown for the first three.</summary>
public sealed class RankView : ListCellView
{
    public Label? nickNameText;
    public Label? rankText;
    public Label? scoreText;
    public Image? corwnImg;

    /// <summary>The crowns of ranks 1, 2 and 3, in that order.</summary>
    public Picture?[] sprites = [];

    /// <summary>The rank label; its text is the localized "{0}" with the row's rank.</summary>
    public LocalizedLabel? stringEvent;

    public int rank = 10;

    public void SetData(RankData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (nickNameText is not null)
            nickNameText.Text = data.nickName;
        rank = int.TryParse(data.rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0;
        if (stringEvent is not null)
        {
            stringEvent.Enabled = true;
            stringEvent.SetArguments(rank);
        }
        // The first three wear their crown in place of the number; a recycled row loses a crown it had.
        var crowned = data.rankInt is >= 1 and <= 3 && data.rankInt <= sprites.Length;
        if (corwnImg is not null)
        {
            corwnImg.GameObject.SetActive(crowned);
            if (crowned)
                corwnImg.Picture = sprites[data.rankInt - 1];
        }
        rankText?.GameObject.SetActive(!crowned);
        if (scoreText is not null)
            scoreText.Text = data.score;
    }
}
