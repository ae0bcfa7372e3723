using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Shows a text value of the player (a name of <see cref="UserDatas"/>) followed by <c>add</c>, while shown.</summary>
public sealed class TextSetter : PlayerValueText<string>
{
    protected override Ref<string>? Find(string name) => UserDatas.FindString(name);

    protected override string Format(string value) => value;
}
