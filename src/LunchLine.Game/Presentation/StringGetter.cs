using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>Copies a text field into the player's id; a target for scene wiring.</summary>
public sealed class StringGetter : Component
{
    public InputField? inputField;

    public void GetString()
    {
        if (inputField is not null)
            UserDatas.ID.Value = inputField.Text;
    }
}
