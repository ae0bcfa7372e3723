using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Presentation;

/// <summary>
/// A label that shows one value of the player (a name of <see cref="UserDatas"/>) while it is shown, following each
/// change; a hidden label catches up when shown again. The kinds of value differ only in how they are found and written.
/// </summary>
public abstract class PlayerValueText<T> : Component
{
    public Label? text;
    public string dataName = string.Empty;
    public string add = string.Empty;

    private Ref<T>? stringRef;

    /// <summary>The value named <paramref name="name"/>, or null when the player has none of that name.</summary>
    protected abstract Ref<T>? Find(string name);

    /// <summary>The text for <paramref name="value"/>, before <see cref="add"/>.</summary>
    protected abstract string Format(T value);

    protected override void OnShow()
    {
        stringRef = Find(dataName);
        if (stringRef is null)
        {
            Engine.Log(GetType().Name).LogError("{Name} NotFound", dataName);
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

    private void Show(T value)
    {
        if (text is not null)
            text.Text = Format(value) + add;
    }
}
