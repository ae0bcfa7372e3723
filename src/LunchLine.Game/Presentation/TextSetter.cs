using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Presentation;

/// <summary>Shows a text value of the player (a name of <see cref="UserDatas"/>) followed by <see cref="add"/>, while shown.</summary>
public sealed class TextSetter : Component
{
    public Label? text;
    public string dataName = string.Empty;
    public string add = string.Empty;

    private Ref<string>? stringRef;

    protected override void OnShow()
    {
        stringRef = UserDatas.FindString(dataName);
        if (stringRef is null)
        {
            Engine.Log(nameof(TextSetter)).LogError("{Name} NotFound", dataName);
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

    private void Show(string value)
    {
        if (text is not null)
            text.Text = value + add;
    }
}
