using System.Globalization;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Shows an integer value of the player (a name of <see cref="UserDatas"/>), plus <see cref="addInt"/>, followed by
/// <see cref="add"/>, while shown: the coin and cash labels. A hidden label catches up when shown again.
/// </summary>
public sealed class TextSetterInt : Component
{
    public Label? text;
    public string dataName = string.Empty;
    public string add = string.Empty;
    public int addInt;

    private Ref<int>? stringRef;

    protected override void OnShow()
    {
        stringRef = UserDatas.FindInt(dataName);
        if (stringRef is null)
        {
            Engine.Log(nameof(TextSetterInt)).LogError("{Name} NotFound", dataName);
            return;
        }
        Show(stringRef.Value);
        stringRef.OnChange += Show;
    }

    protected override void OnHide()
    {
        if (stringRef is not null)
            stringRef.OnChange -= Show;
        stringRef = null;
    }

    private void Show(int value)
    {
        if (text is not null)
            text.Text = (value + addInt).ToString(CultureInfo.InvariantCulture) + add;
    }
}
