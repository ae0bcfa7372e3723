using System.Globalization;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Shows an integer value of the player (a name of <see cref="UserDatas"/>), plus <see cref="addInt"/>, followed by
/// <c>add</c>, while shown: the coin and cash labels.
/// </summary>
public sealed class TextSetterInt : PlayerValueText<int>
{
    public int addInt;

    protected override Ref<int>? Find(string name) => UserDatas.FindInt(name);

    protected override string Format(int value) => (value + addInt).ToString(CultureInfo.InvariantCulture);
}
